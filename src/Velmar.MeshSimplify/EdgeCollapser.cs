namespace Velmar.MeshSimplify;

/// <summary>
/// Quadric-error half-edge collapse over one mesh (Garland and Heckbert's error measure, with the surviving vertex as
/// the new position, plus the attribute cost of <c>EdgeCollapser.Attributes.cs</c>). Vertices that share a position
/// are welded into one point for the topology, so an attribute seam (a UV cut, a normal crease, a sub-mesh edge) is an
/// edge between points whose corners on its two sides are different vertices; a point on such a seam moves only along the seam, a point on an open border only along the border, and
/// a point where three or more attribute regions meet, or on a non-manifold edge, stays. Because a collapse only
/// moves a vertex onto a neighbour and remaps it to the neighbour's vertex on the same side of every seam, every
/// surviving vertex keeps its own attributes exactly.
/// <para>Collapses run in passes: each pass classifies the points, ranks every allowed collapse by its error, and
/// performs the cheapest ones whose neighbourhoods do not overlap (so the adjacency built for the pass stays valid),
/// rejecting those that would fold a triangle over or make the surface non-manifold.</para>
/// </summary>
internal sealed partial class EdgeCollapser
{
    private const byte Border = 1;
    private const byte Complex = 2;

    // Border and seam planes are weighted this much over the faces, by the squared edge length: their points may
    // slide along the border, but moving off it costs as much as a large fold in the surface.
    private const double BorderWeight = 10.0;

    private readonly bool _preserveBorders;
    private readonly Vector3d[] _points;
    private readonly int[] _pointOf;
    private readonly int[] _remap;
    private readonly Quadric[] _quadrics;
    private readonly byte[] _flags;
    private readonly int[] _stamp;
    private readonly int[] _uses;
    private readonly bool[] _locked;
    private readonly int[] _first;
    private readonly List<int> _neighbours = [];
    private readonly int[] _edgeTris = new int[2];
    private readonly int[] _tri;
    private readonly int[] _sub;
    private int _triCount;
    private int _stampValue;

    // Per pass: each point's triangles (from _first[p] to _first[p + 1]), and the point of every corner.
    private int[] _adj = [];
    private int[] _triPoints = [];

    /// <param name="positions">Position of every vertex.</param>
    /// <param name="triangles">Corner vertices, three per triangle.</param>
    /// <param name="subMeshOf">Sub-mesh of every triangle.</param>
    /// <param name="attributes">
    /// <paramref name="attributeCount"/> attribute values per vertex (normals, colours, texture coordinates), whose
    /// change a collapse is charged for.
    /// </param>
    /// <param name="attributeCount">Number of attribute values per vertex (0 for none).</param>
    /// <param name="preserveBorders">Whether points on an open border move only along it.</param>
    public EdgeCollapser(ReadOnlySpan<Vector3d> positions, int[] triangles, int[] subMeshOf, float[] attributes, int attributeCount, bool preserveBorders)
    {
        _preserveBorders = preserveBorders;
        _attributes = attributes;
        _attributeCount = attributeCount;
        _pointOf = new int[positions.Length];
        var welded = new Dictionary<Vector3d, int>(positions.Length);
        var points = new List<Vector3d>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            // Adding zero turns -0 into +0, so the two weld as the same position.
            var p = new Vector3d(positions[i].X + 0.0, positions[i].Y + 0.0, positions[i].Z + 0.0);
            if (!welded.TryGetValue(p, out var point))
            {
                point = points.Count;
                welded.Add(p, point);
                points.Add(p);
            }

            _pointOf[i] = point;
        }

        _points = [.. points];
        var pointCount = _points.Length;
        _attributeWeight = AttributeWeight(_points);
        _remap = new int[positions.Length];
        for (var i = 0; i < _remap.Length; i++)
        {
            _remap[i] = i;
        }

        _quadrics = new Quadric[pointCount];
        _flags = new byte[pointCount];
        _stamp = new int[pointCount];
        _uses = new int[pointCount];
        _locked = new bool[pointCount];
        _first = new int[pointCount + 1];
        _tri = triangles;
        _sub = subMeshOf;
        _triCount = triangles.Length / 3;
        DropDegenerate();
        BuildAdjacency();
        BuildQuadrics();
    }

    /// <summary>Current triangle count.</summary>
    public int TriangleCount => _triCount;

    /// <summary>Corner vertices of the current triangles, three per triangle (the first <see cref="TriangleCount"/>).</summary>
    public ReadOnlySpan<int> Triangles => _tri.AsSpan(0, _triCount * 3);

    /// <summary>Sub-mesh of each current triangle.</summary>
    public ReadOnlySpan<int> SubMeshOf => _sub.AsSpan(0, _triCount);

    /// <summary>Collapses edges until at most <paramref name="targetTriangles"/> remain or no allowed collapse is left.</summary>
    public void Run(int targetTriangles)
    {
        var costs = new List<double>();
        var from = new List<int>();
        var to = new List<int>();
        while (_triCount > targetTriangles)
        {
            Classify();
            CollectCandidates(costs, from, to);
            if (costs.Count == 0)
            {
                return;
            }

            // Sorted as one key per candidate: the cost narrowed to single precision (whose bits order like the
            // numbers, costs being never negative) above the candidate's index, which also breaks ties the same way
            // every time.
            var order = new ulong[costs.Count];
            for (var i = 0; i < order.Length; i++)
            {
                order[i] = ((ulong)BitConverter.SingleToUInt32Bits((float)costs[i]) << 32) | (uint)i;
            }

            Array.Sort(order);

            // An interior collapse removes two triangles. Only the cheapest candidates, up to a little beyond the
            // cost of the one that would meet this pass's goal, are tried, so that costly collapses wait for a later
            // pass in which cheaper ones may have appeared.
            var goal = Math.Max(1, (_triCount - targetTriangles) / 2);
            var errorLimit = CostOf(order[Math.Min(goal, order.Length - 1)]) * 1.5f;
            Array.Clear(_locked);
            var removed = 0;
            var collapses = 0;
            for (var i = 0; i < order.Length && collapses < goal && _triCount - removed > targetTriangles; i++)
            {
                if (CostOf(order[i]) > errorLimit && collapses > 0)
                {
                    break;
                }

                var candidate = (int)(uint)order[i];
                var u = from[candidate];
                var v = to[candidate];
                if (_locked[u] || _locked[v] || !EdgeTriangles(u, v, out var edgeCount) || !LinkAllows(u, v, edgeCount) || Folds(u, v))
                {
                    continue;
                }

                Collapse(u, v, edgeCount);
                removed += edgeCount;
                collapses++;
            }

            if (collapses == 0)
            {
                return;
            }

            ApplyRemap();
            BuildAdjacency();
        }
    }

    private static float CostOf(ulong key) => BitConverter.UInt32BitsToSingle((uint)(key >> 32));

    private void Collapse(int u, int v, int edgeCount)
    {
        for (var e = 0; e < edgeCount; e++)
        {
            var t = _edgeTris[e];
            _remap[_tri[(3 * t) + CornerOf(t, u)]] = _tri[(3 * t) + CornerOf(t, v)];
        }

        _quadrics[v].Add(_quadrics[u]);
        _locked[u] = true;
        _locked[v] = true;
        for (var a = _first[u]; a < _first[u + 1]; a++)
        {
            var t = _adj[a];
            for (var k = 0; k < 3; k++)
            {
                _locked[_triPoints[(3 * t) + k]] = true;
            }
        }
    }

    // Point flags for this pass: on an open border (an edge with one triangle), or complex (an edge with three or
    // more triangles).
    private void Classify()
    {
        for (var p = 0; p < _points.Length; p++)
        {
            GatherNeighbours(p);
            byte flags = 0;
            foreach (var n in _neighbours)
            {
                if (_uses[n] == 1)
                {
                    flags |= Border;
                }
                else if (_uses[n] > 2)
                {
                    flags |= Complex;
                }
            }

            _flags[p] = flags;
        }
    }

    // Every allowed collapse, the cheaper direction of each edge. The cost of moving u onto v is the squared distance
    // to the planes u and v stand for (weighted by area) plus what the attributes of u's remaining triangles change by.
    private void CollectCandidates(List<double> costs, List<int> from, List<int> to)
    {
        costs.Clear();
        from.Clear();
        to.Clear();
        for (var p = 0; p < _points.Length; p++)
        {
            if (_first[p] == _first[p + 1])
            {
                continue;
            }

            GatherNeighbours(p);
            for (var i = 0; i < _neighbours.Count; i++)
            {
                var q = _neighbours[i];
                if (q < p)
                {
                    continue;
                }

                // Both directions find the same edge triangles, so _edgeTris serves either afterwards.
                var forwardAllowed = Allowed(p, q, out var edgeCount);
                var backwardAllowed = Allowed(q, p, out edgeCount);
                if (!forwardAllowed && !backwardAllowed)
                {
                    continue;
                }

                // The attribute cost is the dearer part: the direction whose geometric error alone already loses
                // needs none.
                var forward = forwardAllowed ? _quadrics[p].Evaluate(_quadrics[q], _points[q]) : double.PositiveInfinity;
                var backward = backwardAllowed ? _quadrics[p].Evaluate(_quadrics[q], _points[p]) : double.PositiveInfinity;
                if (forward <= backward)
                {
                    forward += AttributeCost(p, q, edgeCount);
                    backward = backward < forward ? backward + AttributeCost(q, p, edgeCount) : double.PositiveInfinity;
                }
                else
                {
                    backward += AttributeCost(q, p, edgeCount);
                    forward = forward < backward ? forward + AttributeCost(p, q, edgeCount) : double.PositiveInfinity;
                }

                costs.Add(Math.Min(forward, backward));
                from.Add(forward <= backward ? p : q);
                to.Add(forward <= backward ? q : p);
            }
        }
    }

    // Whether moving u onto v keeps borders and seams: u's every corner (vertex and sub-mesh) must appear in a
    // triangle of the edge, whose v corner it is remapped to, and no vertex of u may be sent to two vertices of v.
    // On true the edge's triangles are in _edgeTris.
    private bool Allowed(int u, int v, out int edgeCount)
    {
        edgeCount = 0;
        if (((_flags[u] | _flags[v]) & Complex) != 0 || !EdgeTriangles(u, v, out edgeCount))
        {
            return false;
        }

        if (_preserveBorders && (_flags[u] & Border) != 0 && edgeCount != 1)
        {
            return false;
        }

        for (var a = _first[u]; a < _first[u + 1]; a++)
        {
            var t = _adj[a];
            var corner = _tri[(3 * t) + CornerOf(t, u)];
            var covered = false;
            for (var e = 0; e < edgeCount; e++)
            {
                var et = _edgeTris[e];
                if (_tri[(3 * et) + CornerOf(et, u)] == corner && _sub[et] == _sub[t])
                {
                    covered = true;
                    break;
                }
            }

            if (!covered)
            {
                return false;
            }
        }

        if (edgeCount == 2)
        {
            var t0 = _edgeTris[0];
            var t1 = _edgeTris[1];
            if (_tri[(3 * t0) + CornerOf(t0, u)] == _tri[(3 * t1) + CornerOf(t1, u)]
                && _tri[(3 * t0) + CornerOf(t0, v)] != _tri[(3 * t1) + CornerOf(t1, v)])
            {
                return false;
            }
        }

        return true;
    }

    // The triangles holding edge (u, v) into _edgeTris; false when there are none or more than two.
    private bool EdgeTriangles(int u, int v, out int count)
    {
        count = 0;
        for (var a = _first[u]; a < _first[u + 1]; a++)
        {
            var t = _adj[a];
            if (CornerOf(t, v) < 0)
            {
                continue;
            }

            if (count == 2)
            {
                return false;
            }

            _edgeTris[count++] = _adj[a];
        }

        return count > 0;
    }

    // The link condition: u and v may share no neighbour but the third corners of the edge's triangles, or the
    // collapse would pinch the surface. Nor may a collapse leave a point with too few triangles to stay a surface
    // (this also keeps a closed mesh from collapsing past a tetrahedron, and a lone triangle from vanishing).
    private bool LinkAllows(int u, int v, int edgeCount)
    {
        GatherNeighbours(u);
        var stampU = _stampValue;
        var common = 0;
        for (var a = _first[v]; a < _first[v + 1]; a++)
        {
            var t = _adj[a];
            for (var k = 0; k < 3; k++)
            {
                var p = _triPoints[(3 * t) + k];
                if (p != v && p != u && _stamp[p] == stampU)
                {
                    // Count each shared neighbour once.
                    _stamp[p] = stampU - 1;
                    common++;
                }
            }
        }

        if (common != edgeCount)
        {
            return false;
        }

        for (var e = 0; e < edgeCount; e++)
        {
            var t = _edgeTris[e];
            for (var k = 0; k < 3; k++)
            {
                var w = _triPoints[(3 * t) + k];
                if (w == u || w == v)
                {
                    continue;
                }

                var triangles = _first[w + 1] - _first[w];
                if (triangles <= ((_flags[w] & Border) != 0 ? 1 : 3))
                {
                    return false;
                }
            }
        }

        var after = (_first[u + 1] - _first[u]) + (_first[v + 1] - _first[v]) - (2 * edgeCount);
        var open = ((_flags[u] | _flags[v]) & Border) != 0;
        return after >= (open ? 1 : 3);
    }

    // Whether moving u onto v turns any remaining triangle of u over (or flattens it to a line).
    private bool Folds(int u, int v)
    {
        var target = _points[v];
        for (var a = _first[u]; a < _first[u + 1]; a++)
        {
            var t = _adj[a];
            if (CornerOf(t, v) >= 0)
            {
                continue;
            }

            var p0 = _points[_triPoints[3 * t]];
            var p1 = _points[_triPoints[(3 * t) + 1]];
            var p2 = _points[_triPoints[(3 * t) + 2]];
            var before = Vector3d.Cross(p1 - p0, p2 - p0);
            var moved = CornerOf(t, u);
            var q0 = moved == 0 ? target : p0;
            var q1 = moved == 1 ? target : p1;
            var q2 = moved == 2 ? target : p2;
            var after = Vector3d.Cross(q1 - q0, q2 - q0);
            var beforeLength = before.LengthSquared();
            if (beforeLength == 0)
            {
                // A triangle already without area has no side to turn over to.
                continue;
            }

            if (Vector3d.Dot(before, after) <= 1e-6 * Math.Sqrt(beforeLength * after.LengthSquared()))
            {
                return true;
            }
        }

        return false;
    }

    // Fills _neighbours with the points sharing a triangle with p, and _uses[n] with how many triangles each shares.
    private void GatherNeighbours(int p)
    {
        _neighbours.Clear();
        var stamp = ++_stampValue;
        for (var a = _first[p]; a < _first[p + 1]; a++)
        {
            var t = _adj[a];
            for (var k = 0; k < 3; k++)
            {
                var n = _triPoints[(3 * t) + k];
                if (n == p)
                {
                    continue;
                }

                if (_stamp[n] != stamp)
                {
                    _stamp[n] = stamp;
                    _uses[n] = 0;
                    _neighbours.Add(n);
                }

                _uses[n]++;
            }
        }
    }

    private int CornerOf(int t, int point)
    {
        var i = 3 * t;
        return _triPoints[i] == point ? 0 : _triPoints[i + 1] == point ? 1 : _triPoints[i + 2] == point ? 2 : -1;
    }

    private void ApplyRemap()
    {
        for (var i = 0; i < _triCount * 3; i++)
        {
            var v = _tri[i];
            while (_remap[v] != v)
            {
                v = _remap[v];
            }

            _tri[i] = v;
        }

        DropDegenerate();
    }

    // Removes triangles with two corners on one point, keeping the order of the others.
    private void DropDegenerate()
    {
        var kept = 0;
        for (var t = 0; t < _triCount; t++)
        {
            var a = _tri[3 * t];
            var b = _tri[(3 * t) + 1];
            var c = _tri[(3 * t) + 2];
            var pa = _pointOf[a];
            var pb = _pointOf[b];
            var pc = _pointOf[c];
            if (pa == pb || pb == pc || pa == pc)
            {
                continue;
            }

            _tri[3 * kept] = a;
            _tri[(3 * kept) + 1] = b;
            _tri[(3 * kept) + 2] = c;
            _sub[kept] = _sub[t];
            kept++;
        }

        _triCount = kept;
    }

    private void BuildAdjacency()
    {
        if (_triPoints.Length < _triCount * 3)
        {
            _triPoints = new int[_triCount * 3];
            _adj = new int[_triCount * 3];
        }

        Array.Clear(_first);
        for (var i = 0; i < _triCount * 3; i++)
        {
            var p = _pointOf[_tri[i]];
            _triPoints[i] = p;
            _first[p + 1]++;
        }

        for (var p = 0; p < _points.Length; p++)
        {
            _first[p + 1] += _first[p];
        }

        var fill = new int[_points.Length];
        for (var t = 0; t < _triCount; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var p = _triPoints[(3 * t) + k];
                _adj[_first[p] + fill[p]++] = t;
            }
        }
    }

    // Each point's quadric: the planes of its triangles, weighted by area, and for every border or seam edge at it
    // a plane through the edge at right angles to its triangle, so that border and seam points stay on their lines.
    private void BuildQuadrics()
    {
        for (var t = 0; t < _triCount; t++)
        {
            var pa = _triPoints[3 * t];
            var pb = _triPoints[(3 * t) + 1];
            var pc = _triPoints[(3 * t) + 2];
            var a = _points[pa];
            var cross = Vector3d.Cross(_points[pb] - a, _points[pc] - a);
            var twiceArea = cross.Length();
            if (twiceArea == 0)
            {
                continue;
            }

            var normal = cross * (1 / twiceArea);
            var face = Quadric.FromPlane(normal, a, twiceArea / 2);
            _quadrics[pa].Add(face);
            _quadrics[pb].Add(face);
            _quadrics[pc].Add(face);
            for (var k = 0; k < 3; k++)
            {
                var i = _tri[(3 * t) + k];
                var j = _tri[(3 * t) + ((k + 1) % 3)];
                var kind = EdgeSide(t, i, j);
                if (kind == 0 || (kind == 1 && !_preserveBorders))
                {
                    continue;
                }

                var p = _points[_pointOf[i]];
                var edge = _points[_pointOf[j]] - p;
                var side = Vector3d.Cross(normal, edge);
                var length = side.Length();
                if (length == 0)
                {
                    continue;
                }

                var plane = Quadric.FromPlane(side * (1 / length), p, BorderWeight * edge.LengthSquared());
                _quadrics[_pointOf[i]].Add(plane);
                _quadrics[_pointOf[j]].Add(plane);
            }
        }
    }

    // What lies across the edge from vertex i to vertex j of triangle t: 0 the same vertices in the same sub-mesh
    // (a smooth edge), 1 nothing (an open border), 2 other vertices or another sub-mesh (a seam).
    private int EdgeSide(int t, int i, int j)
    {
        var pi = _pointOf[i];
        var pj = _pointOf[j];
        var kind = 1;
        for (var a = _first[pi]; a < _first[pi + 1]; a++)
        {
            var s = _adj[a];
            var cj = s == t ? -1 : CornerOf(s, pj);
            if (cj < 0)
            {
                continue;
            }

            if (_tri[(3 * s) + CornerOf(s, pi)] != i || _tri[(3 * s) + cj] != j || _sub[s] != _sub[t])
            {
                return 2;
            }

            kind = 0;
        }

        return kind;
    }
}
