using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Input.Vendor;
using Velmar.Input;
using Velmar.Input.Vendor;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// Hand tracking on a rig, as built by <see cref="Add(TrackedHandsRig, VelmarPlayer?, Component[])"/>: a tracked
/// wrist node per hand under the tracking space (a <see cref="TrackedPoseDriver"/> on the tracked hand, its
/// <see cref="OVRSkeleton"/> and a hand target), an <see cref="OVRVelmarTracker"/> on each physics hand, an
/// <see cref="OVRHandControllerSwapper"/> that switches between these and the controllers, and — with a player body —
/// the walking gesture of the left hand.
/// </summary>
/// <remarks>
/// <para>Gestures (curls, 0 straight to 1 curled): grab = index and middle ≥ 0.5 (<see cref="GrabFingers"/>);
/// squeeze = all five ≥ 0.5, a fist (<see cref="SqueezeFingers"/>); pinch = thumb and index ≥ 0.5 with the middle
/// ≤ 0.3 (<see cref="PinchPast"/>, <see cref="PinchBelow"/>; added per scene by <see cref="AddPinch"/>); walk = the
/// left hand pointing: middle, ring and pinky ≥ 0.5 with the index ≤ 0.2 (<see cref="WalkPast"/>,
/// <see cref="WalkBelow"/>).</para>
/// <para>In hand-tracking mode the controller links found on the controller nodes and the components passed as
/// controller-only (stick input stand-ins) are disabled; the trackers and gestures are enabled; in controller mode the
/// other way round. Call it after the scene's controller links are added.</para>
/// <para>The start mode is the session's (<see cref="SessionSettings.HandTracking"/>); with the desktop simulator
/// installed the simulated headset is put in that mode too, and switching it there (F2) is kept as the session's
/// choice for the next scene.</para>
/// </remarks>
/// <param name="Root">The node holding the swapper and the gestures ("Hand Tracking", under the rig's root).</param>
/// <param name="Swapper">The mode swapper.</param>
/// <param name="LeftTracker">The left hand's tracker.</param>
/// <param name="RightTracker">The right hand's tracker.</param>
/// <param name="LeftSkeleton">The left tracked hand's skeleton.</param>
/// <param name="RightSkeleton">The right tracked hand's skeleton.</param>
/// <param name="Walk">The walking gesture, when the rig has a player body.</param>
public sealed record HandTrackingRig(
    Transform Root, OVRHandControllerSwapper Swapper, OVRVelmarTracker LeftTracker, OVRVelmarTracker RightTracker,
    OVRSkeleton LeftSkeleton, OVRSkeleton RightSkeleton, OVRPlayerHandTrackerLink? Walk)
{
    /// <summary>Name of the node holding the swapper and gestures.</summary>
    public const string RootName = "Hand Tracking";

    /// <summary>The grab condition: index and middle curled at least half.</summary>
    public static FingerBend[] GrabFingers() => [new(0.5f, OVRFingerEnum.index), new(0.5f, OVRFingerEnum.middle)];

    /// <summary>The squeeze condition: a fist, every finger curled at least half.</summary>
    public static FingerBend[] SqueezeFingers() =>
    [
        new(0.5f, OVRFingerEnum.thumb), new(0.5f, OVRFingerEnum.index), new(0.5f, OVRFingerEnum.middle),
        new(0.5f, OVRFingerEnum.ring), new(0.5f, OVRFingerEnum.pinky),
    ];

    /// <summary>The pinch's curled fingers: thumb and index at least half.</summary>
    public static FingerBendData[] PinchPast() => [new(0.5f, OVRFingerEnum.thumb), new(0.5f, OVRFingerEnum.index)];

    /// <summary>The pinch's open finger: the middle at most 0.3, so that a fist is no pinch.</summary>
    public static FingerBendData[] PinchBelow() => [new(0.3f, OVRFingerEnum.middle)];

    /// <summary>The walking gesture's curled fingers: middle, ring and pinky at least half.</summary>
    public static FingerBendData[] WalkPast() =>
        [new(0.5f, OVRFingerEnum.middle), new(0.5f, OVRFingerEnum.ring), new(0.5f, OVRFingerEnum.pinky)];

    /// <summary>The walking gesture's open finger: the index at most 0.2 (pointing).</summary>
    public static FingerBendData[] WalkBelow() => [new(0.2f, OVRFingerEnum.index)];

    /// <summary>Adds hand tracking to the player rig (its body walks by the left hand's gesture).</summary>
    public static HandTrackingRig Add(PlayerRig rig, params Component[] controllerOnly)
    {
        ArgumentNullException.ThrowIfNull(rig);
        return Add(rig.Tracking, rig.Player, controllerOnly);
    }

    /// <summary>
    /// Adds hand tracking to <paramref name="rig"/>: tracked wrists, skeletons, trackers, the swapper and, with a
    /// <paramref name="player"/>, the walking gesture. <paramref name="controllerOnly"/> are disabled in hand-tracking
    /// mode along with the controller links on the controller nodes.
    /// </summary>
    public static HandTrackingRig Add(TrackedHandsRig rig, VelmarPlayer? player = null, params Component[] controllerOnly)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var scene = rig.Camera.Scene;
        var start = SessionSettings.Of(scene.Runtime).HandTracking;
        if (scene.Runtime.GetService<XRSimulator>() is { } simulator)
        {
            simulator.HandTracking = start;
        }

        var (leftSkeleton, leftFollow) = TrackedWrist(scene, rig, left: true);
        var (rightSkeleton, rightFollow) = TrackedWrist(scene, rig, left: false);
        var leftTracker = Tracker(rig.LeftHand, leftSkeleton);
        var rightTracker = Tracker(rig.RightHand, rightSkeleton);

        var root = scene.CreateObject(RootName, rig.Root);
        var handScripts = new List<Component> { leftTracker, rightTracker };
        OVRPlayerHandTrackerLink? walk = null;
        if (player.Exists())
        {
            walk = root.AddComponent<OVRPlayerHandTrackerLink>();
            walk.handTracker = leftTracker;
            walk.player = player;
            walk.fingerBendPast = WalkPast();
            walk.fingerBendBelow = WalkBelow();
            handScripts.Add(walk);
        }

        var controllerScripts = new List<Component>();
        controllerScripts.AddRange(rig.LeftController.SceneObject.GetComponents<HandControllerLink>());
        controllerScripts.AddRange(rig.RightController.SceneObject.GetComponents<HandControllerLink>());
        controllerScripts.AddRange(controllerOnly.Where(c => c.Exists()));

        var swapper = root.AddComponent<OVRHandControllerSwapper>();
        swapper.leftHand = rig.LeftHand.Hand;
        swapper.rightHand = rig.RightHand.Hand;
        swapper.leftHandTrackingFollow = leftFollow;
        swapper.rightHandTrackingFollow = rightFollow;
        swapper.leftControllerTrackingFollow = rig.LeftHand.Hand.follow;
        swapper.rightControllerTrackingFollow = rig.RightHand.Hand.follow;
        swapper.enableScriptHandTracking = [.. handScripts];
        swapper.enableScriptControllerTracking = [.. controllerScripts];
        swapper.handTrackingActive = start;
        root.AddComponent<HandTrackingSessionMirror>();
        return new HandTrackingRig(root.Transform, swapper, leftTracker, rightTracker, leftSkeleton, rightSkeleton, walk);
    }

    /// <summary>
    /// Adds a finger gesture of one hand ("NAME" under <see cref="Root"/>): its events fire in hand-tracking mode only
    /// (the swapper enables it with the trackers). Returns it for the scene to bind listeners to.
    /// </summary>
    public OVRVelmarTrackerEvent AddGesture(bool left, string name, FingerBendData[] past, FingerBendData[] below)
    {
        ArgumentNullException.ThrowIfNull(name);
        var gesture = Root.SceneObject.Scene.CreateObject(name, Root).AddComponent<OVRVelmarTrackerEvent>();
        gesture.handTracker = left ? LeftTracker : RightTracker;
        gesture.fingerBendPast = past ?? [];
        gesture.fingerBendBelow = below ?? [];
        Swapper.enableScriptHandTracking = [.. Swapper.enableScriptHandTracking, gesture];
        return gesture;
    }

    /// <summary>Adds the pinch gesture of one hand ("Left Pinch" / "Right Pinch"); see <see cref="AddGesture"/>.</summary>
    public OVRVelmarTrackerEvent AddPinch(bool left) => AddGesture(left, left ? "Left Pinch" : "Right Pinch", PinchPast(), PinchBelow());

    private static (OVRSkeleton Skeleton, Transform Follow) TrackedWrist(Scene scene, TrackedHandsRig rig, bool left)
    {
        var controller = left ? rig.LeftController : rig.RightController;
        var wrist = scene.CreateObject(left ? "Left Tracked Hand" : "Right Tracked Hand", rig.TrackingSpace);
        wrist.Transform.SetLocalPositionAndRotation(controller.LocalPosition, controller.LocalRotation);
        wrist.AddComponent<TrackedPoseDriver>().poseSource = left ? TrackedPose.LeftHand : TrackedPose.RightHand;
        var skeleton = wrist.AddComponent<OVRSkeleton>();
        skeleton.skeletonType = left ? OVRSkeletonType.HandLeft : OVRSkeletonType.HandRight;

        // The simulated wrist shares the controller's pose, so the hand sits where it sat on the controller.
        var side = left ? -1f : 1f;
        var target = scene.CreateObject(left ? "Left Hand Tracking Target" : "Right Hand Tracking Target", wrist.Transform);
        target.Transform.SetLocalPositionAndRotation(
            HandRig.Mirror(TrackedHandsRig.HandTargetOffset.Position, side), HandRig.Mirror(TrackedHandsRig.HandTargetOffset.Rotation, side));
        return (skeleton, target.Transform);
    }

    private static OVRVelmarTracker Tracker(HandRig hand, OVRSkeleton skeleton)
    {
        var tracker = hand.Hand.SceneObject.AddComponent<OVRVelmarTracker>();
        tracker.skeleton = skeleton;
        tracker.hand = hand.Hand;
        tracker.body = hand.Body;
        var fingers = hand.Fingers;
        if (fingers.Count >= 5)
        {
            (tracker.thumb, tracker.index, tracker.middle, tracker.ring, tracker.pinky) = (fingers[0], fingers[1], fingers[2], fingers[3], fingers[4]);
        }

        tracker.grabFingersRequired = GrabFingers();
        tracker.squeezeFingersRequired = SqueezeFingers();
        return tracker;
    }
}
