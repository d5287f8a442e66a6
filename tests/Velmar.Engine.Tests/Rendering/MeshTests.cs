/*
 * Checks mesh data without a renderer: the geometry of the built-in shapes, normal calculation,
 * sub-mesh bookkeeping, index validation and the rules that tie attribute arrays to the vertex
 * count. The tests write through the Mesh setters and mostly inspect the result through the Read
 * methods. Winding is judged throughout by the cross product of two triangle edges, (v1 − v0) ×
 * (v2 − v0), which must point out of the visible side.
 */
using System.Numerics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Pairs each shape with its expected bounding size. Plane and Quad are flat, so one of their
    /// extents is zero.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Cone, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveShape.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_documented_size_unit_normals_and_faces_that_wind_outward(PrimitiveShape shape, Vector3 size)
    {
        var mesh = MeshPrimitives.Create(shape);
        var v = mesh.ReadVertices();
        var n = mesh.ReadNormals();
        var tris = mesh.ReadTriangles(0);

        Assert.Equal(size.X, mesh.Bounds.Size.X, 3);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 3);
        Assert.Equal(v.Length, n.Length);
        Assert.True(tris.Length > 0);
        foreach (var normal in n)
        {
            Assert.Equal(1f, normal.Length(), 3);
        }

        for (var i = 0; i < tris.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so a zero length means
            // collapsed corners. Its direction is compared with all three corner normals, because
            // on a curved shape they differ from the face direction but must still lie on the same
            // side.
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            Assert.True(face.LengthSquared() > 0f, $"triangle {i / 3} is degenerate");
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(face, n[tris[i + k]]) > 0f, $"triangle {i / 3} of {shape} winds against its normals");
            }
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_that_looks_along_plus_z()
    {
        var mesh = MeshPrimitives.Create(PrimitiveShape.Quad);
        var v = mesh.ReadVertices();
        var t = mesh.ReadTriangles(0);
        var face = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        // A camera looking along +Z sees surfaces whose outward direction points back at it, which
        // is −Z.
        Assert.True(face.Z < 0f);
    }

    [Fact]
    public void Recalculated_normals_average_the_faces_that_share_a_vertex_and_default_unused_vertices_to_up()
    {
        // Two faces folded along the edge on the Z axis, one facing -X and one facing -Y, sharing vertices 0 and 1.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(0, 1, 0), new(1, 0, 0), new(5, 5, 5)],
        };
        // Triangle 0,1,2 gives (0,0,1) × (0,1,0) = −X, and triangle 0,3,1 gives (1,0,0) × (0,0,1)
        // = −Y. Both have the same area, so the average is the same whether or not faces are
        // weighted by area. Vertex 4 belongs to no triangle.
        mesh.Triangles = [0, 1, 2, 0, 3, 1];
        mesh.RecalculateNormals();
        var n = mesh.ReadNormals();

        Assert.Equal(-Vector3.UnitX, n[2]);
        Assert.Equal(-Vector3.UnitY, n[3]);
        var shared = Vector3.Normalize(new Vector3(-1, -1, 0));
        Assert.Equal(shared.X, n[0].X, 5);
        Assert.Equal(shared.Y, n[0].Y, 5);
        Assert.Equal(Vector3.UnitY, n[4]);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_the_flat_list_joins_them_in_order()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ] };
        // The count must be raised first, since SetTriangles rejects a sub-mesh index at or above
        // it.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);

        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(2, mesh.TriangleCount);

        // Lowering the count discards the triangles of the removed sub-mesh, so the flat list
        // shrinks to the first one's.
        mesh.SubMeshCount = 1;
        Assert.Equal([0, 1, 2], mesh.Triangles);
        mesh.Triangles = [3, 2, 1];
        Assert.Equal(1, mesh.SubMeshCount);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2. The cases cover a length that is not a
    /// multiple of three, an index that is too high and a negative one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "three indices")]
    [InlineData(new[] { 0, 1, 7 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Bad_triangle_lists_are_refused(int[] triangles, string message)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // ThrowsAny also accepts types derived from ArgumentException, whereas the Throws below
        // needs the exact type. That second call passes valid indices, so only the sub-mesh number
        // can be at fault.
        var ex = Assert.ThrowsAny<ArgumentException>(() => mesh.SetTriangles(triangles, 0));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 1));
    }

    [Fact]
    public void More_than_65535_vertices_switch_to_32_bit_indices_and_16_bit_is_then_refused()
    {
        // Assigning the vertices picks the index format, so the test sits exactly on the limit and
        // then one above it.
        var mesh = new Mesh { Vertices = new Vector3[Mesh.MaxUInt16Vertices] };
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);

        mesh.Vertices = new Vector3[Mesh.MaxUInt16Vertices + 1];
        Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
        Assert.Throws<InvalidOperationException>(() => mesh.IndexFormat = IndexFormat.UInt16);
    }

    [Fact]
    public void Attribute_arrays_must_match_the_vertex_count_and_are_dropped_when_the_count_changes()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitY]);
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.Uv4 = [Vector2.Zero, Vector2.One, Vector2.UnitX];
        mesh.BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), BoneWeight.Single(0)];

        // Three vertices replace three, so the normals survive while the bounds follow the new
        // positions.
        mesh.Vertices = [Vector3.One * 2f, Vector3.One * -1f, Vector3.Zero];
        Assert.Equal(3, mesh.Normals.Length);
        Assert.Equal(new Vector3(-1f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2f), mesh.Bounds.Max);

        mesh.Triangles = [0, 1, 2];
        // Going from three vertices to one would leave indices and attributes that refer to
        // missing vertices, so they are all emptied.
        mesh.Vertices = [Vector3.Zero];
        Assert.Empty(mesh.Triangles);
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Uv4);
        Assert.Empty(mesh.BoneWeights);
    }

    [Fact]
    public void Getters_return_copies_so_edits_go_through_the_setters()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero] };
        var version = mesh.Version;
        // The getter hands out a new array, so this write lands in a temporary and neither the
        // mesh nor its version changes. Only the assignment below raises a new version.
        mesh.Vertices[0] = Vector3.One;
        Assert.Equal(Vector3.Zero, mesh.ReadVertices()[0]);
        Assert.Equal(version, mesh.Version);
        mesh.Vertices = [Vector3.One];
        Assert.NotEqual(version, mesh.Version);
    }
}
