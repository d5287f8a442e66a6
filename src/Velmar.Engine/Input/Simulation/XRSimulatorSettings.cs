using System.Numerics;
using Velmar.Engine.Input.XR;

namespace Velmar.Engine.Input.Simulation;

/// <summary>
/// How the desktop simulator presents itself and how it feels. Device names, characteristics and the provider name
/// are what scenes see, so a test can pose as any device family (or as one that reports no characteristics).
/// Distances in metres, angles in degrees, speeds per real second.
/// </summary>
public sealed class XRSimulatorSettings
{
    /// <summary>The simulated headset's reported name.</summary>
    public string HeadsetName { get; set; } = "Velmar Simulated Headset";

    /// <summary>The left controller's reported name.</summary>
    public string LeftControllerName { get; set; } = "Velmar Simulated Controller - Left";

    /// <summary>The right controller's reported name.</summary>
    public string RightControllerName { get; set; } = "Velmar Simulated Controller - Right";

    /// <summary>The tracked hands' reported name (generic devices at the hand nodes in hand-tracking mode).</summary>
    public string TrackedHandName { get; set; } = "Velmar Simulated Hand Tracking";

    /// <summary>
    /// Presents both controllers as devices named <paramref name="deviceName"/>: they report "NAME - Left" and
    /// "NAME - Right", so a name containing a headset family's name poses as that family.
    /// </summary>
    public void SetControllerName(string deviceName)
    {
        ArgumentNullException.ThrowIfNull(deviceName);
        LeftControllerName = deviceName + " - Left";
        RightControllerName = deviceName + " - Right";
    }

    /// <summary>The maker every simulated device reports.</summary>
    public string Manufacturer { get; set; } = "Velmar";

    /// <summary>The loaded XR provider's name; <c>null</c> or empty lists no provider at all.</summary>
    public string? ProviderName { get; set; } = "Velmar Simulator";

    /// <summary>
    /// Characteristics of the controllers (the side, Left or Right, is added); <see cref="XRDeviceCharacteristics.None"/>
    /// makes them report none at all (and no side).
    /// </summary>
    public XRDeviceCharacteristics ControllerCharacteristics { get; set; } =
        XRDeviceCharacteristics.HeldInHand | XRDeviceCharacteristics.TrackedDevice | XRDeviceCharacteristics.Controller | XRDeviceCharacteristics.Simulated;

    /// <summary>Usages the simulated controllers do not report (reads of them fail). By default the second 2D control: the simulated controllers have one stick.</summary>
    public HashSet<string> OmittedUsages { get; } = new(StringComparer.Ordinal)
    {
        XRUsages.Secondary2DAxis.Name, XRUsages.Secondary2DAxisClick.Name, XRUsages.Secondary2DAxisTouch.Name,
    };

    /// <summary>Whether the controllers have haptics (impulse capable).</summary>
    public bool ControllerHaptics { get; set; } = true;

    /// <summary>The tracking origin at start.</summary>
    public TrackingOriginModes TrackingOrigin { get; set; } = TrackingOriginModes.Floor;

    /// <summary>Standing eye height above the floor.</summary>
    public float EyeHeight { get; set; } = 1.7f;

    /// <summary>How far crouching lowers the head.</summary>
    public float CrouchDepth { get; set; } = 0.6f;

    /// <summary>How far leaning moves the head sideways.</summary>
    public float LeanDistance { get; set; } = 0.35f;

    /// <summary>How far leaning tilts the head.</summary>
    public float LeanRoll { get; set; } = 12f;

    /// <summary>Crouch and lean reach full depth in this many seconds.</summary>
    public float PostureTime { get; set; } = 0.25f;

    /// <summary>Walking in the room (tracked head movement), m/s.</summary>
    public float RoomStepSpeed { get; set; } = 1.2f;

    /// <summary>The room extends this far from its centre in x and z.</summary>
    public float RoomHalfExtent { get; set; } = 2f;

    /// <summary>Head turn per pixel of mouse movement.</summary>
    public float LookDegreesPerPixel { get; set; } = 0.15f;

    /// <summary>Head turn rate from the gamepad's d-pad, degrees per second.</summary>
    public float PadLookSpeed { get; set; } = 120f;

    /// <summary>Hand movement per pixel while the move modifier is held.</summary>
    public float HandMetresPerPixel { get; set; } = 0.0025f;

    /// <summary>Hand push/pull per wheel notch while moving a hand.</summary>
    public float HandMetresPerNotch { get; set; } = 0.05f;

    /// <summary>Hand turn per pixel while the rotate modifier is held.</summary>
    public float HandDegreesPerPixel { get; set; } = 0.4f;

    /// <summary>Hand roll per wheel notch while rotating a hand.</summary>
    public float HandDegreesPerNotch { get; set; } = 15f;

    /// <summary>Speed at which held "bring together" moves the hands toward each other, m/s.</summary>
    public float GatherSpeed { get; set; } = 0.8f;

    /// <summary>Distance between the hands' centres at which bringing them together stops.</summary>
    public float GatherDistance { get; set; } = 0.08f;

    /// <summary>Finger curl speed in hand-tracking mode, full curls per second.</summary>
    public float CurlSpeed { get; set; } = 6f;

    /// <summary>Rest pose of the left hand relative to the head (head frame: x right, y up, z forward).</summary>
    public Vector3 LeftHandOffset { get; set; } = new(-0.17f, -0.2f, 0.45f);

    /// <summary>Rest pose of the right hand relative to the head.</summary>
    public Vector3 RightHandOffset { get; set; } = new(0.17f, -0.2f, 0.45f);

    /// <summary>Start in hand-tracking mode instead of controllers.</summary>
    public bool StartWithHandTracking { get; set; }

    /// <summary>Capture the mouse at start (a click captures it later).</summary>
    public bool StartMouseCaptured { get; set; } = true;

    /// <summary>Whether the mouse is ever captured; off leaves the cursor free, every click reaches the world and the mouse looks whenever it moves.</summary>
    public bool CaptureMouse { get; set; } = true;

    /// <summary>Show the control cheat sheet at start (otherwise a small "F1 controls" hint is shown until F1 opens it).</summary>
    public bool ShowCheatSheet { get; set; }
}
