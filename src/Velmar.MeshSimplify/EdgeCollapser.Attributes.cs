namespace Velmar.MeshSimplify;

internal sealed partial class EdgeCollapser
{
    // An attribute error of 1 (a colour channel from 0 to 1, a texture coordinate across the whole texture, a normal
    // turned by about a radian) over a triangle costs as much as moving the triangle off its plane by this share of
    // the mesh's bounding-box diagonal.
    private const double AttributeScale = 0.01;

    private readonly float[] _attributes;
    private readonly int _attributeCount;
    private readonly double _attributeWeight;

    private static double AttributeWeight(Vector3d[] points)
    {
        if (points.Length == 0)
        {
            return 0;
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3d.Min(min, p);
            max = Vector3d.Max(max, p);
        }

        var scale = AttributeScale * (max - min).Length();
        return scale * scale;
    }

    // What moving u onto v does to the attributes of u's triangles that remain. Each such triangle's attributes vary
    // linearly over it; carried on to where u goes, that linear field should give the attributes of the vertex u's
    // corner is remapped to, or the attributes across the triangle change. The squared difference, weighted by the
    // triangle's area, is the cost. Unlike the difference between the two vertices' own attributes, this also
    // charges for a move that keeps a vertex's colour but carries a colour edge away from where it was.
    private double AttributeCost(int u, int v, int edgeCount)
    {
        if (_attributeCount == 0)
        {
            return 0;
        }

        var target = _points[v];
        var cost = 0.0;
        for (var a = _first[u]; a < _first[u + 1]; a++)
        {
            var t = _adj[a];
            if (CornerOf(t, v) >= 0)
            {
                continue;
            }

            var i0 = _tri[3 * t];
            var i1 = _tri[(3 * t) + 1];
            var i2 = _tri[(3 * t) + 2];
            var p0 = _points[_triPoints[3 * t]];
            var e0 = _points[_triPoints[(3 * t) + 1]] - p0;
            var e1 = _points[_triPoints[(3 * t) + 2]] - p0;
            var d = target - p0;
            var d00 = Vector3d.Dot(e0, e0);
            var d01 = Vector3d.Dot(e0, e1);
            var d11 = Vector3d.Dot(e1, e1);
            var d20 = Vector3d.Dot(d, e0);
            var d21 = Vector3d.Dot(d, e1);
            var denominator = (d00 * d11) - (d01 * d01);
            if (denominator <= 0)
            {
                continue;
            }

            // Barycentric coordinates of the target projected into the triangle's plane (outside it, some negative).
            var b1 = ((d11 * d20) - (d01 * d21)) / denominator;
            var b2 = ((d00 * d21) - (d01 * d20)) / denominator;
            var b0 = 1 - b1 - b2;
            var remapped = RemappedCorner(t, u, v, edgeCount);
            var squared = 0.0;
            for (var c = 0; c < _attributeCount; c++)
            {
                var field = (b0 * _attributes[(i0 * _attributeCount) + c]) + (b1 * _attributes[(i1 * _attributeCount) + c])
                    + (b2 * _attributes[(i2 * _attributeCount) + c]);
                var difference = field - _attributes[(remapped * _attributeCount) + c];
                squared += difference * difference;
            }

            cost += 0.5 * Math.Sqrt(denominator) * squared;
        }

        return _attributeWeight * cost;
    }

    // The vertex of v that triangle t's corner at u is remapped to: the v corner of the edge triangle on the same
    // side (the same vertex at u, the same sub-mesh). Allowed has made sure there is one.
    private int RemappedCorner(int t, int u, int v, int edgeCount)
    {
        var corner = _tri[(3 * t) + CornerOf(t, u)];
        for (var e = 0; e < edgeCount; e++)
        {
            var et = _edgeTris[e];
            if (_tri[(3 * et) + CornerOf(et, u)] == corner && _sub[et] == _sub[t])
            {
                return _tri[(3 * et) + CornerOf(et, v)];
            }
        }

        return corner;
    }
}
