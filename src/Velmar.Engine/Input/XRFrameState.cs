namespace Velmar.Engine.Input;

/// <summary>
/// The tracked devices as one frame sees them: the headset, both controllers and both tracked hands, plus the haptic
/// output going back. A provider (the desktop simulator) writes it first thing in each frame; the generic devices,
/// the actions, the vendor input, the hand skeletons and the tracked-pose drivers all read this one state, so every
/// back end agrees. Everything is in tracking space.
/// </summary>
public sealed class XRFrameState
{
    private readonly XRControllerState[] _controllers = [new(XRHand.Left), new(XRHand.Right)];
    private readonly XRTrackedHandState[] _hands = [new(XRHand.Left), new(XRHand.Right)];
    private readonly XRHaptics[] _haptics = [new(), new()];

    /// <summary>The headset.</summary>
    public XRHeadState Head { get; } = new();

    /// <summary>The controller of <paramref name="hand"/>.</summary>
    public XRControllerState Controller(XRHand hand) => _controllers[(int)hand];

    /// <summary>The tracked bare hand <paramref name="hand"/>.</summary>
    public XRTrackedHandState TrackedHand(XRHand hand) => _hands[(int)hand];

    /// <summary>The haptic output of the controller of <paramref name="hand"/>.</summary>
    public XRHaptics Haptics(XRHand hand) => _haptics[(int)hand];

    /// <summary>
    /// True while the headset tracks bare hands instead of controllers (the controllers read as disconnected then).
    /// </summary>
    public bool HandTrackingActive { get; set; }

    /// <summary>The frame this state was last written for (<see cref="Time.FrameCount"/>).</summary>
    public long Frame { get; set; }
}
