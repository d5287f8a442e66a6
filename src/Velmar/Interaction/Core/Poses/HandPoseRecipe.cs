using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Interaction.Core.Poses;

/// <summary>
/// A saved grab pose declared in scene code instead of recorded with editor tools: where the palm sits on the object
/// and how far each finger curls. The palm is given in the frame of the pose's node (the node a
/// <see cref="GrabbablePose"/> sits on): its centre as a child's local position, the direction out of the palm (toward
/// the object) and the direction the fingers point. Curls are per finger in the hand's finger order (thumb first on
/// the framework's rig), 0 open to 1 closed; a finger without a curl is fitted instead: it bends from open until its
/// tip touches the object (<see cref="Finger.BendFingerUntilHit"/>). The recipe becomes a <see cref="HandPoseData"/>
/// the first time a hand asks the pose for its data, and that record is kept.
/// </summary>
/// <example>
/// A mug handle held from the side, fingers through the handle, and a rod held anywhere along its length:
/// <code>
/// HandPoseRecipe.Palm(at: new(0.075f, 0f, 0f), facing: -Vector3.UnitX, fingers: Vector3.UnitY)
///     .Curls(0.35f, 0.75f, 0.8f, 0.8f, 0.85f)
///     .AddTo(mugHandle);
/// var grip = HandPoseRecipe.Palm(at: new(0f, 0f, -0.03f), facing: Vector3.UnitZ, fingers: Vector3.UnitX)
///     .Fitted()
///     .AddTo&lt;GrabbablePoseAdvanced&gt;(rod);
/// grip.minRange = -0.3f; grip.maxRange = 0.3f;
/// </code>
/// </example>
public sealed class HandPoseRecipe
{
    private HandPoseRecipe(Vector3 palmPosition, Vector3 palmForward, Vector3 fingerDirection, float[]? curls)
    {
        this.palmPosition = palmPosition;
        this.palmForward = palmForward;
        this.fingerDirection = fingerDirection;
        this.curls = curls;
    }

    /// <summary>The palm's centre in the pose node's local frame (as a child's local position, so the node's scale applies).</summary>
    public Vector3 palmPosition;

    /// <summary>The direction out of the palm, toward the object, in the pose node's frame.</summary>
    public Vector3 palmForward;

    /// <summary>The direction the fingers point, in the pose node's frame (made square to <see cref="palmForward"/>).</summary>
    public Vector3 fingerDirection;

    /// <summary>The curl of each finger (0..1) in the hand's finger order, or none for fingers fitted to the object.</summary>
    public float[]? curls;

    /// <summary>
    /// A recipe with the palm centred at <paramref name="at"/>, facing <paramref name="facing"/> (out of the palm,
    /// toward the object) with the fingers toward <paramref name="fingers"/>, all in the pose node's local frame; every
    /// finger fitted until more is said.
    /// </summary>
    public static HandPoseRecipe Palm(Vector3 at, Vector3 facing, Vector3 fingers) => new(at, facing, fingers, null);

    /// <summary>The same palm with fixed finger curls (0 open .. 1 closed, thumb first); fingers beyond the list are fitted.</summary>
    public HandPoseRecipe Curls(params float[] perFinger) => new(palmPosition, palmForward, fingerDirection, [.. perFinger]);

    /// <summary>The same palm with every finger fitted: it bends until its tip touches the object.</summary>
    public HandPoseRecipe Fitted() => new(palmPosition, palmForward, fingerDirection, null);

    /// <summary>
    /// The recipe for the other hand: its mirror image across the pose node's local X = 0 plane (the framework's left
    /// hand is the right one mirrored), with the same curls.
    /// </summary>
    public HandPoseRecipe Mirrored()
    {
        static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
        return new(M(palmPosition), M(palmForward), M(fingerDirection), curls is null ? null : [.. curls]);
    }

    /// <summary>
    /// Puts a <see cref="GrabbablePose"/> on <paramref name="node"/> (an object of the grabbable or one of its
    /// children) with this recipe for the right hand and <paramref name="left"/> (this one mirrored when none) for the
    /// left; see <see cref="AddTo{T}(SceneObject, HandPoseRecipe?)"/>.
    /// </summary>
    public GrabbablePose AddTo(SceneObject node, HandPoseRecipe? left = null) => AddTo<GrabbablePose>(node, left);

    /// <summary>
    /// Puts a pose component of kind <typeparamref name="T"/> on <paramref name="node"/> with this recipe for the right
    /// hand and <paramref name="left"/> (this one mirrored when none) for the left, and returns it for further
    /// settings. Call it from a scene builder, or later: a grabbable that has already started registers the pose at once.
    /// </summary>
    public T AddTo<T>(SceneObject node, HandPoseRecipe? left = null) where T : GrabbablePose, new()
    {
        ArgumentNullException.ThrowIfNull(node);
        var pose = node.AddComponent<T>();
        pose.rightRecipe = this;
        pose.leftRecipe = left ?? Mirrored();
        if (node.GetComponentInParent<Grabbable>() is { } grabbable && grabbable.poseCombiner.Exists())
        {
            grabbable.poseCombiner.AddPose(pose);
        }

        return pose;
    }

    /// <summary>
    /// Makes the pose record for <paramref name="hand"/> relative to <paramref name="node"/>: the hand is put where
    /// the recipe places its palm, its fingers take their curls or are fitted to <paramref name="owner"/> (on the
    /// "Grabbing" layer meanwhile), the pose is recorded, and hand and fingers go back as they were.
    /// </summary>
    public HandPoseData Bake(Hand hand, Transform node, Grabbable? owner)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(node);
        var handNode = hand.Transform;
        var keptPosition = handNode.Position;
        var keptRotation = handNode.Rotation;
        var keptFingers = new HandPoseData(hand);
        var keptBends = new (float Bend, float Current, float LastHit)[hand.fingers.Length];
        for (var i = 0; i < hand.fingers.Length; i++)
        {
            if (hand.fingers[i] is { } finger && finger.Exists())
            {
                keptBends[i] = (finger.bend, finger.currBendOffset, finger.lastHitBend);
            }
        }

        PlaceHand(hand, node);
        var fitted = false;
        for (var i = 0; i < hand.fingers.Length; i++)
        {
            var finger = hand.fingers[i];
            if (!finger.Exists())
            {
                continue;
            }

            if (curls is { } given && i < given.Length)
            {
                finger.SetFingerBend(MathX.Clamp01(given[i]));
            }
            else
            {
                fitted = true;
            }
        }

        if (fitted)
        {
            FitFingers(hand, owner);
        }

        var data = new HandPoseData(hand, node);
        handNode.SetPositionAndRotation(keptPosition, keptRotation);
        keptFingers.SetFingerPose(hand, null);
        for (var i = 0; i < hand.fingers.Length; i++)
        {
            if (hand.fingers[i] is { } finger && finger.Exists())
            {
                (finger.bend, finger.currBendOffset, finger.lastHitBend) = keptBends[i];
            }
        }

        return data;
    }

    /// <summary>Puts the hand so that its palm sits where the recipe says, relative to <paramref name="node"/> (world).</summary>
    private void PlaceHand(Hand hand, Transform node)
    {
        var handNode = hand.Transform;
        var palm = hand.palmTransform.Exists() ? hand.palmTransform : handNode;
        var palmInHandRotation = Quaternion.Normalize(Quaternion.Inverse(handNode.Rotation) * palm.Rotation);
        var palmInHandPosition = Vector3.Transform(palm.Position - handNode.Position, Quaternion.Inverse(handNode.Rotation));
        var forward = palmForward.NormalizedOrZero();
        if (forward == Vector3.Zero)
        {
            forward = Vector3.UnitZ;
        }

        var up = fingerDirection - Vector3.Dot(fingerDirection, forward) * forward;
        if (up.LengthSquared() < 1e-10f)
        {
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        }

        var palmRotation = Quaternion.Normalize(node.Rotation * Quaternion.LookRotation(forward, Vector3.Normalize(up)));
        var palmPositionWorld = node.TransformPoint(palmPosition);
        var handRotation = Quaternion.Normalize(palmRotation * Quaternion.Inverse(palmInHandRotation));
        handNode.SetPositionAndRotation(palmPositionWorld - Vector3.Transform(palmInHandPosition, handRotation), handRotation);
    }

    /// <summary>The fingers without a curl bend from open until they touch <paramref name="owner"/>.</summary>
    private void FitFingers(Hand hand, Grabbable? owner)
    {
        var scene = hand.Scene;
        var grabbingLayer = scene.Layers.NameToLayer(Hand.grabbingLayerName);
        var layerNode = owner is null ? null : owner.body.Exists() ? owner.body.Transform : owner.Transform;
        var oldLayer = layerNode?.SceneObject.Layer ?? 0;
        var swap = layerNode is not null && grabbingLayer >= 0;
        if (swap)
        {
            owner!.SetLayerRecursive(layerNode!, oldLayer, grabbingLayer);
        }

        try
        {
            var mask = swap ? LayerMask.Of(grabbingLayer) : ~hand.handLayers;
            for (var i = 0; i < hand.fingers.Length; i++)
            {
                var finger = hand.fingers[i];
                if (finger.Exists() && (curls is null || i >= curls.Length))
                {
                    finger.BendFingerUntilHit(hand.fingerBendSteps, mask);
                }
            }
        }
        finally
        {
            if (swap && owner.Exists())
            {
                owner.SetLayerRecursive(layerNode!, grabbingLayer, oldLayer);
            }
        }
    }
}
