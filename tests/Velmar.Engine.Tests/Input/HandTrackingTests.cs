/*
 * Checks simulated hand tracking from key or button to finger curl to skeleton bone. Tapping F2
 * enters hand mode, curls then ramp over several frames, and an OVRSkeleton on a driven node turns
 * them into bone rotations. Tests therefore step 30 frames before expecting a settled curl. The
 * right hand is selected unless Key.One picks the left.
 */
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Engine.Tests.Input;

public sealed class HandTrackingTests
{
    /// <summary>
    /// Adds up the negated Z components of the bones' local quaternions, not angles. A fully curled
    /// finger sums to 1 / 0.7, about 1.43, so callers multiply by 0.7 to get back a curl from 0 to
    /// 1.
    /// </summary>
    private static float Bend(OVRSkeleton skeleton, params OVRBoneId[] bones) =>
        bones.Sum(b => -skeleton.Bone(b).Transform.LocalRotation.Z);

    [Fact]
    public void Buttons_curl_the_simulated_fingers_and_the_skeleton_reports_the_curl_through_bone_z()
    {
        OVRSkeleton skeleton = null!;
        var rig = new InputRig(build: (scene, r) =>
        {
            // The skeleton sits on a node driven by the right hand's pose, which is why its local
            // position can be compared with the tracked hand at the end.
            var hand = r.Driven(scene, "RightTracked", TrackedPose.RightHand);
            skeleton = hand.SceneObject.AddComponent<OVRSkeleton>();
        });
        rig.Script.Tap(Key.F2).Press(MouseButton.Left);
        rig.Step(30);

        Assert.True(skeleton.IsDataValid && skeleton.IsDataHighConfidence);
        Assert.Equal(1f, rig.State.TrackedHand(XRHand.Right)[XRFinger.Index]);
        Assert.Equal(1f, Bend(skeleton, OVRBoneId.Index1, OVRBoneId.Index2) * 0.7f, 3);
        Assert.Equal(0f, Bend(skeleton, OVRBoneId.Middle1, OVRBoneId.Middle2), 4);
        Assert.Equal(0f, Bend(skeleton, OVRBoneId.Thumb1, OVRBoneId.Thumb2, OVRBoneId.Thumb3), 4);

        // The left button is still down from before. Space adds the thumb, and the right button
        // reaches the pinky.
        rig.Script.Press(Key.Space).Press(MouseButton.Right);
        rig.Step(30);
        Assert.Equal(1f, Bend(skeleton, OVRBoneId.Thumb1, OVRBoneId.Thumb2, OVRBoneId.Thumb3) * 0.7f, 3);
        Assert.Equal(1f, Bend(skeleton, OVRBoneId.Pinky1, OVRBoneId.Pinky2) * 0.7f, 3);
        Assert.Equal(rig.State.TrackedHand(XRHand.Right).Position, skeleton.Transform.LocalPosition);
    }

    [Fact]
    public void Curls_ramp_rather_than_jump_and_confidence_toggles()
    {
        OVRSkeleton skeleton = null!;
        var rig = new InputRig(build: (scene, r) => skeleton = r.Driven(scene, "L", TrackedPose.LeftHand).SceneObject.AddComponent<OVRSkeleton>());
        // The skeleton's side is set before the first step, and Key.One selects the left hand so
        // that the mouse button curls that hand's index finger.
        skeleton.skeletonType = OVRSkeletonType.HandLeft;
        rig.Script.Tap(Key.F2).Tap(Key.One).Press(MouseButton.Left);
        rig.Step();
        var first = rig.State.TrackedHand(XRHand.Left)[XRFinger.Index];
        // After a single frame the curl has begun but is far from 1. A jump would read 1, and a
        // curl that ignored the button would read 0.
        Assert.InRange(first, 0.01f, 0.2f);

        // F3 lowers confidence only; the data remains valid, so code that reads the skeleton has
        // to check the two flags separately.
        rig.Script.Tap(Key.F3);
        rig.Step();
        Assert.True(skeleton.IsDataValid);
        Assert.False(skeleton.IsDataHighConfidence);
    }

    [Fact]
    public void Bones_have_the_vendor_ids_and_a_skeleton_not_fed_from_input_keeps_rotations_set_by_hand()
    {
        OVRSkeleton skeleton = null!;
        var rig = new InputRig(build: (scene, _) => skeleton = scene.CreateObject("S").AddComponent<OVRSkeleton>());
        Assert.Equal(24, skeleton.Bones.Count);
        // Each bone's scene object carries the name of its id, so parsing the name must give that
        // id back.
        Assert.All(skeleton.Bones, b => Assert.Equal(b.Id, Enum.Parse<OVRBoneId>(b.Transform.SceneObject.Name)));
        Assert.Same(skeleton.Bone(OVRBoneId.Index1).Transform, skeleton.Bone(OVRBoneId.Index2).Transform.Parent);

        // With updateFromInput off, switching to hand mode and stepping must not overwrite the
        // curl. A curl of 0.5 gives a bend of about 0.714, and 0.714 * 0.7 is 0.5 again.
        skeleton.updateFromInput = false;
        skeleton.SetFingerCurl(XRFinger.Ring, 0.5f);
        rig.Script.Tap(Key.F2);
        rig.Step(3);
        Assert.Equal(0.5f, Bend(skeleton, OVRBoneId.Ring1, OVRBoneId.Ring2) * 0.7f, 3);
    }

    [Fact]
    public void A_copied_skeleton_uses_its_copied_bones()
    {
        OVRSkeleton original = null!;
        var rig = new InputRig(build: (scene, _) => original = scene.CreateObject("S").AddComponent<OVRSkeleton>());
        var copy = rig.Host.Scene.Instantiate(original.SceneObject).GetComponent<OVRSkeleton>()!;
        Assert.Equal(24, copy.Bones.Count);
        // Bones that still pointed into the source skeleton would fail the child check, and a
        // second set built on top of the copied one would raise the child count compared below.
        Assert.All(copy.Bones, b => Assert.True(b.Transform.IsChildOf(copy.Transform)));
        Assert.Equal(original.Transform.ChildCount, copy.Transform.ChildCount);
    }

    /// <summary>
    /// Four to Eight close one finger each from thumb to pinky, B makes a pinch of thumb and index,
    /// and N closes the whole hand.
    /// </summary>
    public static TheoryData<Key, XRFinger[]> CurlKeys => new()
    {
        { Key.Four, [XRFinger.Thumb] },
        { Key.Five, [XRFinger.Index] },
        { Key.Six, [XRFinger.Middle] },
        { Key.Seven, [XRFinger.Ring] },
        { Key.Eight, [XRFinger.Pinky] },
        { Key.B, [XRFinger.Thumb, XRFinger.Index] },
        { Key.N, [XRFinger.Thumb, XRFinger.Index, XRFinger.Middle, XRFinger.Ring, XRFinger.Pinky] },
    };

    [Theory]
    [MemberData(nameof(CurlKeys))]
    public void Each_curl_key_closes_its_fingers_of_the_selected_hand_only(Key key, XRFinger[] curled)
    {
        var rig = new InputRig();
        rig.Script.Tap(Key.F2).Press(key);
        rig.Step(30);

        var right = rig.State.TrackedHand(XRHand.Right);
        foreach (var finger in Enum.GetValues<XRFinger>())
        {
            Assert.Equal(curled.Contains(finger) ? 1f : 0f, right[finger]);
            Assert.Equal(0f, rig.State.TrackedHand(XRHand.Left)[finger]);
        }

        // The hand fetched earlier is read again after these steps, so it has to be a live view of
        // the state; a snapshot would still show the old curls.
        rig.Script.Release(key);
        rig.Step(30);
        Assert.All(Enum.GetValues<XRFinger>(), f => Assert.Equal(0f, right[f]));
    }

    [Fact]
    public void The_gamepad_trigger_curls_the_index_as_far_as_it_is_pulled_and_controller_mode_ignores_curl_keys()
    {
        var rig = new InputRig();
        // The curl settles at the trigger's own value, 0.4, instead of going on to 1 as it does
        // for a key.
        rig.Script.Gamepad(true).Set(GamepadAxis.RightTrigger, 0.4f).Tap(Key.F2);
        rig.Step(30);
        Assert.Equal(0.4f, rig.State.TrackedHand(XRHand.Right)[XRFinger.Index], 4);

        // The second F2 returns to controllers, where N must neither track a hand nor press the
        // trigger.
        rig.Script.Tap(Key.F2).Press(Key.N);
        rig.Step(5);
        Assert.False(rig.State.TrackedHand(XRHand.Right).Tracked);
        Assert.False(rig.State.Controller(XRHand.Right)[XRButton.Trigger].Held);
    }

    [Fact]
    public void A_skeleton_whose_bone_node_was_destroyed_keeps_following_with_the_rest_of_the_hand()
    {
        OVRSkeleton skeleton = null!;
        var rig = new InputRig(build: (scene, r) => skeleton = r.Driven(scene, "R", TrackedPose.RightHand).SceneObject.AddComponent<OVRSkeleton>());
        // The bone is destroyed before the first step, so each update from input meets the missing
        // node. The pinky must still curl fully and nothing may be logged as an error.
        rig.Host.Scene.Destroy(skeleton.Bone(OVRBoneId.Index2).Transform.SceneObject);
        rig.Script.Tap(Key.F2).Press(Key.N);
        rig.Step(30);

        Assert.Empty(rig.Host.Log.Errors);
        Assert.Equal(1f, Bend(skeleton, OVRBoneId.Pinky1, OVRBoneId.Pinky2) * 0.7f, 3);
    }

    [Fact]
    public void The_indicator_shows_all_five_curls_in_hand_tracking_mode()
    {
        var rig = new InputRig();
        rig.Script.Tap(Key.F2).Press(Key.Four).Press(Key.Eight);
        rig.Step(30);
        var indicator = rig.Input.Simulator.Indicator(rig.State, XRHand.Right);
        Assert.True(indicator.HandTracking);
        // Four closes the thumb and Eight the pinky, so only the first and last of the five values
        // are 1.
        Assert.Equal((1f, 0f, 0f, 0f, 1f), (indicator.Thumb, indicator.Trigger, indicator.Grip, indicator.Ring, indicator.Pinky));
    }
}
