using System.Numerics;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Input.Vendor;

/// <summary>
/// The controller link over the vendor controller input. Every frame: <see cref="grabButton"/> going down grabs and
/// going up releases (a press and release between two frames grabs and releases in that frame);
/// <see cref="squeezeButton"/> squeezes and unsqueezes alike; the grip amount follows <see cref="grabAxis"/>. Haptics
/// are queued as <see cref="HapticEvent"/>s and played every physics step as a vibration that grows over each event.
/// </summary>
/// <remarks>
/// Buttons and axes are addressed to <see cref="controller"/> alone, so the <c>Primary…</c> values read that
/// controller's own trigger, grip and stick. Left at <see cref="OVRController.None"/>, the controller is taken from the
/// hand's side on the first frame. A controller that disconnects while the link holds a grab or squeeze makes the
/// hand let go at once (said once, as a "VELMAR: " warning).
/// </remarks>
public sealed class OVRHandControllerLink : HandControllerLink
{
    /// <summary>Which controller: <see cref="OVRController.LTouch"/> or <see cref="OVRController.RTouch"/> (none: from the hand's side on the first frame).</summary>
    public OVRController controller = OVRController.None;

    /// <summary>The analogue control read as the grip amount.</summary>
    public OVRAxis1D grabAxis = OVRAxis1D.PrimaryIndexTrigger;

    /// <summary>The button that grabs while down and releases when up.</summary>
    public OVRButton grabButton = OVRButton.PrimaryIndexTrigger;

    /// <summary>The button that squeezes while down and unsqueezes when up.</summary>
    public OVRButton squeezeButton = OVRButton.PrimaryHandTrigger;

    /// <summary>True while this link holds a grab it made.</summary>
    public bool grabbing;

    /// <summary>True while this link holds a squeeze it made.</summary>
    public bool squeezing;

    /// <summary>The queued vibrations, in the order they were asked for.</summary>
    public List<HapticEvent> hapticEvents = [];

    private OVRInput? _input;

    /// <summary>The analogue <paramref name="axis"/> of <see cref="controller"/>, 0..1.</summary>
    public float GetAxis(OVRAxis1D axis) => _input?.Get(axis, controller) ?? 0f;

    /// <summary>The 2D <paramref name="axis"/> of <see cref="controller"/>, −1..1 each.</summary>
    public Vector2 GetAxis2D(OVRAxis2D axis) => _input?.Get(axis, controller) ?? Vector2.Zero;

    /// <summary>True while <paramref name="button"/> of <see cref="controller"/> is held.</summary>
    public bool ButtonPressed(OVRButton button) => _input?.Get(button, controller) ?? false;

    /// <summary>True while the touch sensor <paramref name="touch"/> of <see cref="controller"/> is touched.</summary>
    public bool ButtonPressed(OVRTouch touch) => _input?.Get(touch, controller) ?? false;

    /// <summary>True while the touch sensor <paramref name="touch"/> of <see cref="controller"/> is touched.</summary>
    public bool ButtonTouched(OVRTouch touch) => _input?.Get(touch, controller) ?? false;

    /// <summary>Queues a vibration of <paramref name="duration"/> seconds rising to <paramref name="amp"/> at <paramref name="freq"/>; always true.</summary>
    public override bool TryHapticImpulse(float duration, float amp, float freq)
    {
        hapticEvents.Add(new HapticEvent(duration, amp, freq));
        return true;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<OVRInput>();
        if (Register() && controller == OVRController.None)
        {
            controller = hand!.left ? OVRController.LTouch : OVRController.RTouch;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => EndHolds(ref grabbing, ref squeezing);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_input is null || !HasHand())
        {
            return;
        }

        var h = hand!;
        if ((grabbing || squeezing) && !_input.IsControllerConnected(controller))
        {
            LetGo(h);
            return;
        }

        if (grabbing)
        {
            if (_input.GetUp(grabButton, controller))
            {
                grabbing = false;
                h.Release();
            }
        }
        else
        {
            if (_input.GetDown(grabButton, controller))
            {
                grabbing = true;
                h.Grab();
            }

            if (grabbing && _input.GetUp(grabButton, controller))
            {
                grabbing = false;
                h.Release();
            }
        }

        if (!squeezing && _input.GetDown(squeezeButton, controller))
        {
            squeezing = true;
            h.Squeeze();
        }

        if (squeezing && _input.GetUp(squeezeButton, controller))
        {
            squeezing = false;
            h.Unsqueeze();
        }

        SetGrip(_input.Get(grabAxis, controller));
    }

    // The controller went away mid-hold: what this link holds is let go at once (no joint stays), said once.
    private void LetGo(Interaction.Core.Hand h)
    {
        VelmarReport.WarnOnce(this, "controller lost", $"OVRHandControllerLink on '{SceneObject.Name}' lost its controller while holding; the hand let go");
        if (grabbing)
        {
            grabbing = false;
            h.Release();
        }

        if (squeezing)
        {
            squeezing = false;
            h.Unsqueeze();
        }
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (_input is null || hapticEvents.Count == 0)
        {
            return;
        }

        var step = Time.PhysicsStepLength;
        foreach (var e in hapticEvents)
        {
            if (e.currDur > 0f)
            {
                e.ReduceDuration(step);
                e.currDur = MathF.Max(0f, e.currDur);
                var rise = e.dur > 0f ? 1f - e.currDur / e.dur : 1f;
                _input.SetControllerVibration(e.freq, e.amp * rise, controller);
            }
        }

        // By index, removing as it goes: the event that moves into a freed place is looked at on the next step.
        for (var i = 0; i < hapticEvents.Count; i++)
        {
            if (hapticEvents[i].currDur <= 0f)
            {
                hapticEvents.RemoveAt(i);
                _input.SetControllerVibration(0f, 0f, controller);
            }
        }
    }
}
