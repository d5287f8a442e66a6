using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Locomotion;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Playground;

/// <summary>
/// The player body's stations of the playground, side by side along +X from <see cref="Build"/>'s origin (on the
/// floor, the player facing +Z): a pushable wall and a heavy pushable table, a climbing wall of holds topped by a
/// ledge, a kinematic platform running a loop, and a turntable. Each station has a world-text label.
/// </summary>
/// <remarks>
/// Offsets are from the origin, metres. Everything the body stands on is on the "Default" layer; the holds are fixed
/// (kinematic) grabbables that do not re-parent on grab, each with a <see cref="Climbable"/>.
/// </remarks>
public static class BodyStations
{
    /// <summary>Centre of the pushable wall's front face (facing −Z), at the floor.</summary>
    public static readonly Vector3 PushWallOffset = new(-3.2f, 0f, 2.5f);

    /// <summary>Centre of the heavy table's footprint, at the floor.</summary>
    public static readonly Vector3 TableOffset = new(-3.2f, 0f, 0.6f);

    /// <summary>Mass of the heavy table, kg.</summary>
    public const float TableMass = 80f;

    /// <summary>Centre of the climbing wall's front face (facing −Z), at the floor.</summary>
    public static readonly Vector3 ClimbWallOffset = new(0f, 0f, 2f);

    /// <summary>Height of the ledge on top of the climbing wall, metres.</summary>
    public const float LedgeHeight = 1.8f;

    /// <summary>Heights of the rows of holds on the climbing wall's face, metres.</summary>
    public static readonly float[] HoldHeights = [1.1f, 1.45f, 1.75f];

    /// <summary>X offsets of the two columns of holds from the wall's centre, metres.</summary>
    public const float HoldColumn = 0.25f;

    /// <summary>The moving platform's loop (its pivot at the top centre), offsets from the origin.</summary>
    public static readonly Vector3[] PlatformPath = [new(3.4f, 0.1f, 1f), new(3.4f, 0.1f, 5f), new(4.6f, 0.1f, 5f), new(4.6f, 0.1f, 1f)];

    /// <summary>Speed of the moving platform, m/s.</summary>
    public const float PlatformSpeed = 0.4f;

    /// <summary>Centre of the turntable's top, offset from the origin.</summary>
    public static readonly Vector3 TurntableOffset = new(7.4f, 0.1f, 3f);

    /// <summary>Turn rate of the turntable, degrees per second.</summary>
    public const float TurntableSpeed = 20f;

    /// <summary>Name of the moving platform object.</summary>
    public const string PlatformName = "Moving Platform";

    /// <summary>Name of the turntable object.</summary>
    public const string TurntableName = "Rotating Platform";

    /// <summary>Builds the stations into <paramref name="scene"/> around <paramref name="origin"/> (world, on the floor).</summary>
    public static void Build(Scene scene, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var stone = new Material("Station Stone", new Color(0.55f, 0.53f, 0.5f));
        var push = new Material("Station Pushable", new Color(0.35f, 0.5f, 0.7f));
        var wood = new Material("Station Wood", new Color(0.55f, 0.38f, 0.22f));
        var hold = new Material("Station Hold", new Color(0.9f, 0.6f, 0.15f));
        var platform = new Material("Station Platform", new Color(0.3f, 0.6f, 0.45f));

        BuildPushing(scene, origin, push, wood);
        BuildClimbing(scene, origin, stone, hold);
        BuildPlatforms(scene, origin, platform);
    }

    private static void BuildPushing(Scene scene, Vector3 origin, Material push, Material wood)
    {
        var wallSize = new Vector3(1.6f, 2.2f, 0.2f);
        var wall = Static(scene, "Pushable Wall", origin + PushWallOffset + new Vector3(0f, wallSize.Y * 0.5f, wallSize.Z * 0.5f), wallSize, push);
        wall.AddComponent<Pushable>();

        var tableSize = new Vector3(1.2f, 0.75f, 0.7f);
        var table = Loose(scene, "Heavy Table", origin + TableOffset + new Vector3(0f, tableSize.Y * 0.5f, 0f), TableMass, MeshPrimitives.Box(tableSize), wood);
        table.Layer = VelmarLayers.Default;
        table.AddComponent<BoxCollider>().Size = tableSize;
        table.AddComponent<Pushable>();

        Label(scene, origin + PushWallOffset + new Vector3(0f, 2.5f, -0.3f),
            "PUSH\npress a hand into the blue wall\nor lean on the table:\nthe body is pushed back");
    }

    private static void BuildClimbing(Scene scene, Vector3 origin, Material stone, Material holdLook)
    {
        var wallSize = new Vector3(1.6f, LedgeHeight, 1.4f);
        var front = origin + ClimbWallOffset;
        Static(scene, "Climbing Wall", front + new Vector3(0f, LedgeHeight * 0.5f, wallSize.Z * 0.5f), wallSize, stone);

        var index = 0;
        foreach (var height in HoldHeights)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Hold(scene, $"Climb Hold {++index}", front + new Vector3(side * HoldColumn, height, -0.04f), holdLook);
            }
        }

        // Two holds on the ledge's top edge: the last pull, up and over.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Hold(scene, $"Climb Hold {++index}", front + new Vector3(side * HoldColumn, LedgeHeight + 0.04f, 0.12f), holdLook);
        }

        Label(scene, front + new Vector3(0f, LedgeHeight + 0.8f, -0.2f),
            "CLIMB\ngrab two orange holds, pull down:\nthe body rises; let go to fall.\nPull over onto the ledge on top");
    }

    // A fixed hold: a kinematic grabbable that stays on the wall when gripped.
    private static void Hold(Scene scene, string name, Vector3 position, Material look)
    {
        var size = new Vector3(0.14f, 0.07f, 0.08f);
        var obj = Loose(scene, name, position, 1f, MeshPrimitives.Box(size), look);
        obj.GetComponent<RigidBody>()!.IsKinematic = true;
        obj.AddComponent<BoxCollider>().Size = size;
        var grabbable = obj.AddComponent<Grabbable>();
        grabbable.parentOnGrab = false;
        obj.AddComponent<Climbable>();
    }

    private static void BuildPlatforms(Scene scene, Vector3 origin, Material look)
    {
        var path = new Vector3[PlatformPath.Length];
        for (var i = 0; i < path.Length; i++)
        {
            path[i] = origin + PlatformPath[i];
        }

        var mover = Platform(scene, PlatformName, path[0], new Vector3(1.2f, 0.2f, 1.2f), look);
        mover.points = path;
        mover.speed = PlatformSpeed;
        Label(scene, origin + new Vector3(4f, 3f, 0.6f), "RIDE\nstep onto the green platform:\nit carries you round its loop");

        var turntable = Platform(scene, TurntableName, origin + TurntableOffset, new Vector3(2.6f, 0.2f, 2.6f), look);
        turntable.spinSpeed = TurntableSpeed;
        Label(scene, origin + TurntableOffset + new Vector3(0f, 2.5f, -1.6f), "TURN\nstand on the turntable:\nit turns you with it");
    }

    // A kinematic slab whose top is at the pivot's height; the pivot is what the mover drives.
    private static MovingPlatform Platform(Scene scene, string name, Vector3 top, Vector3 size, Material look)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = top;
        var slab = Drawn(scene, name + " Slab", top - new Vector3(0f, size.Y * 0.5f, 0f), size, look, obj.Transform);
        slab.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 200f;
        return obj.AddComponent<MovingPlatform>();
    }

    private static void Label(Scene scene, Vector3 position, string text) => Sign(scene, position, text, 12f);
}
