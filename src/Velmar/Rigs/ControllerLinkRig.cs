using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Engine.Input.Vendor;
using Velmar.Input;
using Velmar.Input.Actions;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Interaction.Core;

namespace Velmar.Rigs;

/// <summary>
/// Puts a controller link on each hand of a <see cref="TrackedHandsRig"/>, on the input back end chosen (or the
/// session's, <see cref="SessionSettings.LinkBackEnd"/>): the trigger grabs (held) and releases, the grip button
/// squeezes, the analogue trigger is the grip amount, and haptic pulses go to that hand's controller. Beside each link
/// sit two finger benders of the same back end: the index finger curls with the analogue trigger
/// (<see cref="IndexCurl"/> at full pull) and the thumb while it rests on the primary face button (A/X,
/// <see cref="ThumbCurl"/>). Everything sits on the controller node ("Left Controller" / "Right Controller").
/// </summary>
public static class ControllerLinkRig
{
    /// <summary>Index of the thumb in a rig hand's <c>fingers</c> (thumb, index, middle, ring, pinky).</summary>
    public const int ThumbIndex = 0;

    /// <summary>Index of the index finger in a rig hand's <c>fingers</c>.</summary>
    public const int IndexFingerIndex = 1;

    /// <summary>Extra curl of the index finger with the trigger fully pulled (bend units, 1 = a closed finger).</summary>
    public const float IndexCurl = 0.35f;

    /// <summary>Extra curl of the thumb while it rests on the primary face button.</summary>
    public const float ThumbCurl = 0.45f;

    /// <summary>The back end a scene links through: <paramref name="kind"/> when the scene names one, else the session's.</summary>
    public static ControllerLinkKind BackEnd(Scene scene, ControllerLinkKind? kind = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return kind ?? SessionSettings.Of(scene.Runtime).LinkBackEnd;
    }

    /// <summary>The back end of <paramref name="link"/>.</summary>
    public static ControllerLinkKind KindOf(HandControllerLink link) => link switch
    {
        OpenXRHandControllerLink => ControllerLinkKind.Actions,
        OVRHandControllerLink => ControllerLinkKind.Vendor,
        _ => ControllerLinkKind.XR,
    };

    /// <summary>Adds links on the session's back end to both hands of <paramref name="rig"/>; returns them (left, right).</summary>
    public static (HandControllerLink Left, HandControllerLink Right) Add(TrackedHandsRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        return Add(rig, BackEnd(rig.Root.SceneObject.Scene));
    }

    /// <summary>Adds a link of <paramref name="kind"/> to both hands of <paramref name="rig"/>; returns them (left, right).</summary>
    public static (HandControllerLink Left, HandControllerLink Right) Add(TrackedHandsRig rig, ControllerLinkKind kind)
    {
        ArgumentNullException.ThrowIfNull(rig);
        return (Add(rig.LeftController.SceneObject, rig.LeftHand.Hand, kind), Add(rig.RightController.SceneObject, rig.RightHand.Hand, kind));
    }

    /// <summary>The link on <paramref name="controller"/>, or none.</summary>
    public static HandControllerLink? Find(Transform controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return controller.SceneObject.GetComponent<HandControllerLink>();
    }

    /// <summary>Adds a link of <paramref name="kind"/> driving <paramref name="hand"/>, and its finger benders, to <paramref name="obj"/>.</summary>
    public static HandControllerLink Add(SceneObject obj, Hand hand, ControllerLinkKind kind)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(hand);
        var thumb = Offsets(hand, ThumbIndex, ThumbCurl);
        var index = Offsets(hand, IndexFingerIndex, IndexCurl);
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
                var thumbBender = obj.AddComponent<OpenXRVelmarFingerBender>();
                thumbBender.hand = hand;
                thumbBender.bendAction = actions["Thumb Rest"];
                thumbBender.unbendAction = actions["Thumb Lift"];
                thumbBender.bendOffsets = thumb;
                var indexBender = obj.AddComponent<OpenXRVelmarAxisFingerBender>();
                indexBender.hand = hand;
                indexBender.bendAction = actions["Grip Amount"];
                indexBender.bendOffsets = index;
                return link;
            case ControllerLinkKind.Vendor:
                var vendor = obj.AddComponent<OVRHandControllerLink>();
                vendor.hand = hand;
                vendor.controller = hand.left ? OVRController.LTouch : OVRController.RTouch;
                var ovrThumb = obj.AddComponent<OVRVelmarFingerBender>();
                ovrThumb.controller = vendor;
                ovrThumb.touch = OVRTouch.One;
                ovrThumb.button = OVRButton.One;
                ovrThumb.bendOffsets = thumb;
                var ovrIndex = obj.AddComponent<OVRVelmarAxisFingerBender>();
                ovrIndex.controller = vendor;
                ovrIndex.axis = OVRAxis1D.PrimaryIndexTrigger;
                ovrIndex.bendOffsets = index;
                return vendor;
            default:
                var xr = obj.AddComponent<XRHandControllerLink>();
                xr.hand = hand;
                var xrThumb = obj.AddComponent<XRVelmarFingerBender>();
                xrThumb.controller = xr;
                xrThumb.button = CommonButton.primaryTouch;
                xrThumb.bendOffsets = thumb;
                var xrIndex = obj.AddComponent<XRVelmarAxisFingerBender>();
                xrIndex.controller = xr;
                xrIndex.axis = CommonAxis.trigger;
                xrIndex.bendOffsets = index;
                return xr;
        }
    }

    /// <summary>
    /// The action set of one hand's links, named "Left Hand Actions" / "Right Hand Actions", all on that side's
    /// controller: "Grab" / "Release" (trigger button down / up), "Squeeze" / "Stop Squeeze" (grip button down / up),
    /// "Grip Amount" (the analogue trigger), "Thumb Rest" / "Thumb Lift" (touching the primary face button / letting
    /// go), "Stick" (the thumbstick), "Stick Click" (its click), "Point" / "Stop Point" (primary face button down /
    /// up), "Select" / "Stop Select" (trigger button down / up) and "Teleport" / "Finish Teleport" (secondary face
    /// button down / up). The other links of a hand find them through <see cref="InputAction.Asset"/> of its link's actions.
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
        asset.AddAction("Thumb Rest", InputActionType.Button, $"{side}/primaryTouch@press");
        asset.AddAction("Thumb Lift", InputActionType.Button, $"{side}/primaryTouch@release");
        asset.AddAction("Stick", InputActionType.Vector2, $"{side}/primary2DAxis");
        asset.AddAction("Stick Click", InputActionType.Button, $"{side}/primary2DAxisClick@press");
        asset.AddAction("Point", InputActionType.Button, $"{side}/primaryButton@press");
        asset.AddAction("Stop Point", InputActionType.Button, $"{side}/primaryButton@release");
        asset.AddAction("Select", InputActionType.Button, $"{side}/triggerButton@press");
        asset.AddAction("Stop Select", InputActionType.Button, $"{side}/triggerButton@release");
        asset.AddAction("Teleport", InputActionType.Button, $"{side}/secondaryButton@press");
        asset.AddAction("Finish Teleport", InputActionType.Button, $"{side}/secondaryButton@release");
        return asset;
    }

    /// <summary>The actions of an action-based link (its grab action's set), or a fresh default set for its side.</summary>
    public static InputActionAsset ActionsOf(OpenXRHandControllerLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return link.grabAction?.Asset ?? link.grabAxis?.Asset ?? DefaultActions(link.hand?.left ?? false);
    }

    private static float[] Offsets(Hand hand, int finger, float curl)
    {
        var offsets = new float[hand.fingers.Length];
        if (finger < offsets.Length)
        {
            offsets[finger] = curl;
        }

        return offsets;
    }
}
