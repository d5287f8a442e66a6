using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Grabbing;

public static partial class GrabbingScene
{
    private static void BuildProps(Scene scene, Palette look)
    {
        var top = TableTop;
        var front = TableCentreZ - 0.08f;
        var back = TableCentreZ + 0.14f;

        Box(scene, "Box", new Vector3(-0.8f, top + 0.04f, front), new Vector3(0.08f), 0.3f, look.Orange);

        // Thrown a little harder than the hand moves (the throw scales with the square of the power): what it takes
        // to reach the 10 m row with a hand whose speed is capped at 8 m/s.
        var ball = Ball(scene, "Throwing Ball", new Vector3(-0.64f, top + 0.04f, front), 0.04f, 0.2f, look.Red);
        ball.throwPower = 1.2f;

        Bottle(scene, new Vector3(-0.48f, top, front + 0.02f), look);
        Mug(scene, new Vector3(-0.3f, top, front + 0.02f), look);
        Rod(scene, new Vector3(0.05f, top + 0.016f, front - 0.03f), look);
        Hammer(scene, new Vector3(0.5f, top + 0.02f, front), look);
        Torch(scene, new Vector3(-0.55f, top + 0.022f, back), look);

        var pull = Box(scene, "Pull Cube", new Vector3(-0.2f, top + 0.035f, back), new Vector3(0.07f), 0.25f, look.Purple);
        pull.grabType = HandGrabType.GrabbableToHand;
        var snap = Ball(scene, "Snap Ball", new Vector3(0.15f, top + 0.035f, back), 0.035f, 0.15f, look.Yellow);
        snap.instantGrab = true;

        // Along the table's near edge, long enough for a hand at each end.
        Box(scene, "Plank", new Vector3(-0.05f, top + 0.0125f, TableCentreZ - 0.24f), new Vector3(1.3f, 0.025f, 0.1f), 3f, look.Birch);

        // On the table's right end: far heavier than the hand (1 kg), so held it drags and the hand strains.
        Box(scene, "Heavy Crate", new Vector3(0.82f, top + 0.15f, TableCentreZ - 0.02f), new Vector3(0.3f), 25f, look.Crate);
    }

    private static Grabbable Box(Scene scene, string name, Vector3 position, Vector3 size, float mass, Material material)
    {
        var obj = Loose(scene, name, position, mass, MeshPrimitives.Box(size), material);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj.AddComponent<Grabbable>();
    }

    private static Grabbable Ball(Scene scene, string name, Vector3 position, float radius, float mass, Material material)
    {
        var obj = Loose(scene, name, position, mass, MeshPrimitives.Sphere(radius, 20, 12), material);
        obj.AddComponent<SphereCollider>().Radius = radius;
        obj.GetComponent<RigidBody>()!.AngularDrag = 0.6f;
        return obj.AddComponent<Grabbable>();
    }

    private static void Bottle(Scene scene, Vector3 standingOn, Material glass, Material cap)
    {
        const float radius = 0.035f;
        const float height = 0.19f;
        var obj = Loose(scene, "Bottle", standingOn + new Vector3(0f, height * 0.5f, 0f), 0.5f, MeshPrimitives.Cylinder(radius, height, 16), glass);
        Upright(obj, radius, height);
        var neck = Part(scene, "Bottle Neck", obj.Transform, new Vector3(0f, height * 0.5f + 0.04f, 0f), Quaternion.Identity,
            MeshPrimitives.Cylinder(0.014f, 0.08f, 12), glass);
        Upright(neck, 0.014f, 0.08f);
        Part(scene, "Bottle Cap", obj.Transform, new Vector3(0f, height * 0.5f + 0.085f, 0f), Quaternion.Identity,
            MeshPrimitives.Cylinder(0.016f, 0.012f, 12), cap);
        obj.AddComponent<Grabbable>();
    }

    private static void Bottle(Scene scene, Vector3 standingOn, Palette look) => Bottle(scene, standingOn, look.Glass, look.DarkMetal);

    private static Grabbable Mug(Scene scene, Vector3 standingOn, Palette look)
    {
        const float radius = 0.042f;
        const float height = 0.095f;
        var obj = Loose(scene, "Mug", standingOn + new Vector3(0f, height * 0.5f, 0f), 0.35f, MeshPrimitives.Cylinder(radius, height, 18), look.Ceramic);
        Upright(obj, radius, height);
        // The handle on the mug's +X side: an upright bar and two arms into the wall, each with its own collider.
        var handle = scene.CreateObject("Mug Handle", obj.Transform);
        handle.Layer = VelmarLayers.Grabbable;
        handle.Transform.LocalPosition = new Vector3(radius + 0.022f, 0f, 0f);
        SolidPart(scene, "Handle Grip", handle.Transform, Vector3.Zero, new Vector3(0.012f, 0.07f, 0.016f), look.Ceramic);
        SolidPart(scene, "Handle Arm", handle.Transform, new Vector3(-0.013f, 0.03f, 0f), new Vector3(0.026f, 0.012f, 0.016f), look.Ceramic);
        SolidPart(scene, "Handle Arm", handle.Transform, new Vector3(-0.013f, -0.03f, 0f), new Vector3(0.026f, 0.012f, 0.016f), look.Ceramic);
        var grabbable = obj.AddComponent<Grabbable>();
        // The saved pose on the handle: the palm against the grip's outer face, facing the mug, fingers pointing away
        // from the player and fitted round the grip. Both hands take it from the outside (a mirror image would put
        // the left palm between the handle and the mug).
        var grip = HandPoseRecipe.Palm(at: new Vector3(0.022f, 0f, 0f), facing: -Vector3.UnitX, fingers: Vector3.UnitZ).Fitted();
        grip.AddTo(handle, left: grip);
        return grabbable;
    }

    private static Grabbable Rod(Scene scene, Vector3 centre, Palette look)
    {
        const float radius = 0.016f;
        const float length = 0.6f;
        var obj = LyingRod(scene, "Rod", centre, 0.4f, radius, length, 14, look.Blue);
        obj.GetComponent<RigidBody>()!.AngularDrag = 2f;
        var grabbable = obj.AddComponent<Grabbable>();
        // An advanced pose: a fist round the rod that turns all the way about it and slides along it, so the hand takes
        // the rod where it closes on it, from any side.
        var fist = HandPoseRecipe.Palm(at: new Vector3(0f, 0f, -(radius + 0.008f)), facing: Vector3.UnitZ, fingers: Vector3.UnitX).Fitted()
            .AddTo<GrabbablePoseAdvanced>(obj);
        fist.up = Vector3.UnitY;
        fist.minAngle = -180;
        fist.maxAngle = 180;
        fist.minRange = -(length * 0.5f - 0.06f);
        fist.maxRange = length * 0.5f - 0.06f;
        return grabbable;
    }

    private static Grabbable Hammer(Scene scene, Vector3 centre, Palette look)
    {
        const float radius = 0.014f;
        const float length = 0.3f;
        var obj = LyingRod(scene, "Hammer", centre, 0.3f, radius, length, 12, look.WoodDark);
        // The head across the handle's end, heavy side: it keeps the hammer lying head-down and the grip free.
        SolidPart(scene, "Hammer Head", obj.Transform, new Vector3(0f, length * 0.5f - 0.02f, 0f), new Vector3(0.04f, 0.04f, 0.12f), look.DarkMetal);
        obj.GetComponent<RigidBody>()!.Mass = 0.6f;
        return obj.AddComponent<Grabbable>();
    }

    private static Grabbable Torch(Scene scene, Vector3 centre, Palette look)
    {
        const float radius = 0.022f;
        const float length = 0.2f;
        var obj = LyingRod(scene, "Torch (locked)", centre, 0.35f, radius, length, 14, look.Green);
        Part(scene, "Torch Lens", obj.Transform, new Vector3(0f, length * 0.5f + 0.004f, 0f), Quaternion.Identity,
            MeshPrimitives.Cylinder(radius + 0.004f, 0.012f, 14), look.Yellow);
        var grabbable = obj.AddComponent<Grabbable>();
        // Held until the trigger is pressed again: letting go of the trigger keeps it in the hand.
        var grabLock = obj.AddComponent<GrabLock>();
        grabLock.OnGrabPressed.AddPersistentListener(grabbable.ForceHandsRelease);
        return grabbable;
    }

    // A convex cylinder collider upright on the object's local Y axis: flat bottom, so it stands on the table.
    private static void Upright(SceneObject obj, float radius, float height)
    {
        var shape = MeshPrimitives.Cylinder(radius, height, 12);
        var collider = obj.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SetMesh(shape.Vertices, shape.Triangles);
    }

    // A loose cylinder lying along world X (its own axis, local Y, turned onto X) with a capsule collider of its size.
    private static SceneObject LyingRod(Scene scene, string name, Vector3 centre, float mass, float radius, float length, int segments, Material material)
    {
        var obj = Loose(scene, name, centre, mass, MeshPrimitives.Cylinder(radius, length, segments), material);
        obj.Transform.Rotation = Quaternion.FromEuler(0f, 0f, 90f);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = length;
        capsule.Direction = 1;
        return obj;
    }

    private static SceneObject Part(Scene scene, string name, Transform parent, Vector3 localPosition, Quaternion localRotation, Mesh mesh, Material material)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Layer = VelmarLayers.Grabbable;
        obj.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    private static SceneObject SolidPart(Scene scene, string name, Transform parent, Vector3 localPosition, Vector3 size, Material material)
    {
        var obj = Part(scene, name, parent, localPosition, Quaternion.Identity, MeshPrimitives.Box(size), material);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }
}
