using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Engine.Input.Vendor;
using Velmar.Input;
using Velmar.Input.Actions;
using Velmar.Input.Vendor;
using Velmar.Input.XR;

namespace Velmar.Rigs;

/// <summary>
/// Puts a controller link on each hand of a <see cref="TrackedHandsRig"/>, on the input back end chosen: the trigger
/// grabs (held) and releases, the grip button squeezes, the analogue trigger is the grip amount, and haptic pulses go
/// to that hand's controller. The link sits on the controller node ("Left Controller" / "Right Controller").
/// </summary>
public static class ControllerLinkRig
{
    /// <summary>Adds a link of <paramref name="kind"/> to both hands of <paramref name="rig"/>; returns them (left, right).</summary>
    public static (HandControllerLink Left, HandControllerLink Right) Add(TrackedHandsRig rig, ControllerLinkKind kind)
    {
        ArgumentNullException.ThrowIfNull(rig);
        return (Add(rig.LeftController.SceneObject, rig.LeftHand.Hand, kind), Add(rig.RightController.SceneObject, rig.RightHand.Hand, kind));
    }

    /// <summary>Adds a link of <paramref name="kind"/> driving <paramref name="hand"/> to <paramref name="obj"/>.</summary>
    public static HandControllerLink Add(SceneObject obj, Interaction.Core.Hand hand, ControllerLinkKind kind)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(hand);
        switch (kind)
        {
            case ControllerLinkKind.Actions:
                var actions = DefaultActions(hand.left);
                var link = obj.AddComponent<OpenXRHandControllerLink>();
                link.hand = hand;
                link.grabAxis = actions["Grip Amount"];
                link.grabAction = actions["Grab"];
                link.releaseAction = actions["Release"];
                link.squeezeAction = actions["Squeeze"];
                link.stopSqueezeAction = actions["Stop Squeeze"];
                return link;
            case ControllerLinkKind.Vendor:
                var vendor = obj.AddComponent<OVRHandControllerLink>();
                vendor.hand = hand;
                vendor.controller = hand.left ? OVRController.LTouch : OVRController.RTouch;
                return vendor;
            default:
                var xr = obj.AddComponent<XRHandControllerLink>();
                xr.hand = hand;
                return xr;
        }
    }

    /// <summary>
    /// The action set of one hand's link, named "Left Hand Actions" / "Right Hand Actions": "Grab" (trigger button
    /// down), "Release" (trigger button up), "Squeeze" (grip button down), "Stop Squeeze" (grip button up) and
    /// "Grip Amount" (the analogue trigger), all on that side's controller.
    /// </summary>
    public static InputActionAsset DefaultActions(bool left)
    {
        var side = left ? "left" : "right";
        var asset = new InputActionAsset(left ? "Left Hand Actions" : "Right Hand Actions");
        asset.AddAction("Grab", InputActionType.Button, $"{side}/triggerButton@press");
        asset.AddAction("Release", InputActionType.Button, $"{side}/triggerButton@release");
        asset.AddAction("Squeeze", InputActionType.Button, $"{side}/gripButton@press");
        asset.AddAction("Stop Squeeze", InputActionType.Button, $"{side}/gripButton@release");
        asset.AddAction("Grip Amount", InputActionType.Axis, $"{side}/trigger");
        return asset;
    }
}
