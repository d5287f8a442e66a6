using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Body;

/// <summary>
/// A course for the player body alone: seven lanes side by side, each starting at z = <see cref="CourseStartZ"/>
/// in front of the player, who stands at the origin facing +Z with both physics hands. From left to right: stairs of
/// 0.25 m steps (climbed), one 0.35 m step (too high), a 29° ramp (walkable), the start lane ending in a wall, a 31°
/// ramp (too steep), a low ceiling to crouch under, and a gap in the floor to fall down.
/// </summary>
/// <remarks>
/// Lane centres are 1.6 m apart (x = <see cref="StairsX"/> … <see cref="GapX"/>), each feature 1.2 m wide. The
/// floor's top is at y = 0 and everything in the set is on the "Default" layer, which the body stands on.
/// </remarks>
public static class BodyScene
{
    /// <summary>The scene's name in the catalog.</summary>
    public const string Name = "Body";

    /// <summary>Where every lane's feature begins, metres along +Z.</summary>
    public const float CourseStartZ = 2f;

    /// <summary>Width of each lane's feature, metres.</summary>
    public const float LaneWidth = 1.2f;

    /// <summary>X of the stairs lane.</summary>
    public const float StairsX = -4.8f;

    /// <summary>Rise of each stair, metres (climbable: below the body's 0.3 m step height).</summary>
    public const float StairRise = 0.25f;

    /// <summary>Number of stairs; their top is <see cref="StairCount"/> × <see cref="StairRise"/> high.</summary>
    public const int StairCount = 4;

    /// <summary>Depth of each stair, metres.</summary>
    public const float StairTread = 0.45f;

    /// <summary>X of the high step lane.</summary>
    public const float HighStepX = -3.2f;

    /// <summary>Height of the high step, metres (too high to climb).</summary>
    public const float HighStepRise = 0.35f;

    /// <summary>X of the walkable ramp's lane.</summary>
    public const float Ramp29X = -1.6f;

    /// <summary>X of the start lane, which ends in a wall.</summary>
    public const float WallX = 0f;

    /// <summary>Z of the wall's near face.</summary>
    public const float WallZ = 4f;

    /// <summary>X of the steep ramp's lane.</summary>
    public const float Ramp31X = 1.6f;

    /// <summary>Length of each ramp along its slope, metres.</summary>
    public const float RampLength = 2.4f;

    /// <summary>X of the low ceiling's lane.</summary>
    public const float CeilingX = 3.2f;

    /// <summary>Height of the low ceiling's underside, metres: a standing player (eyes at 1.7) does not fit, a crouching one does.</summary>
    public const float CeilingUnderside = 1.4f;

    /// <summary>Length of the low ceiling along +Z, metres.</summary>
    public const float CeilingLength = 1.5f;

    /// <summary>X of the gap's lane.</summary>
    public const float GapX = 4.8f;

    /// <summary>Length of the gap along +Z, metres.</summary>
    public const float GapLength = 1.2f;

    /// <summary>Depth of the gap's floor below the floor, metres.</summary>
    public const float GapDepth = 1.5f;

    private const float RoomHalfWidth = 6f;
    private const float RoomBack = -2f;
    private const float RoomFront = 8f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>Builds the scene and hands back the player rig (for tests and benches that drive it).</summary>
    public static void Build(Scene scene, out PlayerRig rig)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VelmarSceneSetup.Apply(scene);
        var look = new Palette();

        BuildLights(scene);
        BuildRoom(scene, look);
        BuildStairs(scene, look);
        Static(scene, "High Step", new Vector3(HighStepX, HighStepRise * 0.5f, CourseStartZ + 0.6f), new Vector3(LaneWidth, HighStepRise, 1.2f), look.Warn);
        BuildRamp(scene, "Ramp 29", Ramp29X, 29f, look.Ok);
        Static(scene, "Wall", new Vector3(WallX, 1.25f, WallZ + 0.1f), new Vector3(1.4f, 2.5f, 0.2f), look.Wall);
        BuildRamp(scene, "Ramp 31", Ramp31X, 31f, look.Warn);
        BuildCeiling(scene, look);

        Label(scene, "0.25 m steps", StairsX);
        Label(scene, "0.35 m step", HighStepX);
        Label(scene, "29° ramp", Ramp29X);
        Label(scene, "wall", WallX);
        Label(scene, "31° ramp", Ramp31X);
        Label(scene, "low ceiling (crouch: C)", CeilingX);
        Label(scene, "gap", GapX);

        rig = PlayerRig.Build(scene, Vector3.Zero);
        var controls = scene.CreateObject("Body Controls");
        var sticks = PlayerLinkRig.AddMovement(rig);
        controls.AddComponent<BodyHud>();
        PinchChime.Add(HandTrackingRig.Add(rig, sticks));
    }

    private static void BuildLights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.FromEuler(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 0.8f;
        light.Color = new Color(1f, 0.96f, 0.9f);

        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3.5f, 3f);
        var point = lamp.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Range = 12f;
        point.Intensity = 0.6f;
        point.Color = new Color(1f, 0.9f, 0.75f);
    }

    private static void BuildRoom(Scene scene, Palette look)
    {
        // The floor is four slabs around the gap.
        float gapLeft = GapX - LaneWidth * 0.5f, gapRight = GapX + LaneWidth * 0.5f;
        float gapNear = CourseStartZ, gapFar = CourseStartZ + GapLength;
        Slab(scene, "Floor", -RoomHalfWidth, gapLeft, RoomBack, RoomFront, look.Floor);
        Slab(scene, "Floor Right", gapRight, RoomHalfWidth, RoomBack, RoomFront, look.Floor);
        Slab(scene, "Floor Before Gap", gapLeft, gapRight, RoomBack, gapNear, look.Floor);
        Slab(scene, "Floor After Gap", gapLeft, gapRight, gapFar, RoomFront, look.Floor);
        Static(scene, "Gap Floor", new Vector3(GapX, -GapDepth - 0.1f, (gapNear + gapFar) * 0.5f), new Vector3(LaneWidth, 0.2f, GapLength), look.Pit);
        var wallHeight = GapDepth;
        Static(scene, "Gap Wall Near", new Vector3(GapX, -wallHeight * 0.5f, gapNear - 0.1f), new Vector3(LaneWidth, wallHeight, 0.2f), look.Pit);
        Static(scene, "Gap Wall Far", new Vector3(GapX, -wallHeight * 0.5f, gapFar + 0.1f), new Vector3(LaneWidth, wallHeight, 0.2f), look.Pit);
        Static(scene, "Gap Wall Left", new Vector3(gapLeft - 0.1f, -wallHeight * 0.5f, (gapNear + gapFar) * 0.5f), new Vector3(0.2f, wallHeight, GapLength), look.Pit);
        Static(scene, "Gap Wall Right", new Vector3(gapRight + 0.1f, -wallHeight * 0.5f, (gapNear + gapFar) * 0.5f), new Vector3(0.2f, wallHeight, GapLength), look.Pit);

        var depth = RoomFront - RoomBack;
        Static(scene, "Back Wall", new Vector3(0f, 1.5f, RoomBack - 0.1f), new Vector3(RoomHalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Front Wall", new Vector3(0f, 1.5f, RoomFront + 0.1f), new Vector3(RoomHalfWidth * 2f, 3f, 0.2f), look.Wall);
        Static(scene, "Left Wall", new Vector3(-RoomHalfWidth - 0.1f, 1.5f, (RoomBack + RoomFront) * 0.5f), new Vector3(0.2f, 3f, depth), look.WallSide);
        Static(scene, "Right Wall", new Vector3(RoomHalfWidth + 0.1f, 1.5f, (RoomBack + RoomFront) * 0.5f), new Vector3(0.2f, 3f, depth), look.WallSide);

        // Lane strips on the floor (drawn only) show where each lane runs.
        foreach (var x in new[] { StairsX, HighStepX, Ramp29X, WallX, Ramp31X, CeilingX, GapX })
        {
            Drawn(scene, "Lane Strip", new Vector3(x, 0.002f, 0.9f), new Vector3(LaneWidth, 0.004f, 2f), look.Strip);
        }
    }

    private static void BuildStairs(Scene scene, Palette look)
    {
        for (var i = 0; i < StairCount; i++)
        {
            // Each stair is a block from the floor up, so its front face is solid all the way down.
            var top = StairRise * (i + 1);
            var depth = StairTread * (StairCount - i) + 2f;
            var nearZ = CourseStartZ + StairTread * i;
            Static(scene, "Stair", new Vector3(StairsX, top * 0.5f, nearZ + depth * 0.5f), new Vector3(LaneWidth, top, depth), i % 2 == 0 ? look.Ok : look.OkDark);
        }
    }

    private static void BuildRamp(Scene scene, string name, float x, float degrees, Material material)
    {
        const float thickness = 0.3f;
        var (sin, cos) = MathF.SinCos(degrees * MathX.Deg2Rad);
        // A negative turn about +X tips the slab's +Z end up; its top face then rises from the floor at the course start.
        var rotation = Quaternion.FromEuler(-degrees, 0f, 0f);
        var topCentre = new Vector3(x, sin * RampLength * 0.5f, CourseStartZ + cos * RampLength * 0.5f);
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var ramp = Static(scene, name, topCentre - normal * (thickness * 0.5f), new Vector3(LaneWidth, thickness, RampLength), material);
        ramp.Transform.Rotation = rotation;

        var height = sin * RampLength;
        var landingZ = CourseStartZ + cos * RampLength;
        Static(scene, name + " Landing", new Vector3(x, height * 0.5f, landingZ + 1f), new Vector3(LaneWidth, height, 2f), material);
    }

    private static void BuildCeiling(Scene scene, Palette look)
    {
        const float thickness = 0.2f;
        var z = CourseStartZ + CeilingLength * 0.5f;
        Static(scene, "Low Ceiling", new Vector3(CeilingX, CeilingUnderside + thickness * 0.5f, z), new Vector3(LaneWidth + 0.2f, thickness, CeilingLength), look.Warn);
        foreach (var side in new[] { -1f, 1f })
        {
            var postX = CeilingX + side * (LaneWidth * 0.5f + 0.05f);
            Static(scene, "Ceiling Post", new Vector3(postX, CeilingUnderside * 0.5f, z), new Vector3(0.1f, CeilingUnderside, CeilingLength), look.WallSide);
        }
    }

    private static void Label(Scene scene, string text, float x) => Sign(scene, new Vector3(x, 2.3f, CourseStartZ - 0.2f), text, 14f);

    private static void Slab(Scene scene, string name, float x0, float x1, float z0, float z1, Material material) =>
        Static(scene, name, new Vector3((x0 + x1) * 0.5f, -0.1f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, 0.2f, z1 - z0), material);



    private sealed class Palette
    {
        public Material Floor { get; } = new("Floor", new Color(0.42f, 0.44f, 0.47f));
        public Material Wall { get; } = new("Wall", new Color(0.7f, 0.68f, 0.64f));
        public Material WallSide { get; } = new("Wall Side", new Color(0.6f, 0.62f, 0.66f));
        public Material Ok { get; } = new("Walkable", new Color(0.35f, 0.6f, 0.4f));
        public Material OkDark { get; } = new("Walkable Dark", new Color(0.28f, 0.5f, 0.33f));
        public Material Warn { get; } = new("Too Much", new Color(0.75f, 0.42f, 0.3f));
        public Material Pit { get; } = new("Pit", new Color(0.2f, 0.2f, 0.24f));
        public Material Strip { get; } = new("Lane Strip", new Color(0.52f, 0.54f, 0.58f));
    }
}
