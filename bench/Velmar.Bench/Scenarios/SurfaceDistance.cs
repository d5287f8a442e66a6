using System.Numerics;
using Velmar.Engine.Rendering;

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
                                best = Math.Min(best, Vector3.DistanceSquared(p, ClosestPoint(p, _a[i], _b[i], _c[i])));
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

        private (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / _size), (int)MathF.Floor(p.Y / _size), (int)MathF.Floor(p.Z / _size));
    }

    // The point of triangle abc nearest to p (by the triangle's Voronoi regions).
    private static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
        {
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denom = 1 / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }
}
