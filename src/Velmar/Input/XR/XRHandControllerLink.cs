using System.Numerics;
using Velmar.Engine.Input.XR;

namespace Velmar.Input.XR;

/// <summary>
/// The controller link over generic XR devices: reads the device at the hand's node by standard feature usages.
/// Every frame: the grip amount follows <see cref="grabAxis"/>; <see cref="grabButton"/> going down grabs and going
/// up releases; <see cref="squeezeButton"/> squeezes and unsqueezes alike. A frame with no valid device at the node
/// changes nothing (when it had grabbed or squeezed, the hand lets go first, as when another device takes the node); a usage the device does not report reads as 0 / false, and a failed button read leaves
/// <see cref="grabbing"/> and <see cref="squeezing"/> as they are. Haptics: an impulse on channel 0 of every device at
/// the node that supports impulses.
/// </summary>
public sealed class XRHandControllerLink : HandControllerLink
{
    /// <summary>The button that grabs while down and releases when up (<see cref="CommonButton.none"/> reads the trigger button).</summary>
    public CommonButton grabButton = CommonButton.triggerButton;

    /// <summary>The analogue control that sets the hand's grip amount each frame.</summary>
    public CommonAxis grabAxis = CommonAxis.trigger;

    /// <summary>The button that squeezes while down and unsqueezes when up.</summary>
    public CommonButton squeezeButton = CommonButton.gripButton;

    /// <summary>The node read: <see cref="XRNode.LeftHand"/> for a left hand, <see cref="XRNode.RightHand"/> otherwise; set on the first frame.</summary>
    public XRNode role = XRNode.RightHand;

    /// <summary>True while this link holds a grab it made (mirrors its own calls of the hand's grab and release).</summary>
    public bool grabbing;

    /// <summary>True while this link holds a squeeze it made.</summary>
    public bool squeezing;

    /// <summary>The device read this frame (the first at <see cref="role"/>), or none.</summary>
    public XRDevice? device;

    /// <summary>The devices found at <see cref="role"/> this frame.</summary>
    public List<XRDevice> devices = [];

    private XRDevices? _registry;
    private XRDevice? _holdingWith;

    /// <summary>The device list of this frame.</summary>
    public List<XRDevice> Devices() => devices;

    /// <summary>The button's value on <see cref="device"/>; false for <see cref="CommonButton.none"/> or an unreported usage.</summary>
    public bool ButtonPressed(CommonButton button) =>
        button != CommonButton.none && device is { } d && d.TryGetFeatureValue(GetCommonButton(button), out var pressed) && pressed;

    /// <summary>The axis value on <see cref="device"/>, 0..1; 0 for <see cref="CommonAxis.none"/> or an unreported usage.</summary>
    public float GetAxis(CommonAxis axis) =>
        axis != CommonAxis.none && device is { } d && d.TryGetFeatureValue(GetCommonAxis(axis), out var value) ? value : 0f;

    /// <summary>The 2D control's value on <see cref="device"/>; zero for <see cref="Common2DAxis.none"/> or an unreported usage.</summary>
    public Vector2 GetAxis2D(Common2DAxis axis) =>
        axis != Common2DAxis.none && device is { } d && d.TryGetFeatureValue(GetCommon2DAxis(axis), out var value) ? value : Vector2.Zero;

    /// <summary>The feature usage of <paramref name="button"/>; <see cref="CommonButton.triggerButton"/> and <see cref="CommonButton.none"/> give the trigger button.</summary>
    public static XRUsage<bool> GetCommonButton(CommonButton button) => button switch
    {
        CommonButton.gripButton => XRUsages.GripButton,
        CommonButton.menuButton => XRUsages.MenuButton,
        CommonButton.primaryButton => XRUsages.PrimaryButton,
        CommonButton.secondaryButton => XRUsages.SecondaryButton,
        CommonButton.primary2DAxisClick => XRUsages.Primary2DAxisClick,
        CommonButton.primary2DAxisTouch => XRUsages.Primary2DAxisTouch,
        CommonButton.secondary2DAxisClick => XRUsages.Secondary2DAxisClick,
        CommonButton.secondary2DAxisTouch => XRUsages.Secondary2DAxisTouch,
        CommonButton.primaryTouch => XRUsages.PrimaryTouch,
        CommonButton.secondaryTouch => XRUsages.SecondaryTouch,
        _ => XRUsages.TriggerButton,
    };

    /// <summary>The feature usage of <paramref name="axis"/>: grip for <see cref="CommonAxis.grip"/>, the trigger otherwise.</summary>
    public static XRUsage<float> GetCommonAxis(CommonAxis axis) => axis == CommonAxis.grip ? XRUsages.Grip : XRUsages.Trigger;

    /// <summary>The feature usage of <paramref name="axis"/>: the second 2D axis for <see cref="Common2DAxis.secondaryAxis"/>, the thumbstick otherwise.</summary>
    public static XRUsage<Vector2> GetCommon2DAxis(Common2DAxis axis) =>
        axis == Common2DAxis.secondaryAxis ? XRUsages.Secondary2DAxis : XRUsages.Primary2DAxis;

    /// <summary>An impulse of <paramref name="amp"/> for <paramref name="duration"/> seconds on channel 0 of every device at the node that supports impulses; <paramref name="freq"/> is not used.</summary>
    public override bool TryHapticImpulse(float duration, float amp, float freq)
    {
        var sent = false;
        foreach (var d in devices)
        {
            if (d.TryGetHapticCapabilities(out var caps) && caps.SupportsImpulse)
            {
                sent |= d.SendHapticImpulse(0, amp, duration);
            }
        }

        return sent;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (grabButton == squeezeButton)
        {
            VelmarReport.Once(this, "same button",
                "You are using the same button for grab and squeeze on HAND CONTROLLER LINK, this may create conflict or errors");
        }

        _registry = Runtime.GetService<XRDevices>();
        if (Register())
        {
            role = hand!.left ? XRNode.LeftHand : XRNode.RightHand;
        }
    }

    // The controller went away mid-hold: what this link holds is let go at once (the held object leaves the hand with
    // its throw velocity, no joint stays), so a lost controller never leaves an object stuck to the hand.
    private void LetGo(Interaction.Core.Hand h)
    {
        if (!grabbing && !squeezing)
        {
            return;
        }

        VelmarReport.WarnOnce(this, "device lost", $"XRHandControllerLink on '{SceneObject.Name}' lost its controller while holding; the hand let go");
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
    protected override void OnDisable() => EndHolds(ref grabbing, ref squeezing);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_registry is null || !HasHand())
        {
            return;
        }

        _registry.GetDevicesAtNode(role, devices);
        if (devices.Count > 0)
        {
            device = devices[0];
        }

        var h = hand!;
        if ((grabbing || squeezing) && (device is not { IsValid: true } || device != _holdingWith))
        {
            // The controller that made the hold went away (or another device now stands at the node, as tracked hands
            // do): it can never report the release.
            LetGo(h);
        }

        if (device is not { IsValid: true } d)
        {
            return;
        }

        _holdingWith = d;

        SetGrip(GetAxis(grabAxis));

        if (d.TryGetFeatureValue(GetCommonButton(grabButton), out var grabDown))
        {
            if (grabbing && !grabDown)
            {
                h.Release();
                grabbing = false;
            }
            else if (!grabbing && grabDown)
            {
                h.Grab();
                grabbing = true;
            }
        }

        if (d.TryGetFeatureValue(GetCommonButton(squeezeButton), out var squeezeDown))
        {
            if (squeezing && !squeezeDown)
            {
                h.Unsqueeze();
                squeezing = false;
            }
            else if (!squeezing && squeezeDown)
            {
                h.Squeeze();
                squeezing = true;
            }
        }
    }
}
