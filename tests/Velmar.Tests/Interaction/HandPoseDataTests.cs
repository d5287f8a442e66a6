/*
 * Exercises pose records without any grab. One test blends two hand-made poses in memory; the
 * other saves the loaded hand's pose against a scene node, rescales the node and applies the pose
 * again.
 */
using System.Numerics;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Tests.Interaction;

/// <summary>Pose records: blending clamps to its ends, and offsets live in the reference node's scaled frame.</summary>
public sealed class HandPoseDataTests
{
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Blending_clamps_the_point_to_the_two_poses(float point, float expected)
    {
        // The poses differ by one unit in the offset's X and one in the joint position's Y, so
        // both read back as the clamped blend point itself: 1.7 gives 1 and 0.25 gives 0.25.
        var from = new HandPoseData { handOffset = Vector3.Zero, posePositions = [Vector3.Zero], poseRotations = [Quaternion.Identity] };
        var to = new HandPoseData { handOffset = Vector3.UnitX, posePositions = [Vector3.UnitY], poseRotations = [Quaternion.Identity] };

        var between = HandPoseData.LerpPose(from, to, point);

        Assert.Equal(expected, between.handOffset.X, 5);
        Assert.Equal(expected, between.posePositions[0].Y, 5);
    }

    [Fact]
    public void A_pose_saved_on_a_node_scaled_twice_sits_at_half_the_distance_once_the_node_is_back_to_scale_one()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            var node = s.CreateObject("Node", new Vector3(0f, 1f, 0.2f), Quaternion.Identity).Transform;
            node.LocalScale = new Vector3(2f);
        });
        var reference = f.Scene.Find("Node")!.Transform;
        var pose = new HandPoseData(f.Hand, reference);
        // Taken while the node still has scale 2. About 0.2 m is stored as 0.1 in the node's
        // units, and at scale 1 that places the hand 0.1 m away.
        var distance = Vector3.Distance(f.Hand.Transform.Position, reference.Position);

        reference.LocalScale = Vector3.One;
        pose.SetPose(f.Hand, reference);

        Assert.Equal(distance / 2f, Vector3.Distance(f.Hand.Transform.Position, reference.Position), 4);
    }
}
