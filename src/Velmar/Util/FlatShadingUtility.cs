using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Util;

/// <summary>
/// Turns a smooth-shaded mesh into a flat-shaded one: every triangle corner gets its own vertex, so the recomputed
/// normals are the faces' own. Keeps no state.
/// </summary>
public static class FlatShadingUtility
{
    // The engine mesh's texture channels.
    private const int TextureChannels = 4;

    /// <summary>
    /// Changes <paramref name="mesh"/> in place: one vertex per triangle corner, numbered in the order of the mesh's
    /// triangle list (sub-mesh after sub-mesh, so corner i becomes vertex i), carrying the corner's position, texture
    /// channels, colour and bone weight; channels the mesh lacks stay absent. Each sub-mesh keeps its own triangles.
    /// More than 65 535 corners give 32-bit indices. Normals are recomputed, one face normal per corner. Corner-less
    /// vertices (used by no triangle) are gone afterwards.
    /// </summary>
    public static void Smooth2FlatShading(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var corners = mesh.Triangles;
        var n = corners.Length;
        var positions = Gather(mesh.ReadVertices(), corners);
        var uvs = new Vector2[TextureChannels][];
        for (var c = 0; c < uvs.Length; c++)
        {
            uvs[c] = Gather(mesh.ReadUVs(c), corners);
        }

        var colors = Gather<Color>(mesh.ReadColors(), corners);
        var boneWeights = Gather<BoneWeight>(mesh.ReadBoneWeights(), corners);
        var subMeshes = new int[mesh.SubMeshCount][];
        var at = 0;
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var list = new int[mesh.ReadTriangles(s).Length];
            for (var k = 0; k < list.Length; k++)
            {
                list[k] = at++;
            }

            subMeshes[s] = list;
        }

        mesh.Vertices = positions;
        if (n > Mesh.MaxUInt16Vertices)
        {
            mesh.IndexFormat = IndexFormat.UInt32;
        }

        for (var s = 0; s < subMeshes.Length; s++)
        {
            mesh.SetTriangles(subMeshes[s], s);
        }

        for (var c = 0; c < uvs.Length; c++)
        {
            if (uvs[c].Length > 0)
            {
                mesh.SetUVs(c, uvs[c]);
            }
        }

        if (colors.Length > 0)
        {
            mesh.Colors = colors;
        }

        if (boneWeights.Length > 0)
        {
            mesh.BoneWeights = boneWeights;
        }

        mesh.RecalculateNormals();
    }

    // values[corners[i]] for every corner, or empty when the mesh lacks the channel.
    private static T[] Gather<T>(ReadOnlySpan<T> values, int[] corners)
    {
        if (values.Length == 0)
        {
            return [];
        }

        var result = new T[corners.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = values[corners[i]];
        }

        return result;
    }
}
