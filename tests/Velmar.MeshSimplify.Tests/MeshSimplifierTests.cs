/*
 * Checks mesh simplification by its outcome: triangle count, closedness, distance from the input
 * surface, kept attributes, borders and sub-meshes. Input comes from TestMeshes or from short
 * hand-written vertex and index lists, goes through MeshSimplifier.Simplify, and the result is
 * measured by TestMeshes helpers that compare corners by position, not by index. That matters
 * because seam vertices are doubled: by index a torus would look cut open along its seams. The
 * tests share no state, and the last one exercises the checks of DecimationMesh without
 * simplifying anything.
 */
using System.Numerics;

namespace Velmar.MeshSimplify.Tests;

public sealed class MeshSimplifierTests
{
    [Theory]
    [InlineData(0.5, 0.003)]
    [InlineData(0.1, 0.02)]
    public void A_closed_torus_reaches_the_ratio_stays_closed_and_stays_close(double ratio, double maxErrorOfDiagonal)
    {
        // 60 × 30 quads make 3600 triangles, so the targets are 1800 for ratio 0.5 and 360 for
        // 0.1.
        var torus = TestMeshes.Torus(60, 30);
        var target = (int)Math.Round(ratio * torus.TriangleCount);

        var result = MeshSimplifier.Simplify(torus, ratio);

        // The target is an upper limit that may be missed by at most 5 percent: for 360 the count
        // must lie between about 342 and 360.
        Assert.InRange(result.TriangleCount, (int)(target * 0.95), target);
        // Closed and consistently wound: every directed edge once, and its reverse once.
        var edges = TestMeshes.DirectedEdges(result);
        Assert.All(edges, e => Assert.Equal(1, e.Value));
        Assert.All(edges, e => Assert.True(edges.ContainsKey((e.Key.Item2, e.Key.Item1)), "an edge without its twin"));
        // The bounding box of the torus is 2 × (1 + 0.35) = 2.7 wide in X and Z and 2 × 0.35 = 0.7
        // high, which gives a diagonal of about 3.88. A limit of 0.02 therefore allows a distance
        // of about 0.078.
        var diagonal = Math.Sqrt((2.7 * 2.7 * 2) + (0.7 * 0.7));
        Assert.InRange(TestMeshes.MaxDistance(torus, result) / diagonal, 0, maxErrorOfDiagonal);
        // A second run must give the same index lists in the same order, so the collapse order may
        // not depend on anything that varies between runs.
        Assert.Equal(result.GetSubMeshIndices(), MeshSimplifier.Simplify(torus, ratio).GetSubMeshIndices());
    }

    [Fact]
    public void Surviving_vertices_keep_their_attributes_and_no_triangle_crosses_a_texture_seam()
    {
        var torus = TestMeshes.Torus(60, 30);
        // Position, texture coordinate, normal and colour are compared as one exact tuple. A
        // vertex that was moved, blended, or given the attributes of its seam twin is not in the
        // set.
        var originals = Enumerable.Range(0, torus.VertexCount)
            .Select(i => (torus.Vertices[i], torus.GetUVs(0)[i], torus.Normals[i], torus.Colors[i]))
            .ToHashSet();

        var result = MeshSimplifier.Simplify(torus, 0.1);

        var uvs = result.GetUVs(0);
        Assert.All(Enumerable.Range(0, result.VertexCount), i =>
            Assert.Contains((result.Vertices[i], uvs[i], result.Normals[i], result.Colors[i]), originals));
        // Across a seam u (or v) jumps from 1 to 0: a triangle spanning it would span most of the texture.
        var indices = result.GetIndices(0);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var corners = new[] { uvs[indices[t]], uvs[indices[t + 1]], uvs[indices[t + 2]] };
            // A single quad spans only 1/60 of u and 1/30 of v, while a triangle joining u = 59/60
            // to the twin at u = 0 would span about 0.98. The limit of one half separates the two
            // cases even after the quads have been merged into larger triangles.
            Assert.True(corners.Max(c => c.X) - corners.Min(c => c.X) < 0.5f && corners.Max(c => c.Y) - corners.Min(c => c.Y) < 0.5f);
        }
    }

    [Fact]
    public void An_open_grid_keeps_its_outline()
    {
        var grid = TestMeshes.Grid(30);

        var result = MeshSimplifier.Simplify(grid, 0.05);

        // The grid has 1800 triangles and the ratio asks for 90; the test accepts anything below
        // 180, as its concern is the outline.
        Assert.True(result.TriangleCount < 0.1 * grid.TriangleCount);
        // The helper adds unsigned areas, so a triangle folded over its neighbours raises the sum
        // above 1 and a lost strip of border lowers it.
        Assert.Equal(1.0, TestMeshes.Area(result), 9);
        // The four corners survive, and every border edge still lies on the square's outline.
        foreach (var corner in new[] { new Vector3d(0, 0, 0), new Vector3d(1, 0, 0), new Vector3d(0, 0, 1), new Vector3d(1, 0, 1) })
        {
            Assert.Contains(corner, result.Vertices);
        }

        var edges = TestMeshes.DirectedEdges(result);
        // An edge whose reverse is absent has a triangle on one side only, which makes it a border
        // edge.
        foreach (var ((a, b), _) in edges.Where(e => !edges.ContainsKey((e.Key.Item2, e.Key.Item1))))
        {
            // Exact comparison works because the grid computes its outer coordinates as 0/30 and
            // 30/30, which are exactly 0 and 1.
            Assert.True((a.X == b.X && a.X is 0 or 1) || (a.Z == b.Z && a.Z is 0 or 1), $"border edge {a} to {b} cuts the square");
        }
    }

    [Fact]
    public void A_colour_stripe_on_a_flat_grid_keeps_its_edges()
    {
        // Flat, so the geometry alone would let every collapse go for free: only the attribute cost keeps the stripe.
        var grid = TestMeshes.Grid(30);
        // The bounds fall between grid columns, so rounding cannot shift the stripe: columns 12 to
        // 18 (0.4 to 0.6) are white and the others are black with full alpha.
        grid.Colors = [.. grid.Vertices.Select(p => p.X is > 0.39 and < 0.61 ? Vector4.One : Vector4.UnitW)];

        var result = MeshSimplifier.Simplify(grid, 0.2);

        Assert.True(result.TriangleCount <= 0.2 * grid.TriangleCount);
        var colors = grid.Colors;
        // Each input vertex is looked up on the simplified surface, and the helper throws when no
        // triangle covers it. Red alone is enough, since red, green and blue are equal in both
        // colours.
        var worst = grid.Vertices.Select((p, i) => Math.Abs(TestMeshes.ColorOnFlatMesh(result, p).X - colors[i].X)).Max();
        Assert.InRange(worst, 0, 0.01);
    }

    [Fact]
    public void Sub_meshes_stay_apart_and_each_keeps_its_side()
    {
        var torus = TestMeshes.Torus(60, 30, halves: true);

        var result = MeshSimplifier.Simplify(torus, 0.1);

        Assert.Equal(2, result.SubMeshCount);
        var vertices = result.Vertices;
        for (var s = 0; s < 2; s++)
        {
            var indices = result.GetIndices(s);
            // Each half starts with 1800 triangles, so the range is 90 to 360, around the 180 of
            // an even share. Neither half may pay for the other.
            Assert.InRange(indices.Length / 3, torus.GetIndices(s).Length / 3 / 20, torus.GetIndices(s).Length / 3 / 5);
            // The halves meet on the plane x = 0: no triangle of one reaches into the other.
            Assert.All(indices, i => Assert.True(s == 0 ? vertices[i].X >= -1e-9 : vertices[i].X <= 1e-9));
        }
    }

    [Fact]
    public void A_ratio_of_one_returns_an_equal_copy()
    {
        var torus = TestMeshes.Torus(12, 6, halves: true);

        var copy = MeshSimplifier.Simplify(torus, 1.0);

        // Equality here covers order as well: a ratio of one may not renumber vertices or reorder
        // triangles.
        Assert.Equal(torus.GetSubMeshIndices(), copy.GetSubMeshIndices());
        Assert.Equal(torus.Vertices, copy.Vertices);
        Assert.Equal(torus.Colors, copy.Colors);
        Assert.NotSame(torus, copy);
    }

    /// <summary>
    /// Zero is refused while one is allowed. NaN has its own case because every ordered comparison
    /// with it is false, so a check that only looks for values too low or too high would let it
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.5)]
    [InlineData(1.0001)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_ratio_outside_zero_to_one_is_refused(double ratio) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSimplifier.Simplify(TestMeshes.Grid(2), ratio));

    [Fact]
    public void The_smallest_meshes_keep_a_surface()
    {
        var triangle = new DecimationMesh([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [[0, 1, 2]]);
        Vector3d[] corners = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 1), new(1, 0, 1), new(1, 1, 1), new(0, 1, 1)];
        int[] faces = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        var cube = new DecimationMesh(corners, [faces]);

        // One percent of one triangle rounds to zero, yet the triangle has to stay.
        Assert.Equal(1, MeshSimplifier.Simplify(triangle, 0.01).TriangleCount);
        var solid = MeshSimplifier.Simplify(cube, 0.01);
        // A closed mesh stops at a tetrahedron at the least, still closed.
        Assert.InRange(solid.TriangleCount, 4, 12);
        Assert.All(TestMeshes.DirectedEdges(solid), e => Assert.Equal(1, e.Value));
    }

    [Fact]
    public void Faulty_input_is_simplified_without_harm_to_what_is_sound()
    {
        // A torus with three faults: a fin of two triangles on one edge (that edge now has four), a triangle whose
        // corners are one point, and a duplicate of a triangle.
        var torus = TestMeshes.Torus(30, 16);
        var vertices = torus.Vertices.Append(new Vector3d(0, 2, 0)).Append(new Vector3d(0, 2, 1)).ToArray();
        var indices = torus.GetIndices(0);
        int fin0 = vertices.Length - 2, fin1 = vertices.Length - 1;
        // The first two triangles use the edge from indices[0] to indices[1] once in each
        // direction, both ending in a tip far above the torus. Then come the collapsed triangle
        // and a repeat of the torus's second triangle.
        int[] faults = [indices[0], indices[1], fin0, indices[1], indices[0], fin1, 5, 5, 5, indices[3], indices[4], indices[5]];
        var faulty = new DecimationMesh(vertices, [[.. indices, .. faults]]);

        var result = MeshSimplifier.Simplify(faulty, 0.2);

        // 960 sound and 4 faulty triangles make 964, so the upper limit is 241, somewhat above the
        // 193 that the ratio asks for.
        Assert.InRange(result.TriangleCount, 100, (int)(0.25 * faulty.TriangleCount));
        // Both fin tips survive: the points on the non-manifold edge are never moved.
        Assert.Contains(vertices[fin0], result.Vertices);
        Assert.Contains(vertices[fin1], result.Vertices);
        Assert.Contains(vertices[indices[0]], result.Vertices);
        Assert.Contains(vertices[indices[1]], result.Vertices);
        // Corners are compared by position, so this also catches triangles whose indices differ
        // but whose points coincide.
        Assert.All(TestMeshes.Triangles(result), t => Assert.True(t.A != t.B && t.B != t.C && t.A != t.C));
    }

    [Fact]
    public void A_mesh_refuses_lists_and_attributes_that_do_not_fit_it()
    {
        Vector3d[] three = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];
        // Assert.Throws wants the exact exception type, so a list that is not a multiple of three
        // and an index beyond the last vertex must stay distinguishable, although one type derives
        // from the other.
        Assert.Throws<ArgumentException>(() => new DecimationMesh(three, [[0, 1]]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new DecimationMesh(three, [[0, 1, 3]]));
        var mesh = new DecimationMesh(three, [[0, 1, 2]]);
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitY]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetUVs(4, []));
    }
}
