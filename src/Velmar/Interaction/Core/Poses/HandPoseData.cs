using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Interaction.Core.Poses;

/// <summary>
/// A hand pose: the hand's position and rotation relative to a reference node R (in R's frame including its lossy
/// scale), and the local pose of every finger node in walk order (for each finger in the hand's order, the finger's
/// node, then its descendants depth first in child order). A value record; copies share the two arrays.
/// </summary>
public struct HandPoseData
{
    /// <summary>Hand position relative to the reference node, in its scaled frame.</summary>
    public Vector3 handOffset;

    /// <summary>Legacy Euler form (degrees) of <see cref="localQuaternionOffset"/>; converted whenever the pose is applied or its rotation read.</summary>
    public Vector3 rotationOffset;

    /// <summary>Hand rotation relative to the reference node.</summary>
    public Quaternion localQuaternionOffset = Quaternion.Identity;

    /// <summary>Local position of every finger node in walk order.</summary>
    public Vector3[] posePositions = [];

    /// <summary>Local rotation of every finger node in walk order.</summary>
    public Quaternion[] poseRotations = [];

    /// <summary>An empty pose (identity rotation, no finger nodes).</summary>
    public HandPoseData()
    {
    }

    /// <summary>The hand's pose relative to <paramref name="grabbable"/>'s node.</summary>
    public HandPoseData(HandBase hand, Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        SavePose(hand, grabbable.Transform);
    }

    /// <summary>The hand's pose relative to <paramref name="relativeTo"/>.</summary>
    public HandPoseData(HandBase hand, Transform? relativeTo) => SavePose(hand, relativeTo);

    /// <summary>The hand's pose with its own local position and rotation as the offset.</summary>
    public HandPoseData(HandBase hand) => SavePose(hand, null);

    /// <summary>A copy (sharing the arrays).</summary>
    public HandPoseData(HandPoseData data)
    {
        this = data;
    }

    /// <summary>
    /// Records <paramref name="hand"/> relative to <paramref name="relativeTo"/> (its local pose when none) and the
    /// local pose of every finger node; <see cref="rotationOffset"/> becomes zero. The record gets new arrays.
    /// </summary>
    public void SavePose(HandBase hand, Transform? relativeTo)
    {
        ArgumentNullException.ThrowIfNull(hand);
        posePositions = [];
        poseRotations = [];
        Capture(hand, relativeTo);
    }

    /// <summary>
    /// As <see cref="SavePose"/>, but into this record's own arrays when they already have the hand's node count (a
    /// record kept for repeated captures allocates nothing then). Copies made earlier share those arrays and change with it.
    /// </summary>
    public void Capture(HandBase hand, Transform? relativeTo)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var node = hand.Transform;
        if (relativeTo.Exists())
        {
            var inverse = Quaternion.Inverse(relativeTo.Rotation);
            handOffset = Vector3.Transform(node.Position - relativeTo.Position, inverse) / SafeScale(relativeTo.LossyScale);
            localQuaternionOffset = Quaternion.Normalize(inverse * node.Rotation);
        }
        else
        {
            handOffset = node.LocalPosition;
            localQuaternionOffset = node.LocalRotation;
        }

        rotationOffset = Vector3.Zero;
        var nodes = hand.FingerNodeWalk();
        if (posePositions.Length != nodes.Count || poseRotations.Length != nodes.Count)
        {
            posePositions = new Vector3[nodes.Count];
            poseRotations = new Quaternion[nodes.Count];
        }

        for (var i = 0; i < nodes.Count; i++)
        {
            posePositions[i] = nodes[i].LocalPosition;
            poseRotations[i] = nodes[i].LocalRotation;
        }
    }

    /// <summary>True when the record has a local pose for every finger node of <paramref name="hand"/>.</summary>
    public readonly bool Fits(HandBase hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var count = hand.FingerNodeWalk().Count;
        return posePositions.Length >= count && poseRotations.Length >= count;
    }

    /// <summary>Places the hand at the recorded offset from <paramref name="relativeTo"/> (when both exist), then poses the fingers.</summary>
    public void SetPose(HandBase? hand, Transform? relativeTo)
    {
        ConvertLegacyRotation();
        SetPosition(hand, relativeTo);
        SetFingerPose(hand, relativeTo);
    }

    /// <summary>
    /// Poses only the finger nodes, in walk order. A record with fewer entries than the hand has finger nodes was made
    /// for another hand: it is skipped (the fingers keep their pose) and reported once.
    /// </summary>
    public readonly void SetFingerPose(HandBase? hand, Transform? relativeTo)
    {
        if (!hand.Exists())
        {
            return;
        }

        var nodes = hand.FingerNodeWalk();
        var count = Math.Min(posePositions.Length, poseRotations.Length);
        if (count < nodes.Count)
        {
            VelmarReport.Once(hand, "short pose", $"A pose with {count} finger nodes was applied to hand '{hand.Name}', which has {nodes.Count}; the pose is skipped.");
            return;
        }

        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];

            // An unchanged node is not written: every write re-syncs the hand body's colliders.
            if (node.LocalPosition != posePositions[i] || node.LocalRotation != poseRotations[i])
            {
                node.SetLocalPositionAndRotation(posePositions[i], poseRotations[i]);
            }
        }
    }

    /// <summary>Places only the hand (position and rotation) at the recorded offset from <paramref name="relativeTo"/>.</summary>
    public void SetPosition(HandBase? hand, Transform? relativeTo)
    {
        ConvertLegacyRotation();
        if (!hand.Exists() || !relativeTo.Exists())
        {
            return;
        }

        var position = relativeTo.Position + Vector3.Transform(handOffset * relativeTo.LossyScale, relativeTo.Rotation);
        hand.Transform.SetPositionAndRotation(position, Quaternion.Normalize(relativeTo.Rotation * localQuaternionOffset));
    }

    /// <summary>The hand's rotation relative to the reference node (after the legacy conversion).</summary>
    public Quaternion GetRotationOffset()
    {
        ConvertLegacyRotation();
        return localQuaternionOffset;
    }

    /// <summary>
    /// The pose between <paramref name="from"/> and <paramref name="to"/> at clamp01(<paramref name="point"/>): linear
    /// in positions, normalised linear in rotations; arrays of <paramref name="from"/>'s length.
    /// </summary>
    public static HandPoseData LerpPose(HandPoseData from, HandPoseData to, float point)
    {
        var into = new HandPoseData
        {
            posePositions = new Vector3[from.posePositions.Length],
            poseRotations = new Quaternion[from.poseRotations.Length],
        };
        LerpPose(ref into, from, to, point);
        return into;
    }

    /// <summary>As <see cref="LerpPose(HandPoseData, HandPoseData, float)"/>, into <paramref name="into"/>'s arrays (resized when too short).</summary>
    public static void LerpPose(ref HandPoseData into, HandPoseData from, HandPoseData to, float point)
    {
        var t = MathX.Clamp01(point);
        into.rotationOffset = Vector3.Zero;
        into.handOffset = Vector3.Lerp(from.handOffset, to.handOffset, t);
        into.localQuaternionOffset = Quaternion.Nlerp(from.GetRotationOffset(), to.GetRotationOffset(), t);
        if (into.posePositions.Length != from.posePositions.Length)
        {
            into.posePositions = new Vector3[from.posePositions.Length];
        }

        if (into.poseRotations.Length != from.poseRotations.Length)
        {
            into.poseRotations = new Quaternion[from.poseRotations.Length];
        }

        for (var i = 0; i < from.posePositions.Length; i++)
        {
            into.posePositions[i] = i < to.posePositions.Length ? Vector3.Lerp(from.posePositions[i], to.posePositions[i], t) : from.posePositions[i];
        }

        for (var i = 0; i < from.poseRotations.Length; i++)
        {
            into.poseRotations[i] = i < to.poseRotations.Length ? Quaternion.Nlerp(from.poseRotations[i], to.poseRotations[i], t) : from.poseRotations[i];
        }
    }

    /// <summary>The hand's finger nodes in walk order.</summary>
    public static List<Transform> FingerNodes(HandBase hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var nodes = new List<Transform>();
        foreach (var finger in hand.fingers)
        {
            if (finger.Exists())
            {
                Walk(finger.Transform, nodes);
            }
        }

        return nodes;
    }

    internal static void Walk(Transform node, List<Transform> nodes)
    {
        nodes.Add(node);
        foreach (var child in node.Children)
        {
            Walk(child, nodes);
        }
    }

    private void ConvertLegacyRotation()
    {
        if (rotationOffset != Vector3.Zero)
        {
            localQuaternionOffset = Quaternion.FromEuler(rotationOffset);
            rotationOffset = Vector3.Zero;
        }
    }

    private static Vector3 SafeScale(Vector3 scale) => new(
        MathF.Abs(scale.X) > 1e-9f ? scale.X : 1f,
        MathF.Abs(scale.Y) > 1e-9f ? scale.Y : 1f,
        MathF.Abs(scale.Z) > 1e-9f ? scale.Z : 1f);
}
