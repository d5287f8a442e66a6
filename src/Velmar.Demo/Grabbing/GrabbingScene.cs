using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Grabbing;

/// <summary>
/// A long room to grab and throw in: a table of grabbables in front of the player (a box, a throwing ball, a bottle,
/// a mug held by its handle, a rod the hand slides along, a hammer, a long plank for two hands, a grab-locked torch, a
/// cube that flies into the hand and a ball taken instantly), a heavy crate on the floor beside it, and rows of
/// knock-down targets on stands 3, 6 and 10 m down the room. Both hands are linked to the simulated controllers
/// through one input back end: <see cref="Name"/> uses generic XR devices, <see cref="ActionsName"/> the action-based
/// input and <see cref="VendorName"/> the vendor controller input; the room is the same.
/// </summary>
/// <remarks>
/// Layout, from the player at the origin facing +Z: the table spans x −1…1, z 0.25…0.85 with its top at
/// <see cref="TableTop"/> (high, so a standing player's hands reach it), the crate on its right end; the target
/// stands are at z = 3, 6 and 10 (<see cref="TargetRows"/>), at x = <see cref="TargetRowX"/> so each row shows past
/// the nearer ones; the far wall is at z = <see cref="FarWallZ"/>.
/// </remarks>
public static partial class GrabbingScene
{
    /// <summary>The scene on the generic XR link.</summary>
    public const string Name = "Grabbing";

    /// <summary>The same room on the action-based link.</summary>
    public const string ActionsName = "Grabbing-Actions";

    /// <summary>The same room on the vendor controller link.</summary>
    public const string VendorName = "Grabbing-Vendor";

    /// <summary>Height of the table's top surface, metres.</summary>
    public const float TableTop = 1f;

    /// <summary>Z of the table's centre, metres (2 m wide, 0.6 m deep).</summary>
    public const float TableCentreZ = 0.55f;

    /// <summary>Z of the far wall's inner face, metres.</summary>
    public const float FarWallZ = 12.5f;

    /// <summary>Half the room's width, metres.</summary>
    public const float HalfWidth = 3f;

    /// <summary>Distance of each target row from the player's start, metres.</summary>
    public static readonly float[] TargetRows = [3f, 6f, 10f];

    /// <summary>X of the centre of each target row, metres (same order as <see cref="TargetRows"/>).</summary>
    public static readonly float[] TargetRowX = [-1.1f, 1.1f, 0f];

    /// <summary>Builds the room on the generic XR link.</summary>
    public static void Build(Scene scene) => Build(scene, ControllerLinkKind.XR, out _);

    /// <summary>Builds the room on the action-based link.</summary>
    public static void BuildActions(Scene scene) => Build(scene, ControllerLinkKind.Actions, out _);

    /// <summary>Builds the room on the vendor controller link.</summary>
    public static void BuildVendor(Scene scene) => Build(scene, ControllerLinkKind.Vendor, out _);

    /// <summary>Builds the room with both hands linked through <paramref name="links"/>; hands back the player rig.</summary>
    public static void Build(Scene scene, ControllerLinkKind links, out TrackedHandsRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();

        BuildLights(scene);
        BuildRoom(scene, look);
        BuildTable(scene, look);
        BuildProps(scene, look);
        BuildTargets(scene, look);

        rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        ControllerLinkRig.Add(rig, links);
        PinchChime.Add(HandTrackingRig.Add(rig));
        rig.Root.SceneObject.AddComponent<GrabPulse>();
        var hud = scene.CreateObject("HUD").AddComponent<GrabbingHud>();
        hud.links = links;
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.8f;
        light.Color = new Color(1f, 0.96f, 0.9f);

        foreach (var z in (ReadOnlySpan<float>)[0.6f, 5f, 9.5f])
        {
            var lamp = scene.CreateObject("Ceiling Lamp");
            lamp.Transform.Position = new Vector3(0f, 2.8f, z);
            var point = lamp.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Range = 7f;
            point.Intensity = 0.6f;
            point.Color = new Color(1f, 0.87f, 0.7f);
        }
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        var length = FarWallZ + 2f;
        var centreZ = FarWallZ - length * 0.5f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, length), look.Floor);
        Static(scene, "Far Wall", new Vector3(0f, 1.5f, FarWallZ + 0.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, -2.1f), new Vector3(HalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Right Wall", new Vector3(HalfWidth + 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.WallSide);
        Static(scene, "Left Wall", new Vector3(-HalfWidth - 0.1f, 1.5f, centreZ), new Vector3(0.2f, 3f, length), look.WallSide);

        // Distance stripes on the floor under each row of targets, with the distance written beside them.
        for (var row = 0; row < TargetRows.Length; row++)
        {
            var d = TargetRows[row];
            Drawn(scene, $"Stripe {d:0} m", new Vector3(0f, 0.002f, d), new Vector3(HalfWidth * 2f - 0.4f, 0.004f, 0.05f), look.Trim);
            var label = scene.CreateObject($"Label {d:0} m");
            label.Transform.Position = new Vector3(TargetRowX[row], 0.25f, d - 0.3f);
            var text = label.AddComponent<TextDisplay>();
            text.Text = $"{d:0} m";
            text.FontSize = 20f + row * 8f;
            text.FaceCamera = true;
            text.Color = new Color(0.95f, 0.95f, 0.95f);
        }
    }

    private static void BuildTable(Scene scene, Palette look)
    {
        const float width = 2f;
        const float depth = 0.6f;
        const float solidDepth = 0.2f;
        var table = Drawn(scene, "Table", new Vector3(0f, TableTop - 0.025f, TableCentreZ), new Vector3(width, 0.05f, depth), look.Wood);
        // Solid well below the drawn top: a hand arriving fast moves several centimetres in one physics step.
        var solid = table.AddComponent<BoxCollider>();
        solid.Size = new Vector3(width, solidDepth, depth);
        solid.Center = new Vector3(0f, 0.025f - solidDepth * 0.5f, 0f);
        foreach (var (x, z) in new[] { (-0.95f, -0.25f), (0.95f, -0.25f), (-0.95f, 0.25f), (0.95f, 0.25f) })
        {
            Static(scene, "Table Leg", new Vector3(x, (TableTop - 0.05f) * 0.5f, TableCentreZ + z), new Vector3(0.05f, TableTop - 0.05f, 0.05f), look.WoodDark, table.Transform);
        }
    }

    private static void BuildTargets(Scene scene, Palette look)
    {
        for (var row = 0; row < TargetRows.Length; row++)
        {
            var d = TargetRows[row];
            // Farther rows are larger, so each is about as hard to hit as the last.
            var scale = 1f + row * 0.35f;
            var standTop = 0.9f;
            var x = TargetRowX[row];
            Static(scene, $"Stand {d:0} m", new Vector3(x, standTop * 0.5f, d), new Vector3(1.1f * scale, standTop, 0.35f), look.WoodDark);
            var size = new Vector3(0.16f, 0.3f, 0.05f) * scale;
            for (var i = -1; i <= 1; i++)
            {
                var obj = Loose(scene, $"Target {d:0} m", new Vector3(x + i * 0.34f * scale, standTop + size.Y * 0.5f + 0.002f, d), 0.35f * scale,
                    MeshPrimitives.Box(size), i == 0 ? look.TargetCentre : look.Target);
                obj.Layer = VelmarLayers.Default;
                obj.AddComponent<BoxCollider>().Size = size;
                var target = obj.AddComponent<KnockTarget>();
                target.downMaterial = look.TargetDown;
                target.rowDistance = d;
            }
        }
    }




    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", Color.White)
        {
            Texture = Texture.Checker(128, 8, new Color(0.5f, 0.47f, 0.43f), new Color(0.42f, 0.39f, 0.36f)),
        };

        public Material Wall { get; } = new("Wall", new Color(0.78f, 0.8f, 0.82f));

        public Material WallSide { get; } = new("Wall Side", new Color(0.7f, 0.74f, 0.78f));

        public Material Trim { get; } = new("Trim", new Color(0.9f, 0.9f, 0.92f));

        public Material Wood { get; } = new("Wood", new Color(0.62f, 0.44f, 0.28f));

        public Material WoodDark { get; } = new("Wood Dark", new Color(0.4f, 0.28f, 0.18f));

        public Material Birch { get; } = new("Birch", new Color(0.9f, 0.8f, 0.6f));

        public Material Metal { get; } = new("Metal", new Color(0.7f, 0.72f, 0.75f));

        public Material DarkMetal { get; } = new("Dark Metal", new Color(0.3f, 0.31f, 0.34f));

        public Material Crate { get; } = new("Crate", new Color(0.5f, 0.38f, 0.22f));

        public Material Glass { get; } = new("Bottle Glass", new Color(0.25f, 0.6f, 0.35f));

        public Material Ceramic { get; } = new("Ceramic", new Color(0.92f, 0.9f, 0.84f));

        public Material Red { get; } = new("Red", new Color(0.85f, 0.22f, 0.2f));

        public Material Orange { get; } = new("Orange", new Color(0.95f, 0.55f, 0.15f));

        public Material Blue { get; } = new("Blue", new Color(0.2f, 0.45f, 0.9f));

        public Material Yellow { get; } = new("Yellow", new Color(0.95f, 0.82f, 0.25f));

        public Material Purple { get; } = new("Purple", new Color(0.6f, 0.3f, 0.85f));

        public Material Green { get; } = new("Green", new Color(0.3f, 0.7f, 0.35f));

        public Material Target { get; } = new("Target", new Color(0.95f, 0.95f, 0.95f));

        public Material TargetCentre { get; } = new("Target Centre", new Color(0.9f, 0.2f, 0.2f));

        public Material TargetDown { get; } = new("Target Down", new Color(0.35f, 0.35f, 0.38f));
    }
}
