using System.Numerics;

namespace Velmar.MeshSimplify;

/// <summary>
/// Reduces the triangle count of a <see cref="DecimationMesh"/> by quadric-error edge collapse. A collapse moves a
/// vertex onto a neighbour; its cost is the squared distance to the planes of the surface it stands for (weighted by
/// area) plus how much the normals, colours and texture coordinates across its triangles would change, so flat but
/// coloured or textured regions keep their detail. The surviving vertices keep their positions and every attribute
/// exactly (nothing is averaged or smeared); attribute seams (texture cuts, normal creases, sub-mesh edges) and, unless
/// asked otherwise, open borders keep their lines; the surface stays manifold where it was; each sub-mesh keeps its
/// own triangles. Vertices no triangle uses are dropped. The same mesh always gives the same result.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>
    /// A simplified copy of <paramref name="mesh"/> with about <paramref name="targetRatio"/> of its triangles
    /// (rounded to a whole count). Fewer remain only when the ratio asks for it; more remain when the borders, seams
    /// or the mesh's topology allow no further collapse. A ratio of 1 returns an equal copy.
    /// </summary>
    /// <param name="mesh">The mesh to simplify; it is not changed.</param>
    /// <param name="targetRatio">The share of triangles to keep, above 0 and at most 1.</param>
    /// <param name="preserveBorders">
    /// True (the default) keeps open borders: a border vertex moves only along the border. False lets borders shrink
    /// like the rest of the surface (seams are kept either way).
    /// </param>
    /// <exception cref="ArgumentOutOfRangeException">The ratio is not above 0 and at most 1 (or is not a number).</exception>
    public static DecimationMesh Simplify(DecimationMesh mesh, double targetRatio, bool preserveBorders = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(targetRatio > 0 && targetRatio <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(targetRatio), targetRatio, "The target ratio lies above 0 and at most 1.");
        }

        var triangles = new int[mesh.TriangleCount * 3];
        var subMeshOf = new int[mesh.TriangleCount];
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.ReadIndices(s);
            indices.CopyTo(triangles.AsSpan(at));
            subMeshOf.AsSpan(at / 3, indices.Length / 3).Fill(s);
            at += indices.Length;
        }

        if (targetRatio >= 1)
        {
            return Rebuild(mesh, triangles, subMeshOf);
        }

        var (attributes, attributeCount) = Attributes(mesh);
        var collapser = new EdgeCollapser(mesh.ReadVertices(), triangles, subMeshOf, attributes, attributeCount, preserveBorders);
        collapser.Run((int)Math.Round(targetRatio * mesh.TriangleCount, MidpointRounding.AwayFromZero));
        return Rebuild(mesh, collapser.Triangles, collapser.SubMeshOf);
    }

    // The attributes a collapse is charged for changing, interleaved per vertex: the normal, the colour and every
    // texture channel the mesh has. Bone weights are not: they are no smooth field to compare.
    private static (float[] Values, int PerVertex) Attributes(DecimationMesh mesh)
    {
        var normals = mesh.ReadNormals();
        var colors = mesh.ReadColors();
        var perVertex = (normals.Length > 0 ? 3 : 0) + (colors.Length > 0 ? 4 : 0);
        for (var c = 0; c < DecimationMesh.UVChannelCount; c++)
        {
            perVertex += mesh.ReadUVs(c).Length > 0 ? 2 : 0;
        }

        var values = new float[mesh.VertexCount * perVertex];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var at = v * perVertex;
            if (normals.Length > 0)
            {
                (values[at], values[at + 1], values[at + 2]) = (normals[v].X, normals[v].Y, normals[v].Z);
                at += 3;
            }

            if (colors.Length > 0)
            {
                (values[at], values[at + 1], values[at + 2], values[at + 3]) = (colors[v].X, colors[v].Y, colors[v].Z, colors[v].W);
                at += 4;
            }

            for (var c = 0; c < DecimationMesh.UVChannelCount; c++)
            {
                var uvs = mesh.ReadUVs(c);
                if (uvs.Length > 0)
                {
                    (values[at], values[at + 1]) = (uvs[v].X, uvs[v].Y);
                    at += 2;
                }
            }
        }

        return (values, perVertex);
    }

    // A mesh of the vertices the triangles use (in their original order) with all their attributes.
    private static DecimationMesh Rebuild(DecimationMesh source, ReadOnlySpan<int> triangles, ReadOnlySpan<int> subMeshOf)
    {
        var newIndex = new int[source.VertexCount];
        newIndex.AsSpan().Fill(-1);
        foreach (var v in triangles)
        {
            newIndex[v] = 0;
        }

        var kept = new List<int>();
        for (var v = 0; v < newIndex.Length; v++)
        {
            if (newIndex[v] == 0)
            {
                newIndex[v] = kept.Count;
                kept.Add(v);
            }
        }

        var counts = new int[source.SubMeshCount];
        foreach (var s in subMeshOf)
        {
            counts[s]++;
        }

        var lists = new int[source.SubMeshCount][];
        for (var s = 0; s < lists.Length; s++)
        {
            lists[s] = new int[counts[s] * 3];
        }

        var fill = new int[source.SubMeshCount];
        for (var t = 0; t < subMeshOf.Length; t++)
        {
            var list = lists[subMeshOf[t]];
            ref var f = ref fill[subMeshOf[t]];
            list[f++] = newIndex[triangles[3 * t]];
            list[f++] = newIndex[triangles[(3 * t) + 1]];
            list[f++] = newIndex[triangles[(3 * t) + 2]];
        }

        var result = new DecimationMesh(Pick(source.ReadVertices(), kept), lists);
        for (var c = 0; c < DecimationMesh.UVChannelCount; c++)
        {
            result.SetUVs(c, Pick(source.ReadUVs(c), kept));
        }

        result.Colors = Pick<Vector4>(source.ReadColors(), kept);
        result.Normals = Pick<Vector3>(source.ReadNormals(), kept);
        result.BoneWeights = Pick<VertexBoneWeight>(source.ReadBoneWeights(), kept);
        return result;
    }

    private static T[] Pick<T>(ReadOnlySpan<T> values, List<int> kept)
    {
        if (values.Length == 0)
        {
            return [];
        }

        var picked = new T[kept.Count];
        for (var i = 0; i < picked.Length; i++)
        {
            picked[i] = values[kept[i]];
        }

        return picked;
    }
}
