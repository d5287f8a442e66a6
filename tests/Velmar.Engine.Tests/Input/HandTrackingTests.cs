using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Vendor;

namespace Velmar.Engine.Tests.Input;

public sealed class HandTrackingTests
{
    private static float Bend(OVRSkeleton skeleton, params OVRBoneId[] bones) =>
        bones.Sum(b => -skeleton.Bone(b).Transform.LocalRotation.Z);

    [Fact]
    public void Buttons_curl_the_simulated_fingers_and_the_skeleton_reports_the_curl_through_bone_z()
    {
        OVRSkeleton skeleton = null!;
        var rig = new InputRig(build: (scene, r) =>
        {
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
        skeleton.skeletonType = OVRSkeletonType.HandLeft;
        rig.Script.Tap(Key.F2).Tap(Key.One).Press(MouseButton.Left);
        rig.Step();
        var first = rig.State.TrackedHand(XRHand.Left)[XRFinger.Index];
        Assert.InRange(first, 0.01f, 0.2f);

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
        Assert.All(skeleton.Bones, b => Assert.Equal(b.Id, Enum.Parse<OVRBoneId>(b.Transform.SceneObject.Name)));
        Assert.Same(skeleton.Bone(OVRBoneId.Index1).Transform, skeleton.Bone(OVRBoneId.Index2).Transform.Parent);

        skeleton.updateFromInput = false;
        skeleton.SetFingerCurl(XRFinger.Ring, 0.5f);
        rig.Script.Tap(Key.F2);
        rig.Step(3);
        Assert.Equal(0.5f, Bend(skeleton, OVRBoneId.Ring1, OVRBoneId.Ring2) * 0.7f, 3);
    }
}
