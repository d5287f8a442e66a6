/*
 * Exercises the --simplify command from files on disk to printed counts, and the OBJ writer and
 * reader it is checked with. A good run is judged by reading its output file back and comparing
 * that mesh with what was printed. Writer and reader are also tested against each other without
 * the command, since the other checks lean on them. Bad input must give code 2, one line on stderr
 * and nothing on stdout.
 */
using System.Numerics;
using Velmar.Engine.Rendering;
using static Velmar.App.Tests.AppRun;

namespace Velmar.App.Tests;

public sealed class SimplifyCommandTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("velmar-app-simplify-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void Simplifying_prints_the_counts_before_and_after_and_writes_an_obj_that_reads_back()
    {
        File.WriteAllText(PathOf("sphere.obj"), ObjMeshWriter.Write(MeshPrimitives.Sphere(1f, 48, 32)));
        // The counts are of the mesh as read: one vertex per distinct corner the faces use.
        var sphere = ObjMeshReader.Read(File.ReadAllText(PathOf("sphere.obj"))).Mesh;

        // The out folder does not exist yet, so the command has to create it before it writes.
        var (code, output, err) = Run("--simplify", PathOf("sphere.obj"), "--ratio", "0.1", "--out", PathOf("out/sphere-small.obj"));

        Assert.Equal(0, code);
        Assert.Empty(err);
        var lines = Lines(output);
        Assert.Equal(2, lines.Length);
        Assert.Equal($"before: {sphere.VertexCount} vertices, {sphere.TriangleCount} triangles ({PathOf("sphere.obj")})", lines[0]);
        // The expected "after" counts come from the written file, so the printed line must
        // describe what was really saved.
        var result = ObjMeshReader.Read(File.ReadAllText(PathOf("out/sphere-small.obj"))).Mesh;
        Assert.Equal($"after: {result.VertexCount} vertices, {result.TriangleCount} triangles ({PathOf("out/sphere-small.obj")})", lines[1]);
        // Allows some undershoot but hardly any overshoot around the ratio of 0.1. An input of
        // 3000 triangles, for example, would have to end between 250 and 301.
        Assert.InRange(result.TriangleCount, sphere.TriangleCount / 12, (sphere.TriangleCount / 10) + 1);
        // Each vertex must still have its texture coordinate, so simplifying may not drop the UV
        // channel.
        Assert.Equal(result.VertexCount, result.Uv.Length);
    }

    [Fact]
    public void The_writer_and_the_reader_agree_on_every_channel_and_sub_mesh()
    {
        var mesh = MeshPrimitives.Sphere(0.5f, 8, 6);
        // The full index list is taken before the split so that both slices come from the mesh's
        // first order. Three indices make a triangle, so the cut at 24 puts 8 triangles in the
        // first sub-mesh; a cut must stay a multiple of 3.
        var all = mesh.Triangles;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(all[..24], 0);
        mesh.SetTriangles(all[24..], 1);

        var back = ObjMeshReader.Read(ObjMeshWriter.Write(mesh, ["Red", "Blue"]));

        // The reader numbers vertices in the order the faces first use them: compare corner by corner.
        Assert.Equal(["Red", "Blue"], back.MaterialNames);
        for (var s = 0; s < 2; s++)
        {
            Assert.Equal(Corners(mesh, s), Corners(back.Mesh, s));
        }
    }

    /// <summary>
    /// Replaces each index by the data it points to, so two meshes that number their vertices
    /// differently still compare equal when their triangles match in content and order. Positions
    /// and UVs must match exactly; a normal component of 0.707107 is compared as 70711, so about
    /// five decimals count.
    /// </summary>
    private static (Vector3, Vector2, Vector3)[] Corners(Mesh mesh, int subMesh)
    {
        var (vertices, uvs, normals) = (mesh.Vertices, mesh.Uv, mesh.Normals);
        // Normals pass through text at float precision, so they are compared rounded.
        return [.. mesh.GetTriangles(subMesh).Select(i => (vertices[i], uvs[i], Vector3.Round(normals[i] * 1e5f)))];
    }

    // Every refusal is one plain line and leaves no output file behind.
    [Theory]
    [InlineData("--simplify {dir}/missing.obj --out {dir}/out.obj", "cannot read the mesh '{dir}/missing.obj': no such file")]
    [InlineData("--simplify {dir}/bad.obj --out {dir}/out.obj", "cannot read the mesh '{dir}/bad.obj': OBJ 'bad' line 4: index 9 refers to none of the 3 entries")]
    [InlineData("--simplify {dir}/empty.obj --out {dir}/out.obj", "empty, or not a regular file")]
    [InlineData("--simplify {dir}/points.obj --out {dir}/out.obj", "it holds no faces")]
    [InlineData("--simplify {dir} --out {dir}/out.obj", "it is a folder")]
    [InlineData("--simplify /dev/zero --out {dir}/out.obj", "not a regular file")]
    [InlineData("--simplify {dir}/good.obj --ratio 0 --out {dir}/out.obj", "--ratio expects a number above 0 and at most 1, not 0.")]
    [InlineData("--simplify {dir}/good.obj --ratio 1.01 --out {dir}/out.obj", "--ratio expects a number above 0 and at most 1, not 1.01.")]
    [InlineData("--simplify {dir}/good.obj --ratio -0.5 --out {dir}/out.obj", "--ratio expects a number above 0 and at most 1, not -0.5.")]
    [InlineData("--simplify {dir}/good.obj --ratio NaN --out {dir}/out.obj", "--ratio expects a number above 0 and at most 1")]
    [InlineData("--simplify {dir}/good.obj --ratio half --out {dir}/out.obj", "--ratio expects a number above 0 and at most 1, not 'half'.")]
    [InlineData("--simplify {dir}/good.obj --out {dir}", "cannot write the mesh to '{dir}': it names a folder")]
    [InlineData("--simplify {dir}/good.obj --out /dev/full", "cannot write the mesh to '/dev/full'")]
    [InlineData("--simplify {dir}/good.obj --out {dir}/good.obj", "--simplify and --out name the same file")]
    [InlineData("--simplify {dir}/good.obj", "--simplify needs --out PATH")]
    [InlineData("--ratio 0.5 --out {dir}/out.obj", "--ratio and --out go with --simplify PATH")]
    public void A_bad_mesh_ratio_or_output_exits_2_with_one_line(string commandLine, string reason)
    {
        File.WriteAllText(PathOf("good.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        File.WriteAllText(PathOf("bad.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 9\n");
        File.WriteAllText(PathOf("empty.obj"), "");
        File.WriteAllText(PathOf("points.obj"), "v 0 0 0\nv 1 0 0\n");
        // Used on the command line and on the expected reason alike, because several messages
        // quote the full path.
        string Expand(string s) => s.Replace("{dir}", _dir.FullName, StringComparison.Ordinal);

        var (code, output, err) = Run(Expand(commandLine).Split(' '));

        Assert.Equal(2, code);
        // Standard output must stay empty, so the "before" line may not be printed until the
        // output is known to have worked.
        Assert.Empty(output);
        var line = Assert.Single(Lines(err));
        Assert.Contains(Expand(reason), line, StringComparison.Ordinal);
        Assert.False(File.Exists(PathOf("out.obj")));
    }
}
