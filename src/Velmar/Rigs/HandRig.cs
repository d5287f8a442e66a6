using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Rigs;

/// <summary>
/// A procedural physics hand as built by <see cref="Build"/>: no model files. The hand object carries the body, the
/// palm collider and the <see cref="Velmar.Interaction.Core.Hand"/>; under it sit the palm node, the drawn palm and
/// cuff, and five fingers (thumb, index, middle, ring, pinky), each a chain of three bone nodes with a capsule mesh
/// and a capsule collider on each, ending in a tip node.
/// </summary>
/// <remarks>
/// The hand's frame: origin at the centre of the palm, +Z from the wrist toward the fingers, +Y out of the back of
/// the hand. The palm node's forward axis points out of the palm (−Y of the hand), its up axis toward the fingers. A
/// right hand has its thumb on −X; the left hand is the right one mirrored across the hand's X = 0 plane (positions
/// x → −x, rotations mirrored alike), so with the same target pose the two are mirror images. Every object of the hand
/// is on the "Hand" layer. Each finger stores an open pose (relaxed, nearly straight) and a closed pose (a fist).
/// </remarks>
/// <param name="Hand">The hand component.</param>
/// <param name="Body">The hand's rigid body (on the hand object).</param>
/// <param name="Root">The hand object's node.</param>
/// <param name="Palm">The palm node (<c>palmTransform</c>).</param>
/// <param name="Fingers">The fingers, thumb first.</param>
/// <param name="Follow">The target the hand chases (<c>follow</c>), or <c>null</c> when none was given.</param>
public sealed record HandRig(Hand Hand, RigidBody Body, Transform Root, Transform Palm, IReadOnlyList<Finger> Fingers, Transform? Follow)
{
    /// <summary>Number of bones in each finger.</summary>
    public const int BonesPerFinger = 3;

    /// <summary>
    /// Builds a hand in <paramref name="scene"/> under <paramref name="parent"/> (the scene root when null; the hand's
    /// movement target is created under the same parent, so give the parent that locomotion moves, never the tracked
    /// target itself). With a <paramref name="follow"/> target the hand chases it and starts on its pose. The scene
    /// must have the framework's layers (<see cref="VelmarSceneSetup.Apply"/>); without a "Hand" layer the hand stays
    /// on "Default". Works inside a scene builder and at run time: the hand wakes up only once it is complete.
    /// </summary>
    public static HandRig Build(Scene scene, bool left, Transform? follow = null, Transform? parent = null, HandRigOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new HandRigOptions();
        var skin = options.Skin ?? HandRigOptions.NewSkin();
        var nail = options.Nail ?? HandRigOptions.NewNail();
        var layer = scene.Layers.NameToLayer(VelmarLayers.HandName) is var l and >= 0 ? l : VelmarLayers.Default;
        var side = left ? -1f : 1f;

        var root = scene.CreateObject(left ? "Left Hand" : "Right Hand", parent);
        // Assembled switched off: the hand, fingers and body find each other at creation, which at run time would
        // otherwise happen inside the first AddComponent.
        root.SetActive(false);
        root.Layer = layer;
        if (follow is not null)
        {
            root.Transform.SetPositionAndRotation(follow.Position, follow.Rotation);
        }

        var palmShape = HandProportions.PalmHalfExtents;
        var palmCollider = root.AddComponent<BoxCollider>();
        palmCollider.Size = palmShape * 2f;

        var body = root.AddComponent<RigidBody>();
        body.Mass = options.Mass;
        body.UseGravity = false;
        body.Interpolation = RigidBodyInterpolation.None;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        var palm = scene.CreateObject("Palm", root.Transform);
        palm.Layer = layer;
        palm.Transform.SetLocalPositionAndRotation(new Vector3(0f, -palmShape.Y, 0.006f), Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        // The palm's reach test box: the palm slab itself, behind the palm surface (the palm's local +Z points out).
        var reachBox = palm.AddComponent<BoxCollider>();
        reachBox.Size = new Vector3(palmShape.X * 2f, palmShape.Z * 2f, palmShape.Y * 2f);
        reachBox.Center = new Vector3(0f, 0f, -palmShape.Y);
        reachBox.Enabled = false;

        Drawn(scene, "Palm Mesh", root.Transform, layer, HandMeshes.Palm("Palm", palmShape, HandProportions.PalmEdgeRadius, HandProportions.PalmWristWidth), skin,
            Vector3.Zero, Quaternion.Identity);
        if (options.ShowCuff)
        {
            var cuff = options.Cuff ?? HandRigOptions.NewCuff();
            Drawn(scene, "Cuff", root.Transform, layer, HandMeshes.Cuff("Cuff", new Vector2(0.034f, 0.019f), 0.018f), cuff,
                new Vector3(0f, 0.001f, -palmShape.Z - 0.012f), Quaternion.Identity);
        }

        // Knuckles: the heads of the hand bones under the skin at each finger's base, on the back of the hand. They
        // belong to the palm, so bending a finger leaves them in place.
        var knuckle = HandMeshes.Ellipsoid("Knuckle", new Vector3(0.0085f, 0.0055f, 0.009f));
        foreach (var shape in HandProportions.Fingers)
        {
            if (!shape.IsThumb)
            {
                Drawn(scene, "Knuckle", root.Transform, layer, knuckle, skin, Mirror(shape.Base + new Vector3(0f, 0.0105f, -0.006f), side), Quaternion.Identity);
            }
        }

        var fingers = new Finger[HandProportions.Fingers.Length];
        for (var f = 0; f < fingers.Length; f++)
        {
            fingers[f] = BuildFinger(scene, root.Transform, HandProportions.Fingers[f], side, layer, skin, nail);
        }

        var hand = root.AddComponent<Hand>();
        hand.left = left;
        hand.fingers = fingers;
        hand.palmTransform = palm.Transform;
        hand.palmCollider = reachBox;
        hand.follow = follow;
        hand.defaultHighlight = options.Highlight ?? HandRigOptions.NewHighlight();

        root.SetActive(true);
        if (options.DropShadow)
        {
            HandDropShadow.Build(scene, root.Transform);
        }

        return new HandRig(hand, body, root.Transform, palm.Transform, fingers, follow);
    }

    /// <summary>
    /// The mirror image across the hand's X = 0 plane of a rotation: for <paramref name="side"/> −1 the rotation that
    /// turns mirrored vectors as the original turns the originals; for +1 the rotation itself.
    /// </summary>
    internal static Quaternion Mirror(Quaternion rotation, float side) =>
        side < 0f ? new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W) : rotation;

    /// <summary>The mirror image across X = 0 of a position for <paramref name="side"/> −1, else the position itself.</summary>
    internal static Vector3 Mirror(Vector3 position, float side) => new(position.X * side, position.Y, position.Z);

    private static Finger BuildFinger(Scene scene, Transform hand, HandProportions.FingerShape shape, float side, int layer, Material skin, Material nail)
    {
        var names = shape.IsThumb ? HandProportions.ThumbBoneNames : HandProportions.BoneNames;
        var joints = new Transform[BonesPerFinger];
        var parent = hand;
        for (var b = 0; b < BonesPerFinger; b++)
        {
            var bone = scene.CreateObject($"{shape.Name} {names[b]}", parent);
            bone.Layer = layer;
            bone.Transform.SetLocalPositionAndRotation(Mirror(shape.BonePosition(b), side), Mirror(shape.BoneRotation(b, closed: false), side));
            var length = shape.Lengths[b];
            var (r0, r1) = (shape.Radii[b], shape.Radii[b + 1]);
            bone.AddComponent<MeshFilter>().Mesh = HandMeshes.Bone($"{shape.Name} {names[b]}", length, r0, r1);
            bone.AddComponent<MeshRenderer>().SharedMaterial = skin;
            var capsule = bone.AddComponent<CapsuleCollider>();
            capsule.Direction = 2;
            capsule.Radius = 0.5f * (r0 + r1);
            // Joint to joint plus the round ends: neighbouring capsules overlap at the knuckle like the meshes do,
            // and the last one ends at the fingertip.
            capsule.Height = length + 2f * capsule.Radius;
            capsule.Center = new Vector3(0f, 0f, 0.5f * length);
            joints[b] = bone.Transform;
            parent = bone.Transform;
        }

        var tipRadius = shape.Radii[BonesPerFinger];
        var tip = scene.CreateObject($"{shape.Name} Tip", parent);
        tip.Layer = layer;
        // At the pad of the fingertip: where it touches what the hand closes on.
        tip.Transform.LocalPosition = new Vector3(0f, -0.35f * tipRadius, shape.Lengths[BonesPerFinger - 1] + 0.2f * tipRadius);
        // Under the tip node the nail is not a finger joint: finger poses never move it.
        Drawn(scene, "Nail", tip.Transform, layer, HandMeshes.Ellipsoid("Nail", new Vector3(0.78f, 0.22f, 0.95f) * tipRadius), nail,
            new Vector3(0f, 1.05f * tipRadius, -0.75f * tipRadius), Quaternion.FromEuler(-6f, 0f, 0f));

        var finger = joints[0].SceneObject.AddComponent<Finger>();
        finger.tip = tip.Transform;
        finger.tipRadius = tipRadius;
        finger.fingerJoints = joints;
        finger.minGripPosPose = new Vector3[BonesPerFinger];
        finger.maxGripPosPose = new Vector3[BonesPerFinger];
        finger.minGripRotPose = new Quaternion[BonesPerFinger];
        finger.maxGripRotPose = new Quaternion[BonesPerFinger];
        for (var b = 0; b < BonesPerFinger; b++)
        {
            finger.minGripPosPose[b] = finger.maxGripPosPose[b] = Mirror(shape.BonePosition(b), side);
            finger.minGripRotPose[b] = Mirror(shape.BoneRotation(b, closed: false), side);
            finger.maxGripRotPose[b] = Mirror(shape.BoneRotation(b, closed: true), side);
        }

        return finger;
    }

    private static SceneObject Drawn(Scene scene, string name, Transform parent, int layer, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}
