/*
 * Carries a hand into and out of trigger volumes and checks which pose its fingers end up in. A
 * pose is made by bending the loaded hand, capturing it with GetHandPose and storing it in the
 * area, so the areas can be filled only after Load and before the hand enters. Follow then moves
 * the hand, with more steps than the transition needs, and the rotation of one joint of fingers[1]
 * stands for the whole pose.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Tests.Interaction;

/// <summary>A free hand inside a pose area takes its pose and gives it back on leaving.</summary>
public sealed class PoseAreaTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_free_hand_takes_the_areas_pose_and_a_holding_hand_ignores_it(bool holding)
    {
        HandPoseArea area = null!;
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            var obj = s.CreateObject("Pose Area", new Vector3(0f, 1f, 0.4f), Quaternion.Identity);
            var volume = obj.AddComponent<BoxCollider>();
            volume.Size = new Vector3(0.3f);
            volume.IsTrigger = true;
            area = obj.AddComponent<HandPoseArea>();
            area.transitionTime = 0.1f;
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f));
        });
        f.Step();
        f.Hand.CloseHand();
        area.rightPose = f.Hand.GetHandPose();
        area.rightPoseSet = true;
        // Recorded while the hand is closed, as the rotation that the area should bring back after
        // OpenHand.
        var closed = f.Hand.fingers[1].fingerJoints[1].LocalRotation;
        f.Hand.OpenHand();
        if (holding)
        {
            f.Hold(box);
        }

        f.Follow.Position = new Vector3(0f, 1f, 0.4f);
        // Thirty steps are a third of a second, over three times the 0.1 s transition, which
        // leaves time for the hand to travel there first.
        f.Step(30);

        var joint = f.Hand.fingers[1].fingerJoints[1];
        if (holding)
        {
            // Both sides must stay unlinked: the hand names no area and the area lists no hand.
            Assert.Null(f.Hand.handPoseArea);
            Assert.Empty(area.posingHands);
            return;
        }

        Assert.Same(area, f.Hand.handPoseArea);
        Assert.Equal([f.Hand], area.posingHands);
        Assert.True(Quaternion.AngleBetween(closed, joint.LocalRotation) < 0.1f);

        f.Follow.Position = new Vector3(0f, 1f, 0f);
        f.Step(30);
        Assert.Null(f.Hand.handPoseArea);
        Assert.Empty(area.posingHands);
        // This shows only that the joint has turned more than 10 degrees away from the area's
        // pose; the exact return is checked in the test with two areas.
        Assert.True(Quaternion.AngleBetween(closed, joint.LocalRotation) > 10f);
    }

    [Fact]
    public void Two_areas_entered_in_turn_give_back_the_pose_from_before_the_first()
    {
        HandPoseArea first = null!;
        HandPoseArea second = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            // With a depth of 0.2 the first volume spans z 0.3 to 0.5 and the second 0.45 to 0.65,
            // so they overlap and the hand enters the second before it has left the first.
            first = Area(s, "First", new Vector3(0f, 1f, 0.4f));
            second = Area(s, "Second", new Vector3(0f, 1f, 0.55f));
        });
        f.Step();
        f.Hand.CloseHand();
        first.rightPose = f.Hand.GetHandPose();
        f.Hand.SetHandPose(first.rightPose);
        var index = f.Hand.fingers[1].fingerJoints[1];
        // Gives the second pose a different bend in the very finger that is watched, so the two
        // areas' poses can be told apart.
        f.Hand.fingers[1].SetFingerBend(0.5f);
        second.rightPose = f.Hand.GetHandPose();
        first.rightPoseSet = second.rightPoseSet = true;
        f.Hand.OpenHand();
        f.Step(5);
        // Taken after five steps with the hand open and outside both areas; this is what must come
        // back at the end.
        var before = index.LocalRotation;

        // By the hand's position, 0.35 is in the first area only, 0.5 is at the first one's far
        // edge and inside the second, and 0.6 is in the second only.
        foreach (var (z, area) in new[] { (0.35f, first), (0.5f, second), (0.6f, second) })
        {
            f.Follow.Position = new Vector3(0f, 1f, z);
            f.Step(20);
            Assert.Same(area, f.Hand.handPoseArea);
        }

        f.Follow.Position = new Vector3(0f, 1f, 1.5f);
        f.Step(30);

        Assert.Null(f.Hand.handPoseArea);
        // Had the second area remembered the pose in force on entering it, the hand would end up
        // closed here.
        Assert.True(Quaternion.AngleBetween(before, index.LocalRotation) < 0.5f);
    }

    private static HandPoseArea Area(Scene scene, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        var volume = obj.AddComponent<BoxCollider>();
        volume.Size = new Vector3(0.3f, 0.3f, 0.2f);
        volume.IsTrigger = true;
        var area = obj.AddComponent<HandPoseArea>();
        area.transitionTime = 0.05f;
        return area;
    }
}
