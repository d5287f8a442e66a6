namespace Velmar.Rigs;

/// <summary>Which input back end a rig's hands are linked through (see <see cref="ControllerLinkRig"/>).</summary>
public enum ControllerLinkKind
{
    /// <summary>Generic XR devices: <see cref="Velmar.Input.XR.XRHandControllerLink"/> with its defaults.</summary>
    XR = 0,

    /// <summary>The action-based input system: <see cref="Velmar.Input.Actions.OpenXRHandControllerLink"/> on <see cref="ControllerLinkRig.DefaultActions"/>.</summary>
    Actions = 1,

    /// <summary>The vendor controller input: <see cref="Velmar.Input.Vendor.OVRHandControllerLink"/> on each hand's own controller.</summary>
    Vendor = 2,
}
