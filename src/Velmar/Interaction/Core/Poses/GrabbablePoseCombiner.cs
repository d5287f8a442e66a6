using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Interaction.Core.Poses;

/// <summary>The saved poses of one grabbable, and the choice of the closest one for a hand.</summary>
public sealed class GrabbablePoseCombiner : Component
{
    /// <summary>The registered poses (no duplicates).</summary>
    public List<GrabbablePose> poses = [];

    /// <summary>The last pose data examined.</summary>
    public HandPoseData pose = new();

    /// <summary>True when any registered pose can pose the hand now.</summary>
    public bool CanSetPose(Hand hand)
    {
        foreach (var p in poses)
        {
            if (p.Exists() && p.CanSetPose(hand))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Registers a pose once.</summary>
    public void AddPose(GrabbablePose grabbablePose)
    {
        if (grabbablePose.Exists() && !poses.Contains(grabbablePose))
        {
            poses.Add(grabbablePose);
        }
    }

    /// <summary>Number of registered poses.</summary>
    public int PoseCount() => poses.Count;

    /// <summary>
    /// Among the poses that can pose the hand, the one whose hand placement is nearest: distance (m) / position weight +
    /// angle (degrees) / 90 / rotation weight; ties keep the earlier pose. Ask only after <see cref="CanSetPose"/>.
    /// </summary>
    public GrabbablePose? GetClosestPose(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        GrabbablePose? best = null;
        var bestScore = float.PositiveInfinity;
        var handPosition = hand.Transform.Position;
        var handRotation = hand.Transform.Rotation;
        foreach (var p in poses)
        {
            if (!p.Exists() || !p.CanSetPose(hand))
            {
                continue;
            }

            pose = p.GetHandPoseData(hand);
            var node = p.Transform;

            // The pose's placement at the node's position and scale, without the node's rotation.
            var placed = node.Position + pose.handOffset * node.LossyScale;
            var score = Vector3.Distance(handPosition, placed) / p.positionWeight
                + Quaternion.AngleBetween(handRotation, pose.GetRotationOffset()) / 90f / p.rotationWeight;
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
            }
        }

        return best;
    }
}
