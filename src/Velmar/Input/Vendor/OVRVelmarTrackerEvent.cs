using Velmar.Engine;

namespace Velmar.Input.Vendor;

/// <summary>
/// A finger gesture of a tracked hand as a button: every frame it tests <see cref="handTracker"/>'s curls — every
/// <see cref="fingerBendPast"/> entry curled at least its value, every <see cref="fingerBendBelow"/> entry at most its
/// value (empty lists impose nothing) — and raises <see cref="Pressed"/> when the test starts to hold and
/// <see cref="Released"/> when it stops.
/// </summary>
/// <remarks>
/// Each edge goes first to the code-level event (<see cref="PressedEvent"/>, <see cref="ReleasedEvent"/>), then to the
/// scene list. Disabled while pressed (the rig swapped to controllers), it is released at once, so a listener never
/// stays pressed with no gesture to end it. Without a tracker it reports once ("VELMAR: ") and stays idle.
/// </remarks>
public sealed class OVRVelmarTrackerEvent : Component
{
    /// <summary>The tracker whose curls are tested, set per scene.</summary>
    public OVRVelmarTracker? handTracker;

    /// <summary>Fingers that must be curled at least their value.</summary>
    public FingerBendData[] fingerBendPast = [];

    /// <summary>Fingers that must be curled at most their value.</summary>
    public FingerBendData[] fingerBendBelow = [];

    /// <summary>Scene event: the gesture started.</summary>
    public SceneEvent Pressed = new();

    /// <summary>Scene event: the gesture ended.</summary>
    public SceneEvent Released = new();

    /// <summary>True while the gesture holds (as last raised).</summary>
    public bool pressed;

    private readonly EventList<Action<OVRVelmarTrackerEvent>> _pressed = new();
    private readonly EventList<Action<OVRVelmarTrackerEvent>> _released = new();

    /// <summary>Code-level report: the gesture started (raised before <see cref="Pressed"/>).</summary>
    public event Action<OVRVelmarTrackerEvent> PressedEvent { add => _pressed.Add(value); remove => _pressed.Remove(value); }

    /// <summary>Code-level report: the gesture ended (raised before <see cref="Released"/>).</summary>
    public event Action<OVRVelmarTrackerEvent> ReleasedEvent { add => _released.Add(value); remove => _released.Remove(value); }

    /// <summary>True when the gesture's curl test holds now (false without a tracker).</summary>
    public bool IsPressed() => handTracker.Exists() && handTracker.Passes(fingerBendPast, fingerBendBelow);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!handTracker.Exists())
        {
            VelmarReport.Once(this, "no tracker", $"The finger gesture '{Name}' has no hand tracker; it never fires.");
        }
    }

    /// <summary>Every frame: raise the edge the test made, if any.</summary>
    protected override void OnUpdate()
    {
        var now = IsPressed();
        if (now && !pressed)
        {
            pressed = true;
            _pressed.Raise(static (handler, e) => handler(e), this);
            Pressed.Invoke();
        }
        else if (!now && pressed)
        {
            Release();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (pressed)
        {
            Release();
        }
    }

    private void Release()
    {
        pressed = false;
        _released.Raise(static (handler, e) => handler(e), this);
        Released.Invoke();
    }
}
