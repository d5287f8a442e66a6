using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Playground;

/// <summary>
/// The interaction playground: a course the player walks with the physics body and both hands. The near row
/// (z ≈ <see cref="StationRowZ"/>) holds the hand stations, left to right: place points (a key only fits its lock),
/// stabbing (knives and a spear into a dummy, a melon and a plank), jointed parts (a drawer and a lever frozen until
/// grabbed, a prop that swaps for a sword, a two-handed log), and add-ons (a sticky board, balls that chime on a
/// hard throw). The far row (from <see cref="BodyStationsOrigin"/>) holds the body stations: climbing, pushing and
/// platforms. Every station has a world-text label.
/// </summary>
/// <remarks>
/// The player starts at the origin facing +Z; the floor's top is at y = 0; station tables' tops are at
/// <see cref="TableTop"/>. Station centres are at x = <see cref="PlaceX"/>, <see cref="StabX"/>,
/// <see cref="JointX"/> and <see cref="AddOnX"/>.
/// </remarks>
public static partial class PlaygroundScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Playground";

    /// <summary>Z of the hand stations' tables, metres.</summary>
    public const float StationRowZ = 0.9f;

    /// <summary>Height of the station tables' tops, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>X of the place point station.</summary>
    public const float PlaceX = -6f;

    /// <summary>X of the stabbing station.</summary>
    public const float StabX = -2.2f;

    /// <summary>X of the jointed parts station.</summary>
    public const float JointX = 1.8f;

    /// <summary>X of the add-on station.</summary>
    public const float AddOnX = 5.8f;

    /// <summary>Where the body stations begin (their own builder lays them out from here).</summary>
    public static readonly Vector3 BodyStationsOrigin = new(0f, 0f, 5.5f);

    private const float HalfWidth = 8.5f;
    private const float Back = -2.5f;
    private const float Front = 13f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back the player rig (for tests that drive it).</summary>
    public static void Build(Scene scene, out PlayerRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();
        BuildLights(scene);
        // Station labels sit on dark plates, so a near sign hides the far ones behind it.
        BodyStations.Build(scene, BodyStationsOrigin);
        BuildRoom(scene, look);
        BuildPlacePoints(scene, look);
        BuildStabbing(scene, look);
        BuildJointedParts(scene, look);
        BuildAddOns(scene, look);

        rig = PlayerRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig.Tracking);
        BuildHandAddOns(scene, rig);
        PinchChime.Add(HandTrackingRig.Add(rig, PlayerLinkRig.AddMovement(rig)));
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        foreach (var x in (ReadOnlySpan<float>)[PlaceX, StabX, JointX, AddOnX])
        {
            var lamp = scene.CreateObject("Station Lamp");
            lamp.Transform.Position = new Vector3(x, 3f, StationRowZ);
            var point = lamp.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Range = 5f;
            point.Intensity = 0.5f;
            point.Color = new Color(1f, 0.9f, 0.75f);
        }
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        var length = Front - Back;
        var centreZ = (Front + Back) * 0.5f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, length), look.Floor);
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, Back - 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Front Wall", new Vector3(0f, 1.5f, Front + 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Left Wall", new Vector3(-HalfWidth - 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.Wall);
        Static(scene, "Right Wall", new Vector3(HalfWidth + 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.Wall);
        // High over the aisle: from the start it reads above the climbing wall's label instead of across it.
        Label(scene, new Vector3(0f, 2.9f, 3.2f), "PLAYGROUND\nwalk: W A S D   turn: Q / E\nhands: Shift + mouse, left mouse grabs");
    }

    // A station table: drawn top, solid well below it (a fast hand moves centimetres in one step), four legs.
    private static void Table(Scene scene, string name, float x, float width, Palette look)
    {
        const float depth = 0.7f;
        const float solid = 0.2f;
        var top = Drawn(scene, name, new Vector3(x, TableTop - 0.025f, StationRowZ), new Vector3(width, 0.05f, depth), look.Wood);
        var box = top.AddComponent<Velmar.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(width, solid, depth);
        box.Center = new Vector3(0f, 0.025f - solid * 0.5f, 0f);
        foreach (var (dx, dz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            Static(scene, name + " Leg", new Vector3(x + dx * (width * 0.5f - 0.04f), (TableTop - 0.05f) * 0.5f, StationRowZ + dz * (depth * 0.5f - 0.04f)),
                new Vector3(0.05f, TableTop - 0.05f, 0.05f), look.WoodDark, top.Transform);
        }
    }

    private static void Label(Scene scene, Vector3 position, string text) => Sign(scene, position, text, 7f);

    private static AudioSource Speaker(SceneObject obj)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        return source;
    }

    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.48f, 0.5f, 0.45f), new Color(0.4f, 0.42f, 0.38f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.78f, 0.8f, 0.82f));

        public Material Wood { get; } = new("Wood", new Color(0.62f, 0.44f, 0.28f));

        public Material WoodDark { get; } = new("Wood Dark", new Color(0.4f, 0.28f, 0.18f));

        public Material Metal { get; } = new("Metal", new Color(0.75f, 0.77f, 0.8f));

        public Material Brass { get; } = new("Brass", new Color(0.85f, 0.7f, 0.3f));

        public Material Slot { get; } = new("Slot", new Color(0.3f, 0.32f, 0.36f));

        public Material SlotLit { get; } = new("Slot Lit", new Color(0.3f, 0.8f, 0.95f));

        public Material SlotFull { get; } = new("Slot Full", new Color(0.35f, 0.8f, 0.4f));

        public Material Melon { get; } = new("Melon", new Color(0.35f, 0.65f, 0.3f));

        public Material Dummy { get; } = new("Dummy", new Color(0.8f, 0.72f, 0.55f));

        public Material Red { get; } = new("Red", new Color(0.85f, 0.22f, 0.2f));

        public Material Blue { get; } = new("Blue", new Color(0.2f, 0.45f, 0.9f));

        public Material Sticky { get; } = new("Sticky", new Color(0.9f, 0.8f, 0.2f));

        public Material Target { get; } = new("Target", new Color(0.95f, 0.95f, 0.95f));
    }
}
