/*
 * Checks flat shading, which rewrites a mesh in place so that no two triangles share a vertex, and
 * the bridge that converts between the engine's Mesh and the simplifier's DecimationMesh. The
 * flattening tests read the shared mesh first and then compare each new corner with the old vertex
 * it came from. The bridge tests convert one way or both ways and compare channels, index lists
 * and index format. Most cube tests start from SharedCube, whose 8 vertices and 12 triangles make
 * the expected counts easy to work out.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.MeshSimplify;
using Velmar.Util;

namespace Velmar.Tests.Util;

/// <summary>Flat shading and the conversions between the engine's mesh and the simplifier's.</summary>
public sealed class MeshBridgeTests
{
    [Fact]
    public void Flattening_a_shared_cube_gives_a_vertex_per_corner_and_face_normals()
    {
        var cube = SharedCube();
        // Vertices and triangles are read before the call because Smooth2FlatShading changes this
        // same mesh, and the old index list is needed to trace each new corner.
        var before = cube.Vertices;
        var corners = cube.Triangles;

        FlatShadingUtility.Smooth2FlatShading(cube);

        // 12 triangles × 3 corners = 36 vertices, numbered in order, so the new index list simply
        // counts from 0 to 35.
        Assert.Equal(36, cube.VertexCount);
        Assert.Equal(Enumerable.Range(0, 36), cube.Triangles);
        var vertices = cube.Vertices;
        var normals = cube.Normals;
        for (var i = 0; i < 36; i++)
        {
            Assert.Equal(before[corners[i]], vertices[i]);
            // Integer division finds the first corner of the triangle that holds corner i: for i =
            // 7, 7 / 3 = 2 and 2 × 3 = 6.
            var t = i / 3 * 3;
            // The order of the corners sets the direction. The first triangle (0, 2, 1) has edges
            // (1, 1, 0) and (1, 0, 0), whose cross product is (0, 0, −1), out of the face at z =
            // −0.5.
            var face = Vector3.Normalize(Vector3.Cross(vertices[t + 1] - vertices[t], vertices[t + 2] - vertices[t]));
            Assert.True(Vector3.Distance(face, normals[i]) < 1e-5f, $"corner {i}: normal {normals[i]}, face {face}");
            // One of the cube's six axes, pointing out.
            Assert.Equal(1f, MathF.Abs(normals[i].X) + MathF.Abs(normals[i].Y) + MathF.Abs(normals[i].Z), 5);
            // The cube is centred on the origin, so a corner's position points outwards and a
            // positive dot product means the normal does too.
            Assert.True(Vector3.Dot(normals[i], vertices[i]) > 0f);
        }

        // The channels it lacked stay absent.
        Assert.Empty(cube.Colors);
        Assert.Empty(cube.BoneWeights);
        Assert.Empty(cube.Uv2);
        Assert.Equal(36, cube.Uv.Length);
    }

    [Fact]
    public void Flattening_carries_colours_and_bone_weights_per_corner_and_keeps_each_sub_mesh()
    {
        var cube = SharedCube();
        // Every vertex gets its own red value and its own bone, so a corner that took its data
        // from the wrong vertex would be noticed.
        cube.Colors = [.. Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0f, 1f))];
        cube.BoneWeights = [.. Enumerable.Range(0, 8).Select(BoneWeight.Single)];
        var all = cube.Triangles;
        cube.SubMeshCount = 2;
        // The 36 indices are split into two halves of six triangles. After flattening, the second
        // sub-mesh must go on from vertex 18 and not start again at 0.
        cube.SetTriangles(all[..18], 0);
        cube.SetTriangles(all[18..], 1);
        var colors = cube.Colors;

        FlatShadingUtility.Smooth2FlatShading(cube);

        Assert.Equal(2, cube.SubMeshCount);
        Assert.Equal(Enumerable.Range(0, 18), cube.GetTriangles(0));
        Assert.Equal(Enumerable.Range(18, 18), cube.GetTriangles(1));
        // The list still holds the old indices in corner order, so new corner k must carry the
        // colour of old vertex all[k].
        Assert.Equal(all.Select(v => colors[v]), cube.Colors);
        Assert.Equal(all.Select(BoneWeight.Single), cube.BoneWeights);
    }

    [Theory]
    [InlineData(70000, IndexFormat.UInt32)]
    [InlineData(65535, IndexFormat.UInt16)]
    public void A_library_mesh_beyond_65535_vertices_gives_32_bit_indices(int vertices, IndexFormat expected)
    {
        // The one triangle uses the last vertex, so the index width matters: 69999 cut to 16 bits
        // would come back as 4463.
        var library = new DecimationMesh(
            [.. Enumerable.Range(0, vertices).Select(i => new Vector3d(i % 100, i / 100, 0))], [[0, 1, vertices - 1]]);

        var mesh = SimplifierMeshBridge.DecMesh2Mesh(library, hasBones: false);

        Assert.Equal(expected, mesh.IndexFormat);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal([0, 1, vertices - 1], mesh.Triangles);
    }

    [Fact]
    public void Flattening_beyond_65535_corners_gives_32_bit_indices()
    {
        var strip = new Mesh { Vertices = [.. Enumerable.Range(0, 100).Select(i => new Vector3(i, i % 2, 0f))] };
        // The input has just 100 vertices, and the corner count is what passes the limit: 21846 ×
        // 3 = 65538, while one triangle fewer would give exactly 65535. The remainder by 98 keeps
        // the highest index at 97 + 2 = 99.
        strip.Triangles = [.. Enumerable.Range(0, 21846).SelectMany(t => new[] { t % 98, (t % 98) + 1, (t % 98) + 2 })];

        FlatShadingUtility.Smooth2FlatShading(strip);

        Assert.Equal(65538, strip.VertexCount);
        Assert.Equal(IndexFormat.UInt32, strip.IndexFormat);
    }

    [Fact]
    public void A_round_trip_keeps_positions_texture_channels_normals_colours_bones_and_index_lists()
    {
        var source = MeshPrimitives.Sphere(0.5f, 12, 8);
        var n = source.VertexCount;
        for (var c = 1; c < 4; c++)
        {
            // The factor c gives channels 1 to 3 different values, so two swapped channels would
            // not compare equal. Channel 0 keeps the sphere's own coordinates.
            source.SetUVs(c, [.. Enumerable.Range(0, n).Select(i => new Vector2(i * 0.01f * c, -i * 0.5f))]);
        }

        source.Colors = [.. Enumerable.Range(0, n).Select(i => new Color(i / (float)n, 0.25f, 0.5f, 0.75f))];
        // Four different weights that add up to 1 show whether the order of the influences
        // survives the round trip.
        source.BoneWeights = [.. Enumerable.Range(0, n).Select(i => new BoneWeight(i % 3, 1, 2, 3, 0.4f, 0.3f, 0.2f, 0.1f))];
        var all = source.Triangles;
        source.SubMeshCount = 2;
        source.SetTriangles(all[..30], 0);
        source.SetTriangles(all[30..], 1);

        var library = SimplifierMeshBridge.Mesh2DecMesh(source);
        var back = SimplifierMeshBridge.DecMesh2Mesh(library, hasBones: true);

        Assert.Equal(source.Vertices, back.Vertices);
        for (var c = 0; c < 4; c++)
        {
            Assert.Equal(source.GetUVs(c), back.GetUVs(c));
        }

        Assert.Equal(source.Normals, back.Normals);
        Assert.Equal(source.Colors, back.Colors);
        Assert.Equal(source.BoneWeights, back.BoneWeights);
        Assert.Equal(2, back.SubMeshCount);
        Assert.Equal(source.GetTriangles(0), back.GetTriangles(0));
        Assert.Equal(source.GetTriangles(1), back.GetTriangles(1));
        Assert.Equal(source.Bounds, back.Bounds);
        // The same library mesh still holds the weights, so it is the hasBones argument alone that
        // leaves them out here.
        Assert.Empty(SimplifierMeshBridge.DecMesh2Mesh(library, hasBones: false).BoneWeights);
    }

    [Fact]
    public void Missing_bones_and_normals_are_filled_in_or_told_once()
    {
        var cube = SharedCube();
        var library = SimplifierMeshBridge.Mesh2DecMesh(cube);
        // A mesh without bone weights still hands the library an empty weight per vertex, and no colours.
        Assert.Equal(new VertexBoneWeight[8], library.BoneWeights);
        Assert.Empty(library.Colors);

        // Built from positions and index lists alone, so the bridge has no normals or bone weights
        // to copy.
        var bare = new DecimationMesh(library.Vertices, library.GetSubMeshIndices());
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        Mesh made = null!;
        // Both conversions run under the runtime whose log is captured. The second one asks for
        // the missing bones again, to show that the message is not repeated.
        runtime.Guard(() =>
        {
            made = SimplifierMeshBridge.DecMesh2Mesh(bare, hasBones: true);
            SimplifierMeshBridge.DecMesh2Mesh(bare, hasBones: true);
        }, null);

        Assert.Empty(made.BoneWeights);
        Assert.Equal(8, made.Normals.Length);
        // Computed from the triangles: at a cube's corner they point out along the diagonal.
        Assert.All(made.Normals.Zip(made.Vertices), p => Assert.True(Vector3.Dot(p.First, Vector3.Normalize(p.Second)) > 0.9f));
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("VELMAR: ", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mesh_simplified_through_the_bridge_comes_back_smaller_with_its_channels()
    {
        var sphere = MeshPrimitives.Sphere(0.5f, 48, 32);

        var simplified = SimplifierMeshBridge.DecMesh2Mesh(
            MeshSimplifier.Simplify(SimplifierMeshBridge.Mesh2DecMesh(sphere), 0.25), hasBones: false);

        // A ratio of 0.25 sets the upper bound at a quarter of the triangles, and the lower bound
        // of a fifth catches a simplifier that removes far too many.
        Assert.InRange(simplified.TriangleCount, sphere.TriangleCount / 5, sphere.TriangleCount / 4);
        Assert.Equal(simplified.VertexCount, simplified.Uv.Length);
        Assert.Equal(simplified.VertexCount, simplified.Normals.Length);
        // Points must stay on the sphere of radius 0.5 to four decimals. A vertex placed midway
        // along an edge would lie inside it.
        Assert.All(simplified.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
    }

    // A cube of 8 shared corners and 12 outward-facing triangles, with one texture channel.
    private static Mesh SharedCube()
    {
        // Corners 0 to 3 go round the face at z = −0.5, and 4 to 7 repeat the same order at z =
        // +0.5.
        Vector3[] corners =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
        ];
        int[] faces = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        var mesh = new Mesh("Cube") { Vertices = corners, Uv = [.. corners.Select(c => new Vector2(c.X, c.Y))] };
        mesh.Triangles = faces;
        // Normals are computed from the triangles, so this has to follow the line that sets them.
        // With shared corners each normal blends three faces, which is what flattening must undo.
        mesh.RecalculateNormals();
        return mesh;
    }
}
