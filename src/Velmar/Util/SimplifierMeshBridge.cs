using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.MeshSimplify;

namespace Velmar.Util;

/// <summary>
/// Converts between the engine's <see cref="Mesh"/> and the simplifier's <see cref="DecimationMesh"/>, so that a mesh
/// can be handed to <see cref="MeshSimplifier"/> and its result turned back into an engine mesh. Keeps no state; call
/// it from anywhere (it needs no running scene).
/// </summary>
public static class SimplifierMeshBridge
{
    /// <summary>
    /// The simplifier's mesh of <paramref name="mesh"/>: positions widened to double precision, the four texture
    /// channels, the colours as (r, g, b, a) and the normals element by element, the bone weights (an empty weight
    /// per vertex when the mesh has none, so the result always carries them) and every sub-mesh's index list in
    /// sub-mesh order. The engine mesh is not changed.
    /// </summary>
    public static DecimationMesh Mesh2DecMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.ReadVertices();
        var positions = new Vector3d[vertices.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = new Vector3d(vertices[i].X, vertices[i].Y, vertices[i].Z);
        }

        var boneWeights = new VertexBoneWeight[vertices.Length];
        var sourceWeights = mesh.ReadBoneWeights();
        for (var i = 0; i < sourceWeights.Length; i++)
        {
            var w = sourceWeights[i];
            boneWeights[i] = new VertexBoneWeight(w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3, w.Weight0, w.Weight1, w.Weight2, w.Weight3);
        }

        var subMeshes = new int[mesh.SubMeshCount][];
        for (var s = 0; s < subMeshes.Length; s++)
        {
            subMeshes[s] = mesh.GetTriangles(s);
        }

        var result = new DecimationMesh(positions, subMeshes);
        for (var c = 0; c < DecimationMesh.UVChannelCount; c++)
        {
            result.SetUVs(c, mesh.GetUVs(c));
        }

        var colors = mesh.ReadColors();
        if (colors.Length == vertices.Length)
        {
            var rgba = new Vector4[colors.Length];
            for (var i = 0; i < rgba.Length; i++)
            {
                rgba[i] = new Vector4(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            }

            result.Colors = rgba;
        }

        result.Normals = mesh.Normals;
        result.BoneWeights = boneWeights;
        return result;
    }

    /// <summary>
    /// A new engine mesh of <paramref name="mesh"/>: positions narrowed to single precision, every texture channel,
    /// the colours and the normals the library mesh has, its sub-meshes' index lists as triangles, and, when
    /// <paramref name="hasBones"/>, its bone weights; bounds computed. More than 65 535 vertices give 32-bit indices.
    /// A library mesh without normals gets normals computed from its triangles. Asking for bones from a library mesh
    /// that has none is reported once ("VELMAR: ") to the log of the running engine, if any, and the mesh is made
    /// without bone weights.
    /// </summary>
    public static Mesh DecMesh2Mesh(DecimationMesh mesh, bool hasBones)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var result = new Mesh();
        if (mesh.VertexCount > Mesh.MaxUInt16Vertices)
        {
            result.IndexFormat = IndexFormat.UInt32;
        }

        result.SubMeshCount = Math.Max(1, mesh.SubMeshCount);
        var positions = mesh.ReadVertices();
        var vertices = new Vector3[positions.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3((float)positions[i].X, (float)positions[i].Y, (float)positions[i].Z);
        }

        result.Vertices = vertices;
        for (var c = 0; c < DecimationMesh.UVChannelCount; c++)
        {
            result.SetUVs(c, mesh.GetUVs(c));
        }

        var hasNormals = mesh.ReadNormals().Length == vertices.Length;
        if (hasNormals)
        {
            result.Normals = mesh.Normals;
        }

        var rgba = mesh.ReadColors();
        if (rgba.Length == vertices.Length)
        {
            var colors = new Color[rgba.Length];
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = new Color(rgba[i].X, rgba[i].Y, rgba[i].Z, rgba[i].W);
            }

            result.Colors = colors;
        }

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            result.SetTriangles(mesh.GetIndices(s), s);
        }

        if (hasBones)
        {
            var weights = mesh.ReadBoneWeights();
            if (weights.Length == vertices.Length)
            {
                var boneWeights = new BoneWeight[weights.Length];
                for (var i = 0; i < boneWeights.Length; i++)
                {
                    var w = weights[i];
                    boneWeights[i] = new BoneWeight(w.BoneIndex0, w.BoneIndex1, w.BoneIndex2, w.BoneIndex3, w.Weight0, w.Weight1, w.Weight2, w.Weight3);
                }

                result.BoneWeights = boneWeights;
            }
            else
            {
                Runtime.Current?.Log.ErrorOnce(
                    (typeof(SimplifierMeshBridge), nameof(hasBones)),
                    "VELMAR: SimplifierMeshBridge.DecMesh2Mesh was asked for bone weights, but the simplifier's mesh has none; the mesh is made without them.");
            }
        }

        if (!hasNormals)
        {
            // Nothing to carry over: shade the result from its own triangles rather than leave it without normals.
            result.RecalculateNormals();
        }

        result.RecalculateBounds();
        return result;
    }
}
