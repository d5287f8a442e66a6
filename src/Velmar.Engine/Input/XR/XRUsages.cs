/*
 * Defines shared keys that pair a feature name with the value type it is read as, so the type
 * argument fixes the kind of reading at compile time. XRUsage is a record struct, so two keys of
 * one value type are equal when their strings match exactly, wherever they were built. Changing a
 * string here therefore changes the key's identity, while renaming a field does not.
 */
using System.Numerics;

namespace Velmar.Engine.Input.XR;

/// <summary>The standard feature usages of generic XR devices. Names are the usages' own (lower camel case).</summary>
public static class XRUsages
{
    public static readonly XRUsage<bool> GripButton = new("gripButton");
    public static readonly XRUsage<bool> MenuButton = new("menuButton");
    public static readonly XRUsage<bool> PrimaryButton = new("primaryButton");
    public static readonly XRUsage<bool> SecondaryButton = new("secondaryButton");
    public static readonly XRUsage<bool> TriggerButton = new("triggerButton");
    public static readonly XRUsage<bool> Primary2DAxisClick = new("primary2DAxisClick");
    public static readonly XRUsage<bool> Primary2DAxisTouch = new("primary2DAxisTouch");
    public static readonly XRUsage<bool> Secondary2DAxisClick = new("secondary2DAxisClick");
    public static readonly XRUsage<bool> Secondary2DAxisTouch = new("secondary2DAxisTouch");
    public static readonly XRUsage<bool> PrimaryTouch = new("primaryTouch");
    public static readonly XRUsage<bool> SecondaryTouch = new("secondaryTouch");
    /// <summary>
    /// Qualifies the pose rather than a control: an untracked controller keeps its last pose, so a
    /// position alone does not show that it is current.
    /// </summary>
    public static readonly XRUsage<bool> IsTracked = new("isTracked");

    /// <summary>
    /// Differs from TriggerButton in both name and value type, so the analogue and digital readings
    /// cannot be swapped by mistake.
    /// </summary>
    public static readonly XRUsage<float> Trigger = new("trigger");
    public static readonly XRUsage<float> Grip = new("grip");

    public static readonly XRUsage<Vector2> Primary2DAxis = new("primary2DAxis");
    public static readonly XRUsage<Vector2> Secondary2DAxis = new("secondary2DAxis");

    /// <summary>Position in tracking space, metres.</summary>
    public static readonly XRUsage<Vector3> DevicePosition = new("devicePosition");

    /// <summary>Linear velocity in tracking space, m/s.</summary>
    public static readonly XRUsage<Vector3> DeviceVelocity = new("deviceVelocity");

    /// <summary>Angular velocity in tracking space, rad/s.</summary>
    public static readonly XRUsage<Vector3> DeviceAngularVelocity = new("deviceAngularVelocity");

    /// <summary>Rotation in tracking space.</summary>
    public static readonly XRUsage<Quaternion> DeviceRotation = new("deviceRotation");
}
