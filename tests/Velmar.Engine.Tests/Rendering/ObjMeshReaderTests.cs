using System.Numerics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Tests.Rendering;

public sealed class ObjMeshReaderTests
{
    // A unit quad facing +Z in the file's right-handed frame (toward a viewer at +Z), split across two materials,
    // with a quad face written once as a polygon and once as triangles with negative indices.
    private const string Text = """
        # test
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        vn 0 0 1
        usemtl Red
        f 1/1/1 2/2/1 3/3/1 4/4/1
        usemtl Blue
        f -4/1/1 -3/2/1 -2/3/1
        usemtl Red
        f 1/1/1 3/3/1 4/4/1
        """;

    [Fact]
    public void Faces_become_sub_meshes_per_material_and_keep_facing_the_viewer_after_the_mirror()
    {
        var obj = ObjMeshReader.Read(Text);
        var mesh = obj.Mesh;

        Assert.Equal(["Red", "Blue"], obj.MaterialNames);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(9, mesh.GetTriangles(0).Length);
        Assert.Equal(3, mesh.GetTriangles(1).Length);
        Assert.Equal(4, mesh.VertexCount);

        // The viewer at file +Z stands at engine −Z: every face must point at −Z, as its normals do.
        var v = mesh.ReadVertices();
        foreach (var n in mesh.ReadNormals())
        {
            Assert.Equal(-Vector3.UnitZ, n);
        }

        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z < 0f);
        }

        Assert.Equal(new Vector2(1f, 1f), mesh.ReadUVs(0)[2]);
    }

    [Fact]
    public void Without_normals_they_are_computed_from_the_faces()
    {
        var mesh = ObjMeshReader.Read("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", mirrorZ: false).Mesh;
        Assert.All(mesh.ReadNormals().ToArray(), n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", "line 2")]
    [InlineData("v 0 0 x\n", "line 1")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "three corners")]
    public void Faults_name_their_line(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => ObjMeshReader.Read(text));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
