using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Input.XR;
using Velmar.Input;
using Velmar.Input.Actions;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Interaction.Distance;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// The input links of a player beyond its hands, on the back end of the hands' controller links: the left stick walks
/// and the right stick's x turns the body, a click of the right stick switches between snap and smooth turning (a
/// controller event), the secondary face button (B/Y) of one controller aims the teleporter while held and jumps on
/// release, and on a distance grabber the primary face button (A/X) points and the trigger selects. The desktop
/// simulator feeds W A S D into the left stick, Q / E into the right one, V into B/Y of the selected hand, Space into
/// its A/X, T into its stick click and the left mouse button into its trigger; a gamepad feeds its own.
/// </summary>
/// <remarks>
/// Every builder takes the links it reads from the controller nodes (<see cref="ControllerLinkRig.Find"/>); a controller
/// without one gets links on the session's back end first (<see cref="ControllerLinkRig.Add(TrackedHandsRig)"/>).
/// </remarks>
public static class PlayerLinkRig
{
    /// <summary>Name of the object that carries the movement links.</summary>
    public const string ControlsName = "Player Controls";

    /// <summary>
    /// Adds the walking and turning links for <paramref name="player"/> and the snap-turn switch, on an object
    /// "Player Controls" under the player's root; returns the movement link (an <see cref="XRHandPlayerControllerLink"/>,
    /// <see cref="OVRHandPlayerControllerLink"/> or <see cref="OpenXRHandPlayerControllerLink"/>).
    /// </summary>
    public static Component AddMovement(PlayerRig player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var (left, right) = Links(player.Tracking);
        var obj = player.Root.SceneObject.Scene.CreateObject(ControlsName, player.Root);
        var body = player.Player;
        Action switchTurning = () => body.snapTurning = !body.snapTurning;
        switch (left, right)
        {
            case (OpenXRHandControllerLink l, OpenXRHandControllerLink r):
                var actions = obj.AddComponent<OpenXRHandPlayerControllerLink>();
                actions.player = body;
                actions.moveAxis = ControllerLinkRig.ActionsOf(l)["Stick"];
                actions.turnAxis = ControllerLinkRig.ActionsOf(r)["Stick"];
                var click = obj.AddComponent<OpenXRControllerEvent>();
                click.action = ControllerLinkRig.ActionsOf(r)["Stick Click"];
                click.inputEvent.AddPersistentListener(switchTurning);
                return actions;
            case (OVRHandControllerLink l, OVRHandControllerLink r):
                var vendor = obj.AddComponent<OVRHandPlayerControllerLink>();
                vendor.player = body;
                vendor.moveController = l.controller == OVRController.None ? OVRController.LTouch : l.controller;
                vendor.turnController = r.controller == OVRController.None ? OVRController.RTouch : r.controller;
                var events = obj.AddComponent<OVRControllerEvent>();
                var entry = new OVRControllerEventData(vendor.turnController, OVRButton.PrimaryThumbstick);
                entry.OnPress.AddPersistentListener(switchTurning);
                events.eventList = [entry];
                return vendor;
            default:
                var xr = obj.AddComponent<XRHandPlayerControllerLink>();
                xr.player = body;
                xr.moveController = left as XRHandControllerLink;
                xr.turnController = right as XRHandControllerLink;
                var stick = obj.AddComponent<XRControllerEvent>();
                stick.link = xr.turnController;
                stick.button = CommonButton.primary2DAxisClick;
                stick.Pressed.AddPersistentListener(switchTurning);
                return xr;
        }
    }

    /// <summary>
    /// Adds the link that aims <paramref name="teleporter"/> with the secondary face button of <paramref name="hand"/>'s
    /// controller, on the teleporter's object; returns it (an <see cref="XRTeleporterLink"/>, <see cref="OVRTeleporterLink"/>
    /// or <see cref="OpenXRTeleporterLink"/>).
    /// </summary>
    public static Component AddTeleport(PlayerRig player, Teleporter teleporter, XRHand hand = XRHand.Right)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(teleporter);
        var (left, right) = Links(player.Tracking);
        var obj = teleporter.SceneObject;
        switch (hand == XRHand.Left ? left : right)
        {
            case OpenXRHandControllerLink link:
                var actions = obj.AddComponent<OpenXRTeleporterLink>();
                actions.hand = teleporter;
                actions.startTeleportAction = ControllerLinkRig.ActionsOf(link)["Teleport"];
                actions.finishTeleportAction = ControllerLinkRig.ActionsOf(link)["Finish Teleport"];
                return actions;
            case OVRHandControllerLink:
                var vendor = obj.AddComponent<OVRTeleporterLink>();
                vendor.teleport = teleporter;
                vendor.controller = hand == XRHand.Left ? OVRController.LTouch : OVRController.RTouch;
                vendor.teleportButton = OVRButton.Two;
                return vendor;
            default:
                var xr = obj.AddComponent<XRTeleporterLink>();
                xr.hand = teleporter;
                xr.role = hand == XRHand.Left ? XRNode.LeftHand : XRNode.RightHand;
                xr.button = CommonButton.secondaryButton;
                return xr;
        }
    }

    /// <summary>
    /// Adds the link that points with the primary face button and selects with the trigger of the controller driving
    /// <paramref name="grabber"/>'s primary hand (the link on <paramref name="controller"/>), on the grabber's object;
    /// returns it (an <see cref="XRHandPointGrabLink"/>, <see cref="OVRHandPointGrabLink"/> or <see cref="OpenXRHandPointGrabLink"/>).
    /// </summary>
    public static Component AddPointGrab(HandDistanceGrabber grabber, Transform controller)
    {
        ArgumentNullException.ThrowIfNull(grabber);
        ArgumentNullException.ThrowIfNull(controller);
        var link = ControllerLinkRig.Find(controller) ?? throw new InvalidOperationException(
            $"'{controller.SceneObject.Name}' has no controller link: add the hands' links (ControllerLinkRig.Add) before the point-grab link.");
        var obj = grabber.SceneObject;
        switch (link)
        {
            case OpenXRHandControllerLink actionLink:
                var actions = obj.AddComponent<OpenXRHandPointGrabLink>();
                var set = ControllerLinkRig.ActionsOf(actionLink);
                actions.pointGrab = grabber;
                actions.pointAction = set["Point"];
                actions.stopPointAction = set["Stop Point"];
                actions.selectAction = set["Select"];
                actions.stopSelectAction = set["Stop Select"];
                return actions;
            case OVRHandControllerLink vendorLink:
                var vendor = obj.AddComponent<OVRHandPointGrabLink>();
                vendor.pointGrab = grabber;
                vendor.link = vendorLink;
                vendor.pointInput = OVRButton.One;
                vendor.selectInput = OVRButton.PrimaryIndexTrigger;
                return vendor;
            default:
                var xr = obj.AddComponent<XRHandPointGrabLink>();
                xr.pointGrab = grabber;
                xr.link = link as XRHandControllerLink;
                xr.pointInput = CommonButton.primaryButton;
                xr.selectInput = CommonButton.triggerButton;
                return xr;
        }
    }

    // The hands' links, added on the session's back end where the scene has none yet.
    /// <summary>
    /// Adds a controller event on the trigger of <paramref name="hand"/>'s controller, on the back end of the hands'
    /// links, under <paramref name="parent"/>: <paramref name="pressed"/> runs when the trigger goes down and
    /// <paramref name="released"/> when it comes up (the canvas pointer's press, a menu's select). Returns the event
    /// component (an <see cref="XRControllerEvent"/>, <see cref="OVRControllerEvent"/> or, for the action-based back end,
    /// the press's <see cref="OpenXRControllerEvent"/>; its release is a second one beside it).
    /// </summary>
    public static Component AddTriggerEvent(TrackedHandsRig rig, XRHand hand, Transform parent, Action pressed, Action released)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(pressed);
        ArgumentNullException.ThrowIfNull(released);
        var (left, right) = Links(rig);
        var obj = parent.SceneObject.Scene.CreateObject("Trigger Event", parent);
        switch (hand == XRHand.Left ? left : right)
        {
            case OpenXRHandControllerLink link:
                var set = ControllerLinkRig.ActionsOf(link);
                var down = obj.AddComponent<OpenXRControllerEvent>();
                down.action = set["Select"];
                down.inputEvent.AddPersistentListener(pressed);
                var up = obj.AddComponent<OpenXRControllerEvent>();
                up.action = set["Stop Select"];
                up.inputEvent.AddPersistentListener(released);
                return down;
            case OVRHandControllerLink:
                var events = obj.AddComponent<OVRControllerEvent>();
                var entry = new OVRControllerEventData(hand == XRHand.Left ? OVRController.LTouch : OVRController.RTouch, OVRButton.PrimaryIndexTrigger);
                entry.OnPress.AddPersistentListener(pressed);
                entry.OnRelease.AddPersistentListener(released);
                events.eventList = [entry];
                return events;
            default:
                var xr = obj.AddComponent<XRControllerEvent>();
                xr.link = (hand == XRHand.Left ? left : right) as XRHandControllerLink;
                xr.button = CommonButton.triggerButton;
                xr.Pressed.AddPersistentListener(pressed);
                xr.Released.AddPersistentListener(released);
                return xr;
        }
    }

    private static (HandControllerLink Left, HandControllerLink Right) Links(TrackedHandsRig rig)
    {
        if (ControllerLinkRig.Find(rig.LeftController) is { } left && ControllerLinkRig.Find(rig.RightController) is { } right)
        {
            return (left, right);
        }

        return ControllerLinkRig.Add(rig);
    }
}
