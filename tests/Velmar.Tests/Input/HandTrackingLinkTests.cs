/*
 * Checks the path from tracked hands to the physics hand: bone rotations become finger bends,
 * bends become curls, and curls decide grabbing, squeezing, gestures and walking. Further tests
 * cover the swap between tracked hands and controllers, low confidence, and missing skeletons,
 * bones or hands. Most of them start with HandTrackingOn, because the fixture otherwise starts in
 * controller mode. Keys then curl single fingers or the whole hand, and curls ramp over several
 * frames, so the frame counts leave time for a finger to close or open.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Input.XR;
using Velmar.Engine.Physics;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Tests.Input;

public sealed class HandTrackingLinkTests
{
    /// <summary>
    /// The rows probe the limit from both sides: 0.5 on both fingers grabs, while 0.49 on the index
    /// or 0.45 on the middle fails however far the other is curled.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 0.8f, true)]
    [InlineData(0.49f, 1f, false)]
    [InlineData(1f, 0.45f, false)]
    public void Grabbing_needs_every_required_curl_and_curl_is_bend_times_seven_tenths(float indexCurl, float middleCurl, bool grabs)
    {
        var f = new HandTrackingFixture();
        var tracker = f.Tracking.RightTracker;
        // Divides by the 0.7 that GetFingerCurl multiplies by, so a wanted curl of 0.5 is stored
        // as a bend of about 0.714. No frame is stepped afterwards, so the written bends stay as
        // set.
        tracker.indexBend = indexCurl / 0.7f;
        tracker.middleBend = middleCurl / 0.7f;

        Assert.Equal(indexCurl, tracker.GetFingerCurl(OVRFingerEnum.index), 4);
        Assert.Equal(grabs, tracker.IsGrabbing());
        // A value outside the enum reads as fully curled and does not throw.
        Assert.Equal(1f, tracker.GetFingerCurl((OVRFingerEnum)9));
        tracker.grabFingersRequired = [];
        // With no required fingers, a plain "all are curled" test would hold for an empty list;
        // the tracker must answer false instead.
        Assert.False(tracker.IsGrabbing());
    }

    [Fact]
    public void Tracked_curls_bend_the_physics_fingers_and_the_mean_is_the_grip_amount()
    {
        var f = new HandTrackingFixture().HandTrackingOn();
        var tracker = f.Tracking.RightTracker;
        var skeleton = f.Tracking.RightSkeleton;
        Assert.True(tracker.Enabled);
        Assert.True(f.Hand.disableIK);

        f.Hold(Key.Seven);
        Assert.Equal(1f / 0.7f, tracker.ringBend, 3);
        Assert.Equal(1f, tracker.ring!.secondaryOffset, 3);
        Assert.Equal(0f, tracker.index!.secondaryOffset, 3);
        // One finger fully curled out of five gives a mean of 1 / 5 = 0.2.
        Assert.Equal(0.2f, f.Hand.triggerPoint, 3);
        // Bend is read from the bone as −2 × the Z part of its local rotation. A full curl means a
        // bend of 1 / 0.7 ≈ 1.43, so Z is about −0.71.
        Assert.Equal(1f, -skeleton.Bone(OVRBoneId.Ring1).Transform.LocalRotation.Z * 2f * 0.7f, 3);
    }

    [Fact]
    public void A_fist_grabs_and_squeezes_and_opening_the_hand_lets_go_with_the_fingers_reset()
    {
        Grabbable box = null!;
        var f = new HandTrackingFixture().HandTrackingOn();
        var palm = f.Hand.palmTransform!;
        // Placed 6 cm in front of the palm so that the closing fist finds it; the steps after it
        // let the hand notice the box first.
        box = HandFixture.Box(f.Host.Scene, "Box", palm.Position + palm.Forward * 0.06f, 0.08f);
        f.Step(5);

        // A finger needs about 15 frames to close, so 25 leave some ten for the grab to happen.
        f.Hold(Key.N, 25);
        Assert.True(f.Tracking.RightTracker.grabbing);
        Assert.True(f.Tracking.RightTracker.squeezing);
        Assert.Same(box, f.Hand.holdingObj);
        Assert.True(f.Hand.squeezing);

        f.Let(Key.N, 25);
        Assert.False(f.Tracking.RightTracker.grabbing);
        Assert.False(f.Hand.squeezing);
        Assert.Null(f.Hand.holdingObj);
    }

    [Fact]
    public void While_holding_with_free_fingers_a_finger_stops_at_its_contact_bend()
    {
        var f = new HandTrackingFixture().HandTrackingOn();
        var palm = f.Hand.palmTransform!;
        var box = HandFixture.Box(f.Host.Scene, "Box", palm.Position + palm.Forward * 0.06f, 0.08f);
        f.Step(5);
        f.Hold(Key.N, 25);
        Assert.Same(box, f.Hand.holdingObj);

        var tracker = f.Tracking.RightTracker;
        foreach (var finger in new[] { tracker.thumb!, tracker.index!, tracker.middle!, tracker.ring!, tracker.pinky! })
        {
            // While holding, the tracked curl no longer sets the finger: it stops at the bend
            // where it touched the box, capped at 1.
            Assert.Equal(MathF.Min(finger.lastHitBend, 1f), finger.secondaryOffset, 3);
            Assert.Equal(finger.secondaryOffset, finger.GetCurrentBend(), 3);
        }

        // Guards the loop above, which would also pass with all fingers fully closed. At least one
        // of these two must have been stopped early by the box.
        Assert.Contains(new[] { tracker.index!, tracker.middle! }, finger => finger.lastHitBend < 0.99f);

        // Opened again, the fingers show the open tracked hand rather than the last contact bends.
        f.Let(Key.N, 25);
        Assert.All(new[] { tracker.thumb!, tracker.index!, tracker.middle!, tracker.ring!, tracker.pinky! }, finger => Assert.Equal(0f, finger.GetCurrentBend(), 3));
    }

    [Fact]
    public void Low_confidence_freezes_the_hand_until_confidence_returns()
    {
        var f = new HandTrackingFixture().HandTrackingOn();
        var body = f.Rig.RightHand.Body;
        // Remembered because freezing changes the mode, and the end of the test expects this value
        // back.
        var mode = body.CollisionDetectionMode;
        f.Script.Tap(Key.F3);
        f.Step(2);
        Assert.True(body.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, body.CollisionDetectionMode);
        Assert.Equal(Vector3.Zero, body.Velocity);

        var frozenAt = body.Position;
        // Moves the tracked hand while confidence is low. The body must not follow, and the exact
        // comparison below allows no drift.
        f.Script.Press(Key.LeftShift).MoveMouse(80f, 0f);
        f.Step(10);
        Assert.Equal(frozenAt, body.Position);

        f.Script.Tap(Key.F3);
        f.Step(2);
        Assert.False(body.IsKinematic);
        Assert.Equal(mode, body.CollisionDetectionMode);
    }

    [Fact]
    public void A_gesture_fires_only_while_its_curled_and_open_fingers_hold_code_event_first()
    {
        var order = new List<string>();
        OVRVelmarTrackerEvent gesture = null!;
        var f = new HandTrackingFixture(extra: (_, tracking) =>
        {
            // The first list names fingers that must be curled, the second those that must stay
            // open.
            gesture = tracking.AddGesture(left: false, "Thumb Up", [new(0.3f, OVRFingerEnum.thumb)], [new(0.2f, OVRFingerEnum.index)]);
            gesture.PressedEvent += _ => order.Add("code pressed");
            gesture.Pressed.AddPersistentListener(() => order.Add("scene pressed"));
            gesture.ReleasedEvent += _ => order.Add("code released");
            gesture.Released.AddPersistentListener(() => order.Add("scene released"));
        }).HandTrackingOn();

        f.Hold(Key.Four);
        Assert.True(gesture.pressed);
        // The thumb is still curled here; curling the index alone breaks the gesture. Opening it
        // again fires a second press, which is why the expected order holds two full rounds.
        f.Hold(Key.Five);
        Assert.False(gesture.pressed);
        f.Let(Key.Five);
        Assert.True(gesture.pressed);
        f.Let(Key.Four);
        Assert.False(gesture.pressed);
        Assert.Equal(["code pressed", "scene pressed", "code released", "scene released", "code pressed", "scene pressed", "code released", "scene released"], order);
    }

    [Fact]
    public void Losing_tracking_swaps_to_the_controllers_in_the_next_step_and_puts_the_hands_there()
    {
        var f = new HandTrackingFixture().HandTrackingOn();
        var swapper = f.Tracking.Swapper;
        Assert.True(swapper.handTrackingActive);
        Assert.False(f.RightLink.Enabled);
        Assert.Same(swapper.rightHandTrackingFollow, f.Hand.follow);

        // Move the tracked hands away from where the controllers were left.
        f.Script.Tap(Key.Three).Press(Key.LeftShift).MoveMouse(0f, -120f);
        f.Step(10);
        f.Script.Release(Key.LeftShift).Tap(Key.F4);
        // A single frame is all the swap may take; more would hide a late switch.
        f.Step(1);

        Assert.False(swapper.handTrackingActive);
        Assert.True(f.RightLink.Enabled && f.LeftLink.Enabled);
        Assert.False(f.Tracking.RightTracker.Enabled);
        Assert.Same(swapper.rightControllerTrackingFollow, f.Hand.follow);
        // Within 0.1 mm, so the hands are placed at the controllers at once and do not travel
        // there over several frames.
        Assert.True(Vector3.Distance(swapper.rightControllerTrackingFollow!.Position, f.Hand.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(swapper.leftControllerTrackingFollow!.Position, f.Rig.LeftHand.Hand.Transform.Position) < 1e-4f);
        // Proves that the two targets really were apart. Otherwise the distance checks above would
        // pass without any hand having moved.
        Assert.True(Vector3.Distance(swapper.rightHandTrackingFollow!.Position, f.Hand.Transform.Position) > 0.1f);
        Assert.False(f.Hand.disableIK);
        Assert.False(f.Rig.RightHand.Body.IsKinematic);
    }

    [Fact]
    public void Pointing_with_the_left_hand_walks_the_body_forward_until_the_hand_opens()
    {
        var f = new HandTrackingFixture(player: true).HandTrackingOn();
        var body = f.Player!.Player.Transform;
        var start = body.Position;
        // Selects the left hand, since the fixture starts with the right one selected.
        f.Script.Tap(Key.One);
        // The fixture runs 90 frames a second, so this points for one second, ramp included, and
        // the body must cover more than half a metre.
        f.Hold(MouseButton.Right, 90);
        Assert.True(f.Tracking.Walk!.pressed);
        Assert.True(body.Position.Z - start.Z > 0.5f, $"walked {body.Position.Z - start.Z} m");

        f.Script.Release(MouseButton.Right);
        f.Step(15);
        Assert.False(f.Tracking.Walk.pressed);
        // Gives the body a second to come to rest after the gesture ends; only then is its
        // position taken and compared 60 frames later.
        f.Step(90);
        var stopped = body.Position;
        f.Step(60);
        Assert.True(Vector3.Distance(stopped, body.Position) < 0.005f, $"{stopped} {body.Position}");
    }

    [Fact]
    public void The_session_choice_is_the_start_mode_and_the_simulator_switch_becomes_the_choice()
    {
        // The choice is written to the session settings before the scene loads, and HandTrackingOn
        // is not called, so the mode can only come from there.
        var f = new HandTrackingFixture(startInHandTracking: true);
        Assert.True(f.Host.Runtime.GetService<XRSimulator>()!.HandTracking);
        Assert.True(f.Tracking.Swapper.handTrackingActive);
        Assert.Same(f.Tracking.Swapper.rightHandTrackingFollow, f.Hand.follow);

        f.Script.Tap(Key.F2);
        f.Step(2);
        Assert.False(f.Tracking.Swapper.handTrackingActive);
        Assert.False(SessionSettings.Of(f.Host.Runtime).HandTracking);
    }

    [Fact]
    public void A_skeleton_missing_a_bone_holds_that_finger_and_reports_once()
    {
        var f = new HandTrackingFixture().HandTrackingOn();
        f.Hold(Key.Five);
        var tracker = f.Tracking.RightTracker;
        Assert.Equal(1f, tracker.GetFingerCurl(OVRFingerEnum.index), 3);

        // Destroyed while the index finger is fully curled, so a held curl of 1 can be told apart
        // from a reset to 0.
        f.Host.Scene.Destroy(f.Tracking.RightSkeleton.Bone(OVRBoneId.Index2).Transform.SceneObject);
        f.Let(Key.Five);
        // The middle finger must still follow its key, which shows that the missing bone stops
        // only its own finger.
        f.Hold(Key.Six, 30);

        Assert.Equal(1f, tracker.GetFingerCurl(OVRFingerEnum.index), 3);
        Assert.Equal(1f, tracker.GetFingerCurl(OVRFingerEnum.middle), 3);
        // Some 50 frames pass with the bone gone, yet there is one report.
        Assert.Single(f.VelmarErrors, e => e.Contains("index", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log.Errors, e => !e.Message.StartsWith("VELMAR: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tracker_without_a_skeleton_or_hand_is_reported_once_and_stays_idle()
    {
        var f = new HandTrackingFixture(extra: (scene, _) =>
        {
            var obj = scene.CreateObject("Loose Tracker");
            obj.AddComponent<RigidBody>();
            obj.AddComponent<OVRVelmarTracker>();
        }).HandTrackingOn().Step(10);

        // The loose tracker lacks both parts, and each gets its own message. One of each after all
        // the frames stepped shows that the check does not report again per frame.
        Assert.Single(f.VelmarErrors, e => e.Contains("no hand skeleton", StringComparison.Ordinal));
        Assert.Single(f.VelmarErrors, e => e.Contains("has no hand;", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hand_swapper_moves_the_body_slot_and_shows_the_stand_in_models()
    {
        var f = new HandTrackingFixture(player: true);
        var scene = f.Host.Scene;
        var player = f.Player!.Player;
        // Shares the follow target of the hand it stands in for, so either can take the right
        // slot.
        var spare = HandRig.Build(scene, left: false, f.Rig.RightHand.Follow, f.Rig.Root).Hand;
        var fromModel = scene.CreateObject("From Model");
        var toModel = scene.CreateObject("To Model");
        var swapper = scene.CreateObject("Swapper").AddComponent<Velmar.Input.HandSwapper>();
        (swapper.player, swapper.fromHand, swapper.toHand, swapper.fromModel, swapper.toModel) = (player, f.Hand, spare, fromModel, toModel);

        // Swap toggles. The first call puts the spare hand into the body's slot, hides the old
        // hand and shows fromModel in its place; the second call puts all of that back.
        swapper.Swap();
        Assert.Same(spare, player.handRight);
        Assert.True(swapper.swapped);
        Assert.False(f.Hand.SceneObject.ActiveSelf);
        Assert.True(spare.SceneObject.ActiveSelf && fromModel.ActiveSelf && !toModel.ActiveSelf);

        swapper.Swap();
        Assert.Same(f.Hand, player.handRight);
        Assert.True(f.Hand.SceneObject.ActiveSelf && !spare.SceneObject.ActiveSelf && !fromModel.ActiveSelf && toModel.ActiveSelf);
    }

    /// <summary>
    /// A single mode is passed on as it is without an error. The combined Device and Floor value
    /// ends as Floor and is reported once.
    /// </summary>
    [Theory]
    [InlineData(TrackingOriginModes.Device, TrackingOriginModes.Device, false)]
    [InlineData(TrackingOriginModes.TrackingReference, TrackingOriginModes.TrackingReference, false)]
    [InlineData(TrackingOriginModes.Device | TrackingOriginModes.Floor, TrackingOriginModes.Floor, true)]
    public void Head_tracking_asks_every_input_subsystem_for_its_mode(TrackingOriginModes mode, TrackingOriginModes expected, bool reported)
    {
        var f = new HandTrackingFixture(extra: (scene, _) => scene.CreateObject("Head Tracking").AddComponent<XRHeadTracking>().mode = mode);
        f.Step(2);
        Assert.Equal(expected, f.Host.Runtime.GetService<XRSimulator>()!.TrackingOrigin);
        Assert.Equal(reported ? 1 : 0, f.VelmarErrors.Count(e => e.Contains("tracking-origin", StringComparison.Ordinal)));
    }
}
