using System.Numerics;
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
        var closed = f.Hand.fingers[1].fingerJoints[1].LocalRotation;
        f.Hand.OpenHand();
        if (holding)
        {
            f.Hold(box);
        }

        f.Follow.Position = new Vector3(0f, 1f, 0.4f);
        f.Step(30);

        var joint = f.Hand.fingers[1].fingerJoints[1];
        if (holding)
        {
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
        Assert.True(Quaternion.AngleBetween(closed, joint.LocalRotation) > 10f);
    }
}
