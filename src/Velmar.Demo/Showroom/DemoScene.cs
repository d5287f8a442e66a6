using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Showroom;

/// <summary>
/// The framework's showroom: one room of stations a newcomer walks and teleports through, each with a sign that says
/// what it shows. Near the start: a welcome board and a shelf of things to pull with the distance grabber (A/X points,
/// the trigger selects, a wrist flick pulls) and to drop into place points. Around the room: the bowling lane, the
/// chest, the moving platform, the toggles, the gadget-driven movers, the spawners and the smashing table. The player
/// has the physics body, both hands with their preview hands, the teleporter (hold B/Y, let go to jump) and the
/// session's input back end; the menu button goes back to the lobby.
/// </summary>
/// <remarks>
/// The player starts at the origin facing +Z. <see cref="DemoRig.Stations"/> names every station with the spot a player
/// stands on to use it, facing +Z unless the station says otherwise; tests and benches walk the room by it.
/// </remarks>
public static partial class DemoScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Demo";

    /// <summary>Half the room's width (x), metres.</summary>
    public const float HalfWidth = 12f;

    /// <summary>The room's back wall (z), behind the start point.</summary>
    public const float Back = -3f;

    /// <summary>The room's front wall (z).</summary>
    public const float Front = 15f;

    /// <summary>Height of the room's walls, metres.</summary>
    public const float WallHeight = 4f;

    /// <summary>Table top height of the shelves near the start, metres.</summary>
    public const float TableTop = 0.95f;

    /// <summary>Where the distance-grab shelf stands (its centre on the floor).</summary>
    public static readonly Vector3 ReachShelf = new(-3f, 0f, 4.5f);

    /// <summary>Where the place-point table stands (its centre on the floor).</summary>
    public static readonly Vector3 PlaceTable = new(3f, 0f, 1.6f);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back what tests and benches drive.</summary>
    public static void Build(Scene scene, out DemoRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();
        BuildLights(scene);
        Room(scene, HalfWidth, Back, Front, WallHeight, look.Floor, look.Wall);

        var player = PlayerRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(player.Tracking);
        var movement = PlayerLinkRig.AddMovement(player);
        var teleporter = TeleporterRig.Build(scene, player, LayerMask.Of(VelmarLayers.Default));
        var right = DistanceGrabberRig.Build(scene, player.Tracking.RightController, player.Tracking.RightHand.Hand, player.Tracking.LeftHand.Hand);
        var left = DistanceGrabberRig.Build(scene, player.Tracking.LeftController, player.Tracking.LeftHand.Hand, player.Tracking.RightHand.Hand);
        HandTrackingRig.Add(player, movement);

        BuildWelcome(scene);
        var reachables = BuildReachShelf(scene, look);
        var places = BuildPlaceTable(scene, look);
        var stations = BuildStations(scene, player);
        // The toggles station gives the hands their preview projections (a grip preview on the right, a highlight one on the left).
        var previews = scene.FindComponents<HandProjector>(includeInactive: true);
        rig = new DemoRig(player, teleporter, right, left, previews, reachables, places, stations);
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(52f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.85f;
        for (var i = 0; i < 3; i++)
        {
            var lamp = scene.CreateObject("Ceiling Lamp");
            lamp.Transform.Position = new Vector3(-8f + i * 8f, WallHeight - 0.4f, 7f);
            var point = lamp.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Range = 12f;
            point.Intensity = 0.6f;
            point.Color = new Color(1f, 0.95f, 0.86f);
        }
    }

    private static void BuildWelcome(Scene scene) =>
        Sign(scene, new Vector3(0f, 2.4f, 3f),
            "VELMAR SHOWROOM\nwalk: W A S D   turn: Q / E   teleport: hold V, let go\npoint and pull: Space (A/X), trigger selects, flick the wrist\nmenu button (M): back to the lobby",
            12f);

    // Things on a shelf 4.5 m ahead-left, to point at and pull from where the player starts.
    private static IReadOnlyList<Grabbable> BuildReachShelf(Scene scene, Palette look)
    {
        var o = ReachShelf;
        Static(scene, "Reach Shelf", o + new Vector3(0f, TableTop - 0.05f, 0f), new Vector3(2.4f, 0.1f, 0.6f), look.Wood);
        Legs(scene, "Reach Shelf Leg", o, 1.1f, look);
        var items = new List<Grabbable>();
        var colours = new[] { look.Red, look.Blue, look.Yellow, look.Green };
        for (var i = 0; i < 4; i++)
        {
            var at = o + new Vector3(-0.9f + i * 0.6f, TableTop + 0.08f, 0f);
            var obj = Loose(scene, $"Reach Block {i + 1}", at, 0.4f, MeshPrimitives.Box(new Vector3(0.14f)), colours[i]);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.14f);
            obj.AddComponent<DistanceGrabbable>();
            items.Add(obj.AddComponent<Grabbable>());
        }

        Sign(scene, o + new Vector3(0f, 1.9f, 0f), "DISTANCE GRAB\npoint with Space (A/X), the trigger selects,\nflick the wrist up to pull; the blue hand previews the grab", 6f);
        return items;
    }

    // A table beside the start with two slots: a block dropped near one snaps into it.
    private static IReadOnlyList<PlacePoint> BuildPlaceTable(Scene scene, Palette look)
    {
        var o = PlaceTable;
        Static(scene, "Place Table", o + new Vector3(0f, TableTop - 0.05f, 0f), new Vector3(1.4f, 0.1f, 0.7f), look.Wood);
        Legs(scene, "Place Table Leg", o, 0.6f, look);
        var points = new List<PlacePoint>();
        for (var i = 0; i < 2; i++)
        {
            var at = o + new Vector3(-0.35f + i * 0.7f, TableTop + 0.08f, 0.1f);
            var slot = scene.CreateObject($"Slot {i + 1}", at, Quaternion.Identity);
            slot.AddComponent<SphereCollider>();
            var point = slot.AddComponent<PlacePoint>();
            point.placeNames = ["Block"];
            var marker = Drawn(scene, $"Slot {i + 1} Marker", at - new Vector3(0f, 0.075f, 0f), new Vector3(0.18f, 0.01f, 0.18f), look.Slot, slot.Transform);
            var renderer = marker.GetComponent<MeshRenderer>()!;
            point.OnHighlight.AddPersistentListener(() => renderer.SharedMaterial = look.SlotLit);
            point.OnStopHighlight.AddPersistentListener(() => renderer.SharedMaterial = point.placedObject is null ? look.Slot : look.SlotFull);
            point.OnPlace.AddPersistentListener(() => renderer.SharedMaterial = look.SlotFull);
            point.OnRemove.AddPersistentListener(() => renderer.SharedMaterial = look.Slot);
            points.Add(point);
        }

        Sign(scene, o + new Vector3(0f, 1.8f, 0.3f), "PLACE POINTS\nbring a block near a slot and let go: it snaps in", 6f);
        return points;
    }

    // Two posts under a top: at ±halfSpan in x, from the floor to the top's underside.
    private static void Legs(Scene scene, string name, Vector3 centre, float halfSpan, Palette look)
    {
        var height = TableTop - 0.1f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Static(scene, name, centre + new Vector3(side * halfSpan, height * 0.5f, 0f), new Vector3(0.08f, height, 0.3f), look.WoodDark);
        }
    }

    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.44f, 0.47f, 0.5f), new Color(0.36f, 0.39f, 0.42f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.76f, 0.78f, 0.82f));

        public Material Wood { get; } = new("Wood", new Color(0.62f, 0.44f, 0.28f));

        public Material WoodDark { get; } = new("Wood Dark", new Color(0.38f, 0.27f, 0.18f));

        public Material Red { get; } = new("Red", new Color(0.86f, 0.25f, 0.22f));

        public Material Blue { get; } = new("Blue", new Color(0.25f, 0.48f, 0.9f));

        public Material Yellow { get; } = new("Yellow", new Color(0.95f, 0.8f, 0.25f));

        public Material Green { get; } = new("Green", new Color(0.3f, 0.72f, 0.4f));

        public Material Slot { get; } = new("Slot", new Color(0.3f, 0.32f, 0.36f));

        public Material SlotLit { get; } = new("Slot Lit", new Color(0.35f, 0.85f, 1f));

        public Material SlotFull { get; } = new("Slot Full", new Color(0.35f, 0.85f, 0.45f));
    }
}
