/*
 * Exercises stored hand poses from several sides: one declared with HandPoseRecipe, a choice
 * between two by score, one that slides and turns along a rod, one whose data does not fit the
 * hand, and a held pose captured and restored. Tests of a real grab go through GrabAndHold and
 * then compare the palm, fingers or events. The choice and the sliding pose are queried directly
 * after placing the hand by its transform, with no grab. PoseAt supplies the two candidates for
 * the scoring test.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Tests.Interaction;

/// <summary>Saved grab poses: declared in code, chosen by closeness, turned and slid along an axis, refused when short.</summary>
public sealed class GrabPoseTests
{
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_declared_pose_puts_the_palm_where_it_says_with_the_fingers_curled_as_given(bool leftHand)
    {
        Grabbable mug = null!;
        Transform handle = null!;
        GrabbablePose pose = null!;
        var palmAt = new Vector3(0.03f, 0f, -0.03f);
        var f = new HandFixture().Load(HandAt, s =>
        {
            mug = HandFixture.Box(s, "Mug", new Vector3(0f, 1f, 0.12f), size: 0.08f);
            // The pose belongs to this child, so its palm point is measured from the handle and
            // not from the mug's centre. The handle is at z = 0.08, which puts the right palm at
            // (0.03, 1, 0.05).
            handle = s.CreateObject("Handle", mug.Transform).Transform;
            handle.LocalPosition = new Vector3(0f, 0f, -0.04f);
            pose = HandPoseRecipe.Palm(palmAt, facing: Vector3.UnitZ, fingers: Vector3.UnitY)
                .Curls(0.2f, 0.6f, 0.6f, 0.6f, 0.6f)
                .AddTo(handle.SceneObject);
        }, h => h.left = leftHand);
        f.Step(10);

        f.GrabAndHold();

        Assert.True(f.Hand.grabbed);
        Assert.Same(pose, f.Hand.grabPose);
        Assert.Equal([f.Hand], pose.posingHands);
        // One declaration serves both hands: a left hand mirrors it across X, so 0.03 becomes
        // -0.03 while Y and Z stay.
        var expected = handle.TransformPoint(leftHand ? palmAt with { X = -palmAt.X } : palmAt);
        Assert.True(Vector3.Distance(expected, f.Hand.palmTransform!.Position) < 0.003f, $"palm at {f.Hand.palmTransform.Position}, pose says {expected}");
        var index = f.Hand.fingers[1];
        // The second curl value, 0.6, belongs to fingers[1]. Its joint should lie 60 % of the way
        // from the open to the closed rotation.
        var curled = Quaternion.Nlerp(index.minGripRotPose[1], index.maxGripRotPose[1], 0.6f);
        Assert.True(Quaternion.AngleBetween(curled, index.fingerJoints[1].LocalRotation) < 0.5f);

        f.Hand.Release();
        // Release must clear both directions of the link, or the pose would go on listing a hand
        // that has left.
        Assert.Empty(pose.posingHands);
        Assert.Null(f.Hand.grabPose);
    }

    [Fact]
    public void The_closest_pose_weighs_distance_against_turn()
    {
        GrabbablePose near = null!;
        GrabbablePose aligned = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            var box = HandFixture.Box(s, "Box", HandAt + new Vector3(2f, 0f, 0f));
            near = box.SceneObject.AddComponent<GrabbablePose>();
            aligned = box.SceneObject.AddComponent<GrabbablePose>();
        });
        f.Step();
        // Both poses are on the same object, so one node serves as the reference for either of
        // them.
        var node = near.Transform;
        // With the hand on the node itself, the length of each offset below is that pose's
        // distance from the hand.
        f.Hand.Transform.Position = node.Position;
        var handRotation = f.Hand.Transform.Rotation;
        // This pose is twice as close but turned by 90°, so it scores 0.05 + 1 = 1.05 against 0.1
        // for the aligned one.
        near.rightPose = PoseAt(f.Hand, node, new Vector3(0f, 0f, -0.05f), handRotation * Quaternion.FromEuler(0f, 90f, 0f));
        aligned.rightPose = PoseAt(f.Hand, node, new Vector3(0f, 0f, -0.1f), handRotation);
        near.rightPoseSet = aligned.rightPoseSet = true;
        var combiner = near.SceneObject.GetComponent<GrabbablePoseCombiner>()!;

        // 0.1 + 0 beats 0.05 + 90° / 90.
        Assert.Same(aligned, combiner.GetClosestPose(f.Hand));

        // A different index rules the pose out for this hand before any scoring, so the far worse
        // score of 1.05 now wins.
        aligned.poseIndex = 1;
        Assert.False(aligned.CanSetPose(f.Hand));
        Assert.Same(near, combiner.GetClosestPose(f.Hand));
    }

    /// <summary>
    /// The three heights lie within the ±0.25 range, so the pose should slide exactly to the hand.
    /// The side picks the front (-1, no turn) or the back (1, half a turn).
    /// </summary>
    [Theory]
    [InlineData(0.15f, -1f, 0.15f, 0f)]
    [InlineData(-0.2f, -1f, -0.2f, 0f)]
    [InlineData(0.05f, 1f, 0.05f, 180f)]
    public void An_advanced_pose_slides_and_turns_to_meet_the_hand(float handHeight, float side, float expectedRange, float expectedTurn)
    {
        GrabbablePoseAdvanced grip = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            var rod = HandFixture.Box(s, "Rod", new Vector3(0f, 1f, 0.3f));
            rod.Transform.LocalScale = new Vector3(0.3f, 6f, 0.3f);
            // The rod is scaled by 0.3 across, so the offset is divided by 0.3: -0.1 in local
            // units comes out as 3 cm in the world.
            grip = HandPoseRecipe.Palm(new Vector3(0f, 0f, -0.03f) / 0.3f, facing: Vector3.UnitZ, fingers: Vector3.UnitX)
                .Fitted()
                .AddTo<GrabbablePoseAdvanced>(rod.SceneObject);
            grip.minAngle = -180;
            grip.maxAngle = 180;
            grip.minRange = -0.25f;
            grip.maxRange = 0.25f;
        });
        f.Step();

        // The hand faces the rod from its front (−Z) or its back (+Z), at a height along it.
        var rodAt = new Vector3(0f, 1f, 0.3f);
        var facing = Quaternion.FromEuler(0f, side < 0f ? 0f : 180f, 0f) * HandFixture.PalmForward;
        // The hand is put 8 cm from the rod's axis, at z = 0.22 in front or z = 0.38 behind, and
        // faces it in both cases.
        f.Hand.Transform.SetPositionAndRotation(rodAt + new Vector3(0f, handHeight, 0.08f * side), facing);
        var before = f.Hand.Transform.Position;

        var data = grip.GetHandPoseData(f.Hand);

        // Asking for the pose is a query: whatever it tries out, the hand must be back exactly
        // where it was.
        Assert.Equal(before, f.Hand.Transform.Position);
        Assert.Equal(expectedRange, grip.lastRange, 3);
        // The sign is dropped because -180° and 180° are the same turn. An angle of -176, for
        // example, is 4° off and passes the 8° limit.
        Assert.InRange(MathF.Abs(MathF.Abs(grip.lastAngle) - expectedTurn), 0f, 8f);
        Assert.True(data.Fits(f.Hand));
    }

    [Fact]
    public void A_pose_made_for_another_hand_is_reported_once_and_the_hand_fits_itself_instead()
    {
        Grabbable box = null!;
        GrabbablePose shortPose = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.12f));
            shortPose = box.SceneObject.AddComponent<GrabbablePose>();
            // Three joints do not match this hand, so applying the data would leave joints without
            // a value.
            shortPose.rightPose = new HandPoseData { posePositions = new Vector3[3], poseRotations = new Quaternion[3] };
            shortPose.rightPoseSet = true;
        });
        f.Step(10);

        // Repeating the grab shows both halves of the rule: the hand falls back to its own fit
        // each time, yet the complaint is logged once.
        for (var i = 0; i < 3; i++)
        {
            f.GrabAndHold();
            Assert.True(f.Hand.grabbed);
            Assert.Null(f.Hand.grabPose);
            f.Hand.Release();
            f.Step(30);
        }

        var line = Assert.Single(f.VelmarErrors);
        Assert.Contains("skipped", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_held_pose_put_back_on_the_object_holds_it_again_as_it_was()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.12f)));
        f.Step(10);
        f.GrabAndHold();
        f.Step(20);
        var pose = f.Hand.GetHeldPose();
        // Stored in the box's space, so the comparison still holds if the box moves after the
        // release.
        var relative = box.Transform.InverseTransformPoint(f.Hand.Transform.Position);
        f.Hand.Release();
        f.Step(30);
        // Attached after the first grab and release, so the log holds just what SetHeldPose
        // raises.
        var recorder = new EventRecorder().Watch(f.Hand);

        f.Hand.SetHeldPose(pose, box);

        // No step runs after SetHeldPose, so the hold is complete when it returns. The usual grab
        // events still fire, but no trigger event does.
        Assert.Equal(["OnBeforeGrabbed Box", "OnGrabbed Box"], recorder.Take());
        Assert.True(f.Hand.grabbed);
        Assert.Equal([f.Hand], box.heldBy);
        Assert.True(f.Hand.heldJoint.Exists());
        Assert.True(Vector3.Distance(relative, box.Transform.InverseTransformPoint(f.Hand.Transform.Position)) < 0.001f);
    }

    /// <summary>
    /// Starts from the hand's present pose and then overrides offset and rotation, so two poses
    /// made this way differ in just the values being scored.
    /// </summary>
    private static HandPoseData PoseAt(Hand hand, Transform node, Vector3 offset, Quaternion rotation)
    {
        var data = new HandPoseData(hand, node)
        {
            handOffset = offset,
            localQuaternionOffset = rotation,
        };
        return data;
    }
}
