using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Hands;

/// <summary>
/// A room to try the physics hands in: floor, four walls, a table with a stack of boxes and a few balls on it, a shelf
/// with small props on the front wall, a heavy crate on the floor and a door swinging on a hinge, with a standing
/// player whose two physics hands chase the simulated controllers. Every loose prop is a grabbable, so the one the
/// palm points at is highlighted.
/// </summary>
/// <remarks>
/// Layout, from the player at the origin facing +Z: the table spans x −0.6…0.6, z 0.3…0.9 with its top at
/// <see cref="TableTop"/> (a high table, so a standing player reaches it); the front wall's inner face is at z = <see cref="FrontWallZ"/>; the door hangs at
/// x = <see cref="DoorX"/>, hinged at its far edge; the crate stands left of the table.
/// </remarks>
public static class HandsScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Hands";

    /// <summary>Height of the table's top surface, metres.</summary>
    public const float TableTop = 0.86f;

    /// <summary>Depth of the table's collider below its top surface (the drawn top and the apron under it), metres.</summary>
    public const float TableSolidDepth = 0.2f;

    /// <summary>Z of the table's centre, metres (it is 0.6 m deep and 1.2 m wide).</summary>
    public const float TableCentreZ = 0.6f;

    /// <summary>Where the stack of boxes stands: the centre of its bottom row, on the table top.</summary>
    public static readonly Vector3 StackBase = new(0.22f, TableTop, TableCentreZ + 0.08f);

    /// <summary>Z of the front wall's inner face, metres.</summary>
    public const float FrontWallZ = 1.45f;

    /// <summary>X of the right wall's inner face, metres.</summary>
    public const float RightWallX = 1.6f;

    /// <summary>X of the door's plane (its hinge edge is at the far end, z = 1.15), metres.</summary>
    public const float DoorX = 0.9f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back the player rig (for tests and benches that drive it).</summary>
    public static void Build(Scene scene, out TrackedHandsRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();

        BuildLights(scene);
        BuildRoom(scene, look);
        BuildTable(scene, look);
        BuildShelf(scene, look);
        BuildDoor(scene, look);
        BuildProps(scene, look);

        rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        PinchChime.Add(HandTrackingRig.Add(rig));
        scene.CreateObject("HUD").AddComponent<HandsHud>();
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.75f;
        light.Color = new Color(1f, 0.96f, 0.9f);

        var lamp = scene.CreateObject("Ceiling Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 0.6f);
        var point = lamp.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Range = 6f;
        point.Intensity = 0.7f;
        point.Color = new Color(1f, 0.85f, 0.65f);
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        Static(scene, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f), look.Floor);
        Static(scene, "Front Wall", new Vector3(0f, 1.5f, FrontWallZ + 0.1f), new Vector3(4f, 3f, 0.2f), look.Wall);
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, -1.6f), new Vector3(4f, 3f, 0.2f), look.Wall);
        Static(scene, "Right Wall", new Vector3(RightWallX + 0.1f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f), look.WallSide);
        Static(scene, "Left Wall", new Vector3(-RightWallX - 0.1f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f), look.WallSide);
        // A skirting strip along the front wall: something to read the wall's depth by.
        Drawn(scene, "Skirting", new Vector3(0f, 0.06f, FrontWallZ - 0.01f), new Vector3(3.2f, 0.12f, 0.02f), look.Trim);
    }

    private static void BuildTable(Scene scene, Palette look)
    {
        var table = Drawn(scene, "Table", new Vector3(0f, TableTop - 0.025f, TableCentreZ), new Vector3(1.2f, 0.05f, 0.6f), look.Wood);
        // One solid block from the top down through the apron: a hand arriving at full speed moves up to 9 cm in a
        // physics step, and a slab only as thick as the drawn top would let it through to the underside.
        var solid = table.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.2f, TableSolidDepth, 0.6f);
        solid.Center = new Vector3(0f, 0.025f - TableSolidDepth * 0.5f, 0f);
        Drawn(scene, "Table Apron", new Vector3(0f, TableTop - 0.05f - 0.05f, TableCentreZ), new Vector3(1.1f, 0.1f, 0.5f), look.WoodDark, table.Transform);
        foreach (var (x, z) in new[] { (-0.55f, -0.25f), (0.55f, -0.25f), (-0.55f, 0.25f), (0.55f, 0.25f) })
        {
            Static(scene, "Table Leg", new Vector3(x, (TableTop - 0.05f) * 0.5f, TableCentreZ + z), new Vector3(0.05f, TableTop - 0.05f, 0.05f), look.WoodDark, table.Transform);
        }
    }

    private static void BuildShelf(Scene scene, Palette look)
    {
        var shelf = Drawn(scene, "Shelf", new Vector3(0f, 1.25f, FrontWallZ - 0.13f), new Vector3(1.1f, 0.03f, 0.26f), look.Wood);
        // Solid from the board down to the bottom of its front lip, for the same reason as the table.
        var solid = shelf.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.1f, 0.11f, 0.26f);
        solid.Center = new Vector3(0f, 0.015f - 0.055f, 0f);
        Drawn(scene, "Shelf Lip", new Vector3(0f, 1.25f - 0.055f, FrontWallZ - 0.25f), new Vector3(1.1f, 0.08f, 0.02f), look.Wood, shelf.Transform);
        Static(scene, "Shelf Bracket", new Vector3(-0.45f, 1.1f, FrontWallZ - 0.02f), new Vector3(0.03f, 0.14f, 0.04f), look.Trim, shelf.Transform);
        Static(scene, "Shelf Bracket", new Vector3(0.45f, 1.1f, FrontWallZ - 0.02f), new Vector3(0.03f, 0.14f, 0.04f), look.Trim, shelf.Transform);
        var top = 1.25f + 0.015f;
        Box(scene, "Shelf Box", new Vector3(-0.35f, top + 0.06f, FrontWallZ - 0.13f), new Vector3(0.1f, 0.12f, 0.1f), 0.4f, look.Green);
        Ball(scene, "Shelf Ball", new Vector3(-0.1f, top + 0.05f, FrontWallZ - 0.12f), 0.05f, 0.25f, look.Red);
        Cylinder(scene, "Can", new Vector3(0.15f, top + 0.06f, FrontWallZ - 0.13f), 0.035f, 0.12f, 0.3f, look.Metal);
        Cylinder(scene, "Can", new Vector3(0.3f, top + 0.06f, FrontWallZ - 0.13f), 0.035f, 0.12f, 0.3f, look.Metal);
    }

    private static void BuildDoor(Scene scene, Palette look)
    {
        // A free-standing frame on the right: a post at each edge and a lintel; the door hangs from the far post.
        const float width = 0.8f;
        const float height = 2f;
        const float hingeZ = 1.15f;
        Static(scene, "Door Post", new Vector3(DoorX, height * 0.5f, hingeZ + 0.04f), new Vector3(0.08f, height, 0.06f), look.WoodDark);
        Static(scene, "Door Post", new Vector3(DoorX, height * 0.5f, hingeZ - width - 0.05f), new Vector3(0.08f, height, 0.06f), look.WoodDark);
        Static(scene, "Lintel", new Vector3(DoorX, height + 0.04f, hingeZ - width * 0.5f), new Vector3(0.08f, 0.08f, width + 0.16f), look.WoodDark);

        var door = scene.CreateObject("Door");
        door.Transform.Position = new Vector3(DoorX, height * 0.5f + 0.01f, hingeZ - width * 0.5f - 0.01f);
        var size = new Vector3(0.04f, height - 0.04f, width - 0.02f);
        door.AddComponent<BoxCollider>().Size = size;
        door.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        door.AddComponent<MeshRenderer>().SharedMaterial = look.Door;
        var body = door.AddComponent<RigidBody>();
        body.Mass = 12f;
        body.AngularDrag = 1.5f;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, width * 0.5f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-100f, 100f);
        Drawn(scene, "Handle", new Vector3(DoorX - 0.04f, 1f, hingeZ - width + 0.08f), new Vector3(0.03f, 0.03f, 0.12f), look.Metal, door.Transform);
        door.AddComponent<Grabbable>();
    }

    private static void BuildProps(Scene scene, Palette look)
    {
        // The stack: a pyramid of 3 + 2 + 1 boxes on the right half of the table.
        const float edge = 0.1f;
        var stackAt = StackBase;
        var colours = new[] { look.Orange, look.Blue, look.Yellow };
        for (var row = 0; row < 3; row++)
        {
            for (var i = 0; i < 3 - row; i++)
            {
                var x = stackAt.X + (i - (2 - row) * 0.5f) * (edge + 0.004f);
                Box(scene, "Stack Box", new Vector3(x, stackAt.Y + edge * (row + 0.5f) + 0.002f * row, stackAt.Z), new Vector3(edge), 0.35f, colours[(row + i) % colours.Length]);
            }
        }

        Ball(scene, "Ball", new Vector3(-0.3f, TableTop + 0.06f, TableCentreZ - 0.08f), 0.06f, 0.35f, look.Red);
        Ball(scene, "Ball", new Vector3(-0.12f, TableTop + 0.045f, TableCentreZ + 0.15f), 0.045f, 0.2f, look.Blue);
        Ball(scene, "Ball", new Vector3(-0.45f, TableTop + 0.035f, TableCentreZ + 0.2f), 0.035f, 0.12f, look.Yellow);
        Box(scene, "Block", new Vector3(-0.05f, TableTop + 0.03f, TableCentreZ - 0.15f), new Vector3(0.16f, 0.06f, 0.08f), 0.3f, look.Green);

        Box(scene, "Heavy Crate", new Vector3(-0.95f, 0.3f, 0.55f), new Vector3(0.6f), 30f, look.Crate);
        Ball(scene, "Floor Ball", new Vector3(0.45f, 0.12f, 0.2f), 0.12f, 0.6f, look.Orange);
    }



    private static void Box(Scene scene, string name, Vector3 position, Vector3 size, float mass, Material material)
    {
        var obj = Loose(scene, name, position, mass, MeshPrimitives.Box(size), material);
        obj.AddComponent<BoxCollider>().Size = size;
        obj.AddComponent<Grabbable>();
    }

    private static void Ball(Scene scene, string name, Vector3 position, float radius, float mass, Material material)
    {
        var obj = Loose(scene, name, position, mass, MeshPrimitives.Sphere(radius, 20, 12), material);
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.GetComponent<RigidBody>()!;
        // Rolling resistance: a ball pushed along the table slows down and stops instead of rolling forever.
        body.AngularDrag = 0.6f;
        obj.AddComponent<Grabbable>();
    }

    private static void Cylinder(Scene scene, string name, Vector3 position, float radius, float height, float mass, Material material)
    {
        var obj = Loose(scene, name, position, mass, MeshPrimitives.Cylinder(radius, height, 16), material);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        obj.AddComponent<Grabbable>();
    }


    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.5f, 0.47f, 0.43f), new Color(0.42f, 0.39f, 0.36f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.78f, 0.8f, 0.82f));

        public Material WallSide { get; } = new("Wall Side", new Color(0.7f, 0.74f, 0.78f));

        public Material Trim { get; } = new("Trim", new Color(0.3f, 0.32f, 0.36f));

        public Material Wood { get; } = new("Wood", new Color(0.62f, 0.44f, 0.28f));

        public Material WoodDark { get; } = new("Wood Dark", new Color(0.4f, 0.28f, 0.18f));

        public Material Door { get; } = new("Door", new Color(0.55f, 0.62f, 0.7f));

        public Material Metal { get; } = new("Metal", new Color(0.7f, 0.72f, 0.75f));

        public Material Crate { get; } = new("Crate", new Color(0.5f, 0.38f, 0.22f));

        public Material Red { get; } = new("Red", new Color(0.85f, 0.22f, 0.2f));

        public Material Orange { get; } = new("Orange", new Color(0.95f, 0.55f, 0.15f));

        public Material Blue { get; } = new("Blue", new Color(0.2f, 0.45f, 0.9f));

        public Material Yellow { get; } = new("Yellow", new Color(0.95f, 0.82f, 0.25f));

        public Material Green { get; } = new("Green", new Color(0.3f, 0.7f, 0.35f));
    }
}
