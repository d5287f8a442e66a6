using Velmar.Engine;
using Velmar.Engine.Input.Actions;

namespace Velmar.Input.Actions;

/// <summary>
/// The controller link over the action-based input system: the scene gives it input actions. The moment
/// <see cref="grabAction"/> is performed the hand grabs, <see cref="releaseAction"/> releases, <see cref="squeezeAction"/>
/// squeezes and <see cref="stopSqueezeAction"/> unsqueezes (each only when it changes the link's own state); every
/// frame the grip amount follows <see cref="grabAxis"/>. Performed notifications arrive while input is sampled, at the
/// start of the frame, before its physics steps. No haptics: a pulse through this link does nothing.
/// </summary>
/// <remarks>
/// The link enables every action that is set when it is enabled and subscribes to the four button actions; disabling
/// removes the subscriptions and leaves the actions enabled (a scene load disables them). Unset actions are skipped;
/// a missing grab or release action, or only one of the squeeze pair, is reported once ("VELMAR: "), as is grab and
/// squeeze on one action.
/// </remarks>
public sealed class OpenXRHandControllerLink : HandControllerLink
{
    /// <summary>Axis action read each frame as the hand's grip amount (0..1); unset: not read.</summary>
    public InputAction? grabAxis;

    /// <summary>Button action whose performed moment grabs.</summary>
    public InputAction? grabAction;

    /// <summary>Button action whose performed moment releases.</summary>
    public InputAction? releaseAction;

    /// <summary>Button action whose performed moment squeezes.</summary>
    public InputAction? squeezeAction;

    /// <summary>Button action whose performed moment unsqueezes.</summary>
    public InputAction? stopSqueezeAction;

    /// <summary>True while this link holds a grab it made.</summary>
    public bool grabbing;

    /// <summary>True while this link holds a squeeze it made.</summary>
    public bool squeezing;

    private readonly Action<InputActionContext> _grab;
    private readonly Action<InputActionContext> _release;
    private readonly Action<InputActionContext> _squeeze;
    private readonly Action<InputActionContext> _stopSqueeze;

    /// <summary>Creates the link (the engine does, when it is added to an object).</summary>
    public OpenXRHandControllerLink()
    {
        // One delegate per handler for the link's lifetime: unsubscribing needs the same instance, and re-enabling
        // allocates nothing.
        _grab = _ => Grab();
        _release = _ => Release();
        _squeeze = _ => Squeeze();
        _stopSqueeze = _ => StopSqueeze();
    }

    /// <summary>Grab handler: when not <see cref="grabbing"/>, the hand grabs.</summary>
    public void Grab()
    {
        if (!grabbing && HasHand())
        {
            grabbing = true;
            hand!.Grab();
        }
    }

    /// <summary>Release handler: when <see cref="grabbing"/>, the hand releases.</summary>
    public void Release()
    {
        if (grabbing && HasHand())
        {
            grabbing = false;
            hand!.Release();
        }
    }

    /// <summary>Squeeze handler: when not <see cref="squeezing"/>, the hand squeezes.</summary>
    public void Squeeze()
    {
        if (!squeezing && HasHand())
        {
            squeezing = true;
            hand!.Squeeze();
        }
    }

    /// <summary>Stop-squeeze handler: when <see cref="squeezing"/>, the hand unsqueezes.</summary>
    public void StopSqueeze()
    {
        if (squeezing && HasHand())
        {
            squeezing = false;
            hand!.Unsqueeze();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (grabAction is not null && grabAction == squeezeAction)
        {
            VelmarReport.Once(this, "same action",
                "You are using the same button for grab and squeeze on HAND CONTROLLER LINK, this will create conflict or errors");
        }

        ReportMissing();
        var system = Runtime.GetService<InputActionSystem>();
        if (system is null)
        {
            // No input installed in this runtime: nothing to enable, nothing will be performed.
            return;
        }

        grabAxis?.Enable(system);
        Subscribe(grabAction, _grab, system);
        Subscribe(releaseAction, _release, system);
        Subscribe(squeezeAction, _squeeze, system);
        Subscribe(stopSqueezeAction, _stopSqueeze, system);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        EndHolds(ref grabbing, ref squeezing);
        if (grabAction is not null)
        {
            grabAction.Performed -= _grab;
        }

        if (releaseAction is not null)
        {
            releaseAction.Performed -= _release;
        }

        if (squeezeAction is not null)
        {
            squeezeAction.Performed -= _squeeze;
        }

        if (stopSqueezeAction is not null)
        {
            stopSqueezeAction.Performed -= _stopSqueeze;
        }
    }

    /// <inheritdoc />
    protected override void OnStart() => Register();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (grabAxis is not null && hand.Exists())
        {
            SetGrip(grabAxis.ReadValue<float>());
        }
    }

    private static void Subscribe(InputAction? action, Action<InputActionContext> handler, InputActionSystem system)
    {
        if (action is null)
        {
            return;
        }

        action.Enable(system);
        action.Performed += handler;
    }

    // Grab and release are what the link is for; squeeze is optional, but only as a pair (a squeeze that can never
    // stop, or a stop with no start, is a wiring slip).
    private void ReportMissing()
    {
        var squeezePaired = (squeezeAction is null) == (stopSqueezeAction is null);
        if (grabAction is not null && releaseAction is not null && squeezePaired)
        {
            return;
        }

        var missing = new List<string>(3);
        if (grabAction is null)
        {
            missing.Add(nameof(grabAction));
        }

        if (releaseAction is null)
        {
            missing.Add(nameof(releaseAction));
        }

        if (!squeezePaired)
        {
            missing.Add(squeezeAction is null ? nameof(squeezeAction) : nameof(stopSqueezeAction));
        }

        VelmarReport.Once(this, "missing action",
            $"OpenXRHandControllerLink on '{SceneObject.Name}' has no {string.Join(", ", missing)} set; that input does nothing");
    }
}
