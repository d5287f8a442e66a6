using System.Numerics;
using Velmar.Engine;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The physics room both sides of the comparison build: six walls of a 10 × 6 × 10 m room and a heap of small
/// spheres, boxes and capsules at seeded spots, in the proportions of the default 434 (400 : 30 : 4).
/// </summary>
internal sealed class RoomLayout
{
    /// <summary>The default body count.</summary>
    public const int DefaultBodies = 434;

    /// <summary>The body count the room was built for.</summary>
    public RoomLayout(int bodies)
    {
        bodies = Math.Max(1, bodies);
        Capsules = Math.Max(bodies >= 10 ? 1 : 0, (int)Math.Round(bodies * 4.0 / DefaultBodies));
        Boxes = (int)Math.Round(bodies * 30.0 / DefaultBodies);
        Spheres = bodies - Capsules - Boxes;
        var random = new RandomSource(9);
        Spots = new Vector3[bodies];
        for (var i = 0; i < bodies; i++)
        {
            Spots[i] = new Vector3(random.Range(-4f, 4f), random.Range(0.5f, 5.5f), random.Range(-4f, 4f));
        }
    }

    /// <summary>Sphere bodies: radius 0.08 m, 0.2 kg.</summary>
    public int Spheres { get; }

    /// <summary>Box bodies: 0.3 m cubes, 1 kg.</summary>
    public int Boxes { get; }

    /// <summary>Capsule bodies: radius 0.15 m, height 0.8 m along y, 2 kg.</summary>
    public int Capsules { get; }

    /// <summary>Start positions, spheres first, then boxes, then capsules.</summary>
    public Vector3[] Spots { get; }

    /// <summary>The walls: centre and full size.</summary>
    public static (Vector3 Center, Vector3 Size)[] Walls { get; } =
    [
        (new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)),
        (new Vector3(0f, 6.5f, 0f), new Vector3(10f, 1f, 10f)),
        (new Vector3(-5.5f, 3f, 0f), new Vector3(1f, 6f, 10f)),
        (new Vector3(5.5f, 3f, 0f), new Vector3(1f, 6f, 10f)),
        (new Vector3(0f, 3f, -5.5f), new Vector3(10f, 6f, 1f)),
        (new Vector3(0f, 3f, 5.5f), new Vector3(10f, 6f, 1f)),
    ];

    /// <summary>Origins of one frame's queries: 1000 downward rays from the ceiling and 100 sideways sphere casts.</summary>
    public static void QueryOrigins(RandomSource random, Span<Vector3> rays, Span<Vector3> spheres)
    {
        for (var r = 0; r < rays.Length; r++)
        {
            rays[r] = new Vector3(random.Range(-4f, 4f), 3.5f, random.Range(-4f, 4f));
        }

        for (var s = 0; s < spheres.Length; s++)
        {
            spheres[s] = new Vector3(random.Range(-4f, 4f), 1f, random.Range(-4f, 4f));
        }
    }
}
