using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Arena;

/// <summary>
/// A room to play the usable items in with both physics hands, without the wave game: a table with two lighters, two
/// cigarettes and two molotov bottles in front of the player, a crate on the floor, and three goons (copies of the
/// arena's goon, standing still) a few metres ahead to burn. The player stands in the framework's physics body with
/// both physics hands (<see cref="PlayerRig"/>), as in the arena: the hands on the generic XR link, the sticks walking
/// and turning the body.
/// </summary>
/// <remarks>
/// Layout, from the player at the origin facing +Z: the table spans x −0.8…0.8, z 0.3…0.8 with its top at
/// <see cref="TableTop"/>; the goons stand at z = <see cref="GoonDistance"/>. The head is the body's "Head Follower"
/// sphere (tagged "Player", radius <see cref="HeadRadius"/>), made on the body's first frame and kept on the head
/// camera; the mouth, where a released cigarette sticks, is <see cref="ArenaScene.MouthOffset"/> below its centre.
/// </remarks>
public static class ItemsScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Items";

    /// <summary>Height of the table's top, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>Z of the table's centre, metres.</summary>
    public const float TableCentreZ = 0.55f;

    /// <summary>Distance of the goons from the player, metres.</summary>
    public const float GoonDistance = 2.8f;

    /// <summary>Radius of the body capsule and so of the head follower's sphere, metres: the arena's.</summary>
    public const float HeadRadius = ArenaScene.HeadRadius;

    /// <summary>Registers the room in <paramref name="catalog"/>.</summary>
    public static void Register(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(Name, Build, "the usable items: lighter, cigarettes, molotov bottles and goons to burn");
    }

    /// <summary>Builds the room into an empty scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the room; hands back the player rig.</summary>
    public static void Build(Scene scene, out PlayerRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArenaLayers.Apply(scene);

        BuildSet(scene);
        var items = ArenaScene.BuildItemTemplates(scene);
        LayTable(scene, items);

        rig = PlayerRig.Build(scene, Vector3.Zero, options: new PlayerRigOptions { CapsuleRadius = HeadRadius });
        ControllerLinkRig.Add(rig.Tracking);
        PlayerLinkRig.AddMovement(rig);

        var goon = ArenaScene.BuildGoonTemplate(scene);
        goon.Tag = ArenaVocabulary.EnemyTag;
        for (var i = -1; i <= 1; i++)
        {
            var copy = scene.Instantiate(goon, new Vector3(i * 1.6f, ArenaScene.EyeHeight, GoonDistance + MathF.Abs(i) * 0.5f), Quaternion.Identity);
            copy.Name = "Goon";
            // They stand and wait to be burnt.
            copy.GetComponent<GoonAttack>()!.movementSpeed = 0f;
        }

        scene.CreateObject("HUD").AddComponent<ItemsHud>();
    }

    private static void BuildSet(Scene scene)
    {
        var floorLook = new Material("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.36f, 0.37f, 0.4f), new Color(0.3f, 0.31f, 0.34f)),
        };
        var floor = ScenePrimitives.Floor(scene, new Vector3(14f, 0.5f, 14f));
        floor.Tag = ArenaVocabulary.FloorTag;
        ScenePrimitives.AddMesh(floor, MeshPrimitives.Box(new Vector3(14f, 0.5f, 14f)), floorLook);
        var wall = new Material("Wall", new Color(0.55f, 0.58f, 0.64f));
        foreach (var (position, size) in new[]
                 {
                     (new Vector3(0f, 1.5f, 7f), new Vector3(14f, 3f, 0.2f)),
                     (new Vector3(0f, 1.5f, -7f), new Vector3(14f, 3f, 0.2f)),
                     (new Vector3(7f, 1.5f, 0f), new Vector3(0.2f, 3f, 14f)),
                     (new Vector3(-7f, 1.5f, 0f), new Vector3(0.2f, 3f, 14f)),
                 })
        {
            ScenePrimitives.Box(scene, "Wall", position, size, wall);
        }

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.6f;
        light.Color = new Color(0.9f, 0.92f, 1f);
        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.8f, 1f);
        var point = lamp.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Range = 6f;
        point.Intensity = 0.5f;
        point.Color = new Color(1f, 0.9f, 0.75f);

        var wood = new Material("Wood", new Color(0.55f, 0.38f, 0.24f));
        const float width = 1.6f;
        const float depth = 0.5f;
        var table = ScenePrimitives.Part(scene, "Table", null, MeshPrimitives.Box(new Vector3(width, 0.05f, depth)), wood,
            new Vector3(0f, TableTop - 0.025f, TableCentreZ), Vector3.One, Quaternion.Identity);
        // Solid well below the drawn top: a hand arriving fast moves several centimetres in one physics step.
        var solid = table.AddComponent<BoxCollider>();
        solid.Size = new Vector3(width, 0.2f, depth);
        solid.Center = new Vector3(0f, 0.025f - 0.1f, 0f);
        foreach (var (x, z) in new[] { (-0.75f, -0.2f), (0.75f, -0.2f), (-0.75f, 0.2f), (0.75f, 0.2f) })
        {
            ScenePrimitives.Box(scene, "Table Leg", new Vector3(x, (TableTop - 0.05f) * 0.5f, TableCentreZ + z), new Vector3(0.05f, TableTop - 0.05f, 0.05f), wood);
        }
    }

    private static void LayTable(Scene scene, ArenaItemTemplates items)
    {
        var top = TableTop;
        // Two rows under the hands at rest (palms over x = ±0.17), a lighter on the left of each: a cigarette beside the
        // near one and a bottle beside the far one, so both hands can take a pair at once (3, then left mouse) and be
        // brought together (G). A spare cigarette and bottle lie on the right.
        var near = TableCentreZ - 0.05f;
        var far = TableCentreZ + 0.17f;
        Place(scene, items.Lighter, new Vector3(-0.17f, top + 0.04f, near));
        Place(scene, items.Cigarette, new Vector3(0.17f, top + 0.012f, near));
        Place(scene, items.Lighter, new Vector3(-0.17f, top + 0.04f, far));
        Place(scene, items.Molotov, new Vector3(0.17f, top + 0.101f, far));
        Place(scene, items.Cigarette, new Vector3(0.5f, top + 0.012f, near));
        Place(scene, items.Molotov, new Vector3(0.6f, top + 0.101f, far));
        Place(scene, items.Crate, new Vector3(1.1f, 0.151f, 0.6f));
    }

    private static void Place(Scene scene, SceneObject template, Vector3 position)
    {
        var copy = scene.Instantiate(template, position, Quaternion.Identity);
        copy.Name = template.Name;
    }
}
