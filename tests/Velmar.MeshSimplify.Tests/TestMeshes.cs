using System.Numerics;

namespace Velmar.MeshSimplify.Tests;

/// <summary>Meshes built in code for the simplifier's tests, and measures of what came out.</summary>
internal static class TestMeshes
{
    /// <summary>
    /// A torus about +Y (major radius 1, minor 0.35) of <paramref name="rings"/> × <paramref name="sides"/> quads, with
    /// texture seams along u = 0 and v = 0 (the seam vertices are doubled), analytic normals and a colour per vertex.
    /// With <paramref name="halves"/> the triangles with x below 0 form a second sub-mesh, sharing the vertices along
    /// the cut.
    /// </summary>
    public static DecimationMesh Torus(int rings, int sides, bool halves = false)
    {
        var positions = new List<Vector3d>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Vector4>();
        for (var i = 0; i <= rings; i++)
        {
            var u = (double)i / rings;
            // The seam's doubled vertices take the angle of the first row, so that they weld to exactly its positions.
            var a = (double)(i % rings) / rings * 2 * Math.PI;
            for (var j = 0; j <= sides; j++)
            {
                var v = (double)j / sides;
                var b = (double)(j % sides) / sides * 2 * Math.PI;
                var ring = new Vector3d(Math.Cos(a), 0, Math.Sin(a));
                var normal = (ring * Math.Cos(b)) + new Vector3d(0, Math.Sin(b), 0);
                positions.Add(ring + (normal * 0.35));
                normals.Add(new Vector3((float)normal.X, (float)normal.Y, (float)normal.Z));
                uvs.Add(new Vector2((float)u, (float)v));
                colors.Add(new Vector4((float)u, (float)v, 0.5f, 1f));
            }
        }

        var first = new List<int>();
        var second = new List<int>();
        int At(int i, int j) => (i * (sides + 1)) + j;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var list = halves && positions[At(i, j)].X + positions[At(i + 1, j + 1)].X < 0 ? second : first;
                list.AddRange([At(i, j), At(i, j + 1), At(i + 1, j + 1), At(i, j), At(i + 1, j + 1), At(i + 1, j)]);
            }
        }

        var mesh = new DecimationMesh([.. positions], halves ? [[.. first], [.. second]] : [[.. first]]);
        mesh.Normals = [.. normals];
        mesh.SetUVs(0, [.. uvs]);
        mesh.Colors = [.. colors];
        return mesh;
    }

    /// <summary>A flat unit square in the XZ plane of <paramref name="n"/> × <paramref name="n"/> quads, with texture coordinates.</summary>
    public static DecimationMesh Grid(int n)
    {
        var positions = new List<Vector3d>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                positions.Add(new Vector3d((double)i / n, 0, (double)j / n));
                uvs.Add(new Vector2((float)i / n, (float)j / n));
            }
        }

        var indices = new List<int>();
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var a = (i * (n + 1)) + j;
                var b = a + n + 1;
                indices.AddRange([a, a + 1, b + 1, a, b + 1, b]);
            }
        }

        var mesh = new DecimationMesh([.. positions], [[.. indices]]);
        mesh.SetUVs(0, [.. uvs]);
        return mesh;
    }

    /// <summary>All triangles of every sub-mesh as corner positions.</summary>
    public static IEnumerable<(Vector3d A, Vector3d B, Vector3d C)> Triangles(DecimationMesh mesh)
    {
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            for (var i = 0; i < indices.Length; i += 3)
            {
                yield return (v[indices[i]], v[indices[i + 1]], v[indices[i + 2]]);
            }
        }
    }

    /// <summary>Total area of the triangles.</summary>
    public static double Area(DecimationMesh mesh) => Triangles(mesh).Sum(t => Vector3d.Cross(t.B - t.A, t.C - t.A).Length() / 2);

    /// <summary>
    /// Each directed edge (by position) and how often the triangles use it: a closed, consistently wound manifold uses
    /// every directed edge once and its reverse once.
    /// </summary>
    public static Dictionary<(Vector3d, Vector3d), int> DirectedEdges(DecimationMesh mesh)
    {
        var edges = new Dictionary<(Vector3d, Vector3d), int>();
        foreach (var (a, b, c) in Triangles(mesh))
        {
            foreach (var edge in new[] { (a, b), (b, c), (c, a) })
            {
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }

        return edges;
    }

    /// <summary>The largest distance from a vertex of <paramref name="from"/> to the surface of <paramref name="to"/>.</summary>
    public static double MaxDistance(DecimationMesh from, DecimationMesh to)
    {
        var triangles = Triangles(to).ToArray();
        var worst = 0.0;
        foreach (var p in from.Vertices)
        {
            var best = double.MaxValue;
            foreach (var (a, b, c) in triangles)
            {
                best = Math.Min(best, (Vector3d.ClosestPointOnTriangle(p, a, b, c) - p).LengthSquared());
            }

            worst = Math.Max(worst, best);
        }

        return Math.Sqrt(worst);
    }

    /// <summary>The colour a mesh in the XZ plane shows at <paramref name="p"/>, interpolated over the triangle holding it.</summary>
    public static Vector4 ColorOnFlatMesh(DecimationMesh mesh, Vector3d p)
    {
        var v = mesh.Vertices;
        var colors = mesh.Colors;
        var indices = mesh.GetSubMeshIndices().SelectMany(s => s).ToArray();
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (v[indices[i]], v[indices[i + 1]], v[indices[i + 2]]);
            var area = Cross2(b - a, c - a);
            var wa = Cross2(b - p, c - p) / area;
            var wb = Cross2(c - p, a - p) / area;
            var wc = 1 - wa - wb;
            if (wa >= -1e-9 && wb >= -1e-9 && wc >= -1e-9)
            {
                return (colors[indices[i]] * (float)wa) + (colors[indices[i + 1]] * (float)wb) + (colors[indices[i + 2]] * (float)wc);
            }
        }

        throw new InvalidOperationException($"No triangle holds {p}.");
    }

    private static double Cross2(Vector3d a, Vector3d b) => (a.X * b.Z) - (a.Z * b.X);
}
