using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Interaction.Core.Poses;

/// <summary>
/// A saved grab pose that may turn about an axis and slide along it: the stored pose is turned about
/// <see cref="up"/> (in the pivot's frame, through the pivot) within [<see cref="minAngle"/>, <see cref="maxAngle"/>]
/// degrees and slid along it within [<see cref="minRange"/>, <see cref="maxRange"/>] metres to the placement nearest
/// the hand, so a rod, a handle or a rim can be held anywhere around and along it.
/// </summary>
public class GrabbablePoseAdvanced : GrabbablePose
{
    /// <summary>The pivot of the turn and slide; this node when none.</summary>
    public Transform? centerObject;

    /// <summary>The axis of freedom in the pivot's frame (one of x, y, z).</summary>
    public Vector3 up = Vector3.UnitY;

    /// <summary>Also try the pose flipped 180° about the axis square to <see cref="up"/>, for a grip from the other side.</summary>
    public bool useInvertPose;

    /// <summary>Lowest turn (degrees) about <see cref="up"/>.</summary>
    public int minAngle;

    /// <summary>Highest turn (degrees) about <see cref="up"/>.</summary>
    public int maxAngle;

    /// <summary>Lowest slide (m) along <see cref="up"/>.</summary>
    public float minRange;

    /// <summary>Highest slide (m) along <see cref="up"/>.</summary>
    public float maxRange;

    /// <summary>The hand's position (world) when the pose was last computed.</summary>
    public Vector3 pregrabPos;

    /// <summary>The hand's rotation (world) when the pose was last computed.</summary>
    public Quaternion pregrabRot = Quaternion.Identity;

    /// <summary>Inspector aid: a turn to preview.</summary>
    public float testAngle;

    /// <summary>Inspector aid: a slide to preview.</summary>
    public float testRange;

    /// <summary>The turn (degrees) chosen the last time.</summary>
    public float lastAngle;

    /// <summary>The slide (m) chosen the last time.</summary>
    public float lastRange;

    /// <summary>At creation the linked poses switch off and the limits are put in order (min ≤ max).</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (minAngle > maxAngle)
        {
            (minAngle, maxAngle) = (maxAngle, minAngle);
        }

        if (minRange > maxRange)
        {
            (minRange, maxRange) = (maxRange, minRange);
        }
    }

    /// <summary>
    /// The stored pose for the hand's side, turned and slid to where it lies nearest the hand now (position error in
    /// metres plus rotation error / 180°): a coarse search of ten turns across the range, a fine one of ten around the
    /// best, the flipped pose tried as well with <see cref="useInvertPose"/>, then ten slides along the axis. The hand
    /// is left as it was.
    /// </summary>
    public override HandPoseData GetHandPoseData(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var stored = StoredPose(hand);
        var handNode = hand.Transform;
        pregrabPos = handNode.Position;
        pregrabRot = handNode.Rotation;

        // Where the stored pose puts the hand, as a rigid offset from the pivot.
        var pivot = centerObject.Exists() ? centerObject : Transform;
        var pivotPosition = pivot.Position;
        var pivotRotation = pivot.Rotation;
        stored.SetPosition(hand, Transform);
        var inversePivot = Quaternion.Inverse(pivotRotation);
        var offset = Vector3.Transform(handNode.Position - pivotPosition, inversePivot);
        var turn = Quaternion.Normalize(inversePivot * handNode.Rotation);
        handNode.SetPositionAndRotation(pregrabPos, pregrabRot);

        var axis = Vector3.Transform(up, pivotRotation).NormalizedOrZero();
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        var step = (MathF.Abs(minAngle) + MathF.Abs(maxAngle)) / 10f;
        if (step <= 0f)
        {
            step = 1f;
        }

        var best = Search(pivotPosition, pivotRotation, axis, offset, turn, Quaternion.Identity, step);
        if (useInvertPose)
        {
            var flipped = Search(pivotPosition, pivotRotation, axis, offset, turn, Quaternion.CreateFromAxisAngle(FlipAxis(), MathF.PI), step);
            if (flipped.Score < best.Score)
            {
                best = flipped;
            }
        }

        var container = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, best.Angle * MathX.Deg2Rad) * pivotRotation * best.Flip);
        var slide = 0f;
        if (minRange != 0f || maxRange != 0f)
        {
            var nearest = float.PositiveInfinity;
            for (var i = 0; i < 10; i++)
            {
                var along = MathX.Lerp(minRange, maxRange, i / 10f);
                var distance = Vector3.Distance(pivotPosition + axis * along + Vector3.Transform(offset, container), pregrabPos);
                if (distance < nearest)
                {
                    nearest = distance;
                    slide = along;
                }
            }
        }

        lastAngle = best.Angle;
        lastRange = slide;
        handNode.SetPositionAndRotation(
            pivotPosition + axis * slide + Vector3.Transform(offset, container),
            Quaternion.Normalize(container * turn));

        // The result carries the stored fingers; only the hand's placement is new.
        var result = new HandPoseData(hand, Transform)
        {
            posePositions = stored.posePositions,
            poseRotations = stored.poseRotations,
        };
        handNode.SetPositionAndRotation(pregrabPos, pregrabRot);
        return result;
    }

    private (float Angle, float Score, Quaternion Flip) Search(Vector3 pivotPosition, Quaternion pivotRotation, Vector3 axis,
        Vector3 offset, Quaternion turn, Quaternion flip, float step)
    {
        var bestAngle = (float)minAngle;
        var bestScore = float.PositiveInfinity;
        for (var angle = (float)minAngle; angle <= maxAngle + 1e-4f; angle += step)
        {
            Score(angle, ref bestAngle, ref bestScore);
        }

        var around = bestAngle;
        for (var angle = around - step / 2f; angle < around + step / 2f - 1e-4f; angle += step / 10f)
        {
            Score(angle, ref bestAngle, ref bestScore);
        }

        return (bestAngle, bestScore, flip);

        void Score(float angle, ref float bestA, ref float bestS)
        {
            var container = Quaternion.CreateFromAxisAngle(axis, angle * MathX.Deg2Rad) * pivotRotation * flip;
            var position = pivotPosition + Vector3.Transform(offset, container);
            var rotation = container * turn;
            var score = Vector3.Distance(position, pregrabPos) + Quaternion.AngleBetween(rotation, pregrabRot) / 180f;
            if (score < bestS)
            {
                bestS = score;
                bestA = angle;
            }
        }
    }

    /// <summary>The pivot-frame axis the inverted pose turns 180° about: y for an x axis of freedom, x for y, z for z.</summary>
    private Vector3 FlipAxis()
    {
        var a = Vector3.Abs(up);
        if (a.X >= a.Y && a.X >= a.Z)
        {
            return Vector3.UnitY;
        }

        return a.Y >= a.Z ? Vector3.UnitX : Vector3.UnitZ;
    }
}
