using System.Diagnostics;
using System.Numerics;
using Velmar.Engine.Rendering;
using Velmar.MeshSimplify;
using Velmar.Util;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The mesh simplifier on a finely tessellated torus of 100 000 triangles (major radius 1 m, minor 0.35 m, texture
/// seams along both angles) taken to 10 %: <c>ms</c> is the simplifier alone (median of five runs after a warm-up),
/// <c>bridge_ms</c> the engine mesh's conversion to the simplifier's mesh and back, and <c>hausdorff_error_pct</c> the
/// symmetric Hausdorff distance between the two surfaces in per cent of the bounding box's diagonal.
/// </summary>
public sealed class SimplifyScenario : Scenario
{
    private const int Rings = 250;
    private const int Sides = 200;
    private const double Ratio = 0.1;
    private const int Runs = 5;

    /// <inheritdoc />
    public override string Name => "simplify";

    /// <inheritdoc />
    public override string Description => "a 100 000-triangle torus simplified to 10 %: time and Hausdorff error";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var torus = Torus(Rings, Sides);
        var clock = Stopwatch.StartNew();
        var library = SimplifierMeshBridge.Mesh2DecMesh(torus);
        var toLibraryMs = clock.Elapsed.TotalMilliseconds;

        // Warm-up: the first run pays for compiling the simplifier.
        MeshSimplifier.Simplify(SimplifierMeshBridge.Mesh2DecMesh(Torus(60, 40)), Ratio);
        var times = new double[Runs];
        DecimationMesh simplified = null!;
        for (var i = 0; i < Runs; i++)
        {
            clock.Restart();
            simplified = MeshSimplifier.Simplify(library, Ratio);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }

        clock.Restart();
        var result = SimplifierMeshBridge.DecMesh2Mesh(simplified, hasBones: false);
        var bridgeMs = toLibraryMs + clock.Elapsed.TotalMilliseconds;
        Array.Sort(times);

        var bounds = torus.Bounds;
        var diagonal = (bounds.Max - bounds.Min).Length();
        var hausdorff = Math.Max(SurfaceDistance.Max(torus, result), SurfaceDistance.Max(result, torus));
        return new BenchResult(Name)
            .Set("ms", times[Runs / 2])
            .Set("bridge_ms", bridgeMs)
            .Set("vertices_before", torus.VertexCount)
            .Set("triangles_before", torus.TriangleCount)
            .Set("vertices_after", result.VertexCount)
            .Set("triangles_after", result.TriangleCount)
            .Set("hausdorff_error_pct", hausdorff / diagonal * 100);
    }

    // A torus about +Y of rings × sides quads with texture coordinates and normals; the seam columns and rows are
    // doubled (for the texture) at exactly the positions of the first ones.
    private static Mesh Torus(int rings, int sides)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= rings; i++)
        {
            var a = (i % rings) * 2 * MathF.PI / rings;
            for (var j = 0; j <= sides; j++)
            {
                var b = (j % sides) * 2 * MathF.PI / sides;
                var normal = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b));
                vertices.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) + (0.35f * normal));
                normals.Add(normal);
                uvs.Add(new Vector2((float)i / rings, (float)j / sides));
            }
        }

        var triangles = new List<int>();
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var p = (i * (sides + 1)) + j;
                var q = p + sides + 1;
                triangles.AddRange([p, q + 1, p + 1, p, q, q + 1]);
            }
        }

        var mesh = new Mesh("Torus") { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uvs] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }
}
