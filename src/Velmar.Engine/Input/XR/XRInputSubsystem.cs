namespace Velmar.Engine.Input.XR;

/// <summary>
/// An XR input subsystem of a loaded provider: it owns the tracking origin. Asking for a mode it supports switches
/// to it (the provider moves tracking space accordingly) and returns true; an unsupported mode changes nothing.
/// </summary>
public sealed class XRInputSubsystem
{
    private readonly Func<TrackingOriginModes, bool> _apply;
    private readonly EventList<Action<XRInputSubsystem>> _trackingOriginChanged = new();

    /// <summary>
    /// Creates a subsystem that supports <paramref name="supported"/>, starts in <paramref name="initial"/>, and calls
    /// <paramref name="apply"/> to move tracking space when a supported mode is asked for.
    /// </summary>
    public XRInputSubsystem(string name, TrackingOriginModes supported, TrackingOriginModes initial, Func<TrackingOriginModes, bool> apply)
    {
        Name = name;
        SupportedTrackingOriginModes = supported;
        TrackingOriginMode = initial;
        _apply = apply;
    }

    /// <summary>The subsystem's name.</summary>
    public string Name { get; }

    /// <summary>Every mode it can switch to.</summary>
    public TrackingOriginModes SupportedTrackingOriginModes { get; }

    /// <summary>The current mode.</summary>
    public TrackingOriginModes TrackingOriginMode { get; private set; }

    /// <summary>Raised after the mode changed; each handler runs in its own guard.</summary>
    public event Action<XRInputSubsystem> TrackingOriginChanged
    {
        add => _trackingOriginChanged.Add(value);
        remove => _trackingOriginChanged.Remove(value);
    }

    /// <summary>
    /// Asks for the single mode <paramref name="mode"/>. True when it is supported and now in force; false (nothing
    /// changes) for an unsupported mode, <see cref="TrackingOriginModes.Unknown"/> or a combination of flags.
    /// </summary>
    public bool TrySetTrackingOriginMode(TrackingOriginModes mode)
    {
        if (mode == TrackingOriginModes.Unknown || (mode & (mode - 1)) != 0 || (SupportedTrackingOriginModes & mode) == 0)
        {
            return false;
        }

        if (!_apply(mode))
        {
            return false;
        }

        var changed = TrackingOriginMode != mode;
        TrackingOriginMode = mode;
        if (changed)
        {
            _trackingOriginChanged.Raise(this);
        }

        return true;
    }
}
