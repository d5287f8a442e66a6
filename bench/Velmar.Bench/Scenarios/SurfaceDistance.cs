using System.Numerics;
using Velmar.Engine.Rendering;
using Velmar.MeshSimplify;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// One side of the Hausdorff distance between two triangle surfaces: the largest distance from a sample of one
/// surface (its vertices, edge midpoints and triangle centres) to the nearest point of the other, found through a
/// uniform grid of the other's triangles.
/// </summary>
internal static class SurfaceDistance
{
    /// <summary>The largest distance, in metres, from a sample point of <paramref name="from"/> to the surface of <paramref name="to"/>.</summary>
    public static double Max(Mesh from, Mesh to)
    {
        var grid = new TriangleGrid(to);
        var v = from.ReadVertices();
        var t = from.Triangles;
        var worst = 0.0;
        foreach (var p in v)
        {
            worst = Math.Max(worst, grid.Distance(p));
        }

        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            worst = Math.Max(worst, grid.Distance((a + b + c) / 3f));
            worst = Math.Max(worst, grid.Distance((a + b) / 2f));
            worst = Math.Max(worst, grid.Distance((b + c) / 2f));
            worst = Math.Max(worst, grid.Distance((c + a) / 2f));
        }

        return worst;
    }

    private sealed class TriangleGrid
    {
        private readonly Vector3[] _a;
        private readonly Vector3[] _b;
        private readonly Vector3[] _c;
        private readonly Dictionary<(int, int, int), List<int>> _cells = [];
        private readonly float _size;
        private readonly int _maxRing;

        public TriangleGrid(Mesh mesh)
        {
            var v = mesh.ReadVertices();
            var t = mesh.Triangles;
            var n = t.Length / 3;
            _a = new Vector3[n];
            _b = new Vector3[n];
            _c = new Vector3[n];
            var edges = 0.0;
            for (var i = 0; i < n; i++)
            {
                (_a[i], _b[i], _c[i]) = (v[t[3 * i]], v[t[(3 * i) + 1]], v[t[(3 * i) + 2]]);
                edges += Vector3.Distance(_a[i], _b[i]) + Vector3.Distance(_b[i], _c[i]) + Vector3.Distance(_c[i], _a[i]);
            }

            // Cells of about two edges keep a query to its own cell and the ring around it.
            _size = (float)(2 * edges / (3 * n));
            var extent = mesh.Bounds.Max - mesh.Bounds.Min;
            _maxRing = (int)(Math.Max(extent.X, Math.Max(extent.Y, extent.Z)) / _size) + 2;
            for (var i = 0; i < n; i++)
            {
                var lo = Cell(Vector3.Min(_a[i], Vector3.Min(_b[i], _c[i])));
                var hi = Cell(Vector3.Max(_a[i], Vector3.Max(_b[i], _c[i])));
                for (var x = lo.Item1; x <= hi.Item1; x++)
                {
                    for (var y = lo.Item2; y <= hi.Item2; y++)
                    {
                        for (var z = lo.Item3; z <= hi.Item3; z++)
                        {
                            if (!_cells.TryGetValue((x, y, z), out var list))
                            {
                                _cells[(x, y, z)] = list = [];
                            }

                            list.Add(i);
                        }
                    }
                }
            }
        }

        // Rings of cells around the point's own, until the nearest triangle found is nearer than any later ring.
        public double Distance(Vector3 p)
        {
            var (cx, cy, cz) = Cell(p);
            var best = double.MaxValue;
            for (var r = 0; r <= _maxRing; r++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    for (var y = cy - r; y <= cy + r; y++)
                    {
                        for (var z = cz - r; z <= cz + r; z++)
                        {
                            var onRing = Math.Abs(x - cx) == r || Math.Abs(y - cy) == r || Math.Abs(z - cz) == r;
                            if (!onRing || !_cells.TryGetValue((x, y, z), out var list))
                            {
                                continue;
                            }

                            foreach (var i in list)
                            {
                                best = Math.Min(best, (Vector3d.ClosestPointOnTriangle(D(p), D(_a[i]), D(_b[i]), D(_c[i])) - D(p)).LengthSquared());
                            }
                        }
                    }
                }

                if (best < double.MaxValue && Math.Sqrt(best) <= r * _size)
                {
                    break;
                }
            }

            return Math.Sqrt(best);
        }

        private static Vector3d D(Vector3 v) => new(v.X, v.Y, v.Z);

        private (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / _size), (int)MathF.Floor(p.Y / _size), (int)MathF.Floor(p.Z / _size));
    }
}
