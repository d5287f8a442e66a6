using System.Numerics;

namespace Velmar.MeshSimplify;

/// <summary>
/// The simplifier's triangle mesh: double-precision positions, four texture-coordinate channels, colours as
/// 4-vectors (r, g, b, a), single-precision normals, per-vertex bone weights and one index list per sub-mesh (three
/// indices per triangle). A per-vertex array is either empty (the mesh has no such attribute) or holds one entry per
/// vertex. Array getters return copies and setters copy what they are given; the <c>Read…</c> methods give read-only
/// views without a copy.
/// </summary>
public sealed class DecimationMesh
{
    /// <summary>Number of texture-coordinate channels.</summary>
    public const int UVChannelCount = 4;

    private readonly Vector3d[] _vertices;
    private readonly int[][] _subMeshes;
    private readonly Vector2[][] _uvs = [[], [], [], []];
    private Vector4[] _colors = [];
    private Vector3[] _normals = [];
    private VertexBoneWeight[] _boneWeights = [];

    /// <summary>
    /// Creates a mesh from its positions and one index list per sub-mesh. Throws unless every list holds a multiple
    /// of three indices and every index names a vertex.
    /// </summary>
    public DecimationMesh(Vector3d[] vertices, int[][] subMeshIndices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(subMeshIndices);
        _vertices = (Vector3d[])vertices.Clone();
        _subMeshes = new int[subMeshIndices.Length][];
        for (var s = 0; s < subMeshIndices.Length; s++)
        {
            var indices = subMeshIndices[s] ?? throw new ArgumentNullException(nameof(subMeshIndices), $"Sub-mesh {s} has no index list.");
            if (indices.Length % 3 != 0)
            {
                throw new ArgumentException($"Sub-mesh {s} holds {indices.Length} indices: three per triangle are needed.", nameof(subMeshIndices));
            }

            foreach (var index in indices)
            {
                if ((uint)index >= (uint)_vertices.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(subMeshIndices), index, $"Sub-mesh {s} names vertex {index} of {_vertices.Length}.");
                }
            }

            _subMeshes[s] = (int[])indices.Clone();
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Number of sub-meshes.</summary>
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Number of triangles over every sub-mesh.</summary>
    public int TriangleCount => _subMeshes.Sum(s => s.Length) / 3;

    /// <summary>Vertex positions.</summary>
    public Vector3d[] Vertices => (Vector3d[])_vertices.Clone();

    /// <summary>Per-vertex colours (r, g, b, a); empty when the mesh has none.</summary>
    public Vector4[] Colors
    {
        get => (Vector4[])_colors.Clone();
        set => _colors = CheckLength(value, nameof(Colors));
    }

    /// <summary>Per-vertex normals (unit vectors); empty when the mesh has none.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckLength(value, nameof(Normals));
    }

    /// <summary>Per-vertex bone weights; empty when the mesh has none.</summary>
    public VertexBoneWeight[] BoneWeights
    {
        get => (VertexBoneWeight[])_boneWeights.Clone();
        set => _boneWeights = CheckLength(value, nameof(BoneWeights));
    }

    /// <summary>The index list of sub-mesh <paramref name="subMesh"/>, three indices per triangle.</summary>
    public int[] GetIndices(int subMesh) => (int[])_subMeshes[CheckSubMesh(subMesh)].Clone();

    /// <summary>Every sub-mesh's index list, in sub-mesh order.</summary>
    public int[][] GetSubMeshIndices() => [.. _subMeshes.Select(s => (int[])s.Clone())];

    /// <summary>Texture coordinates of <paramref name="channel"/> (0 to 3); empty when the channel is absent.</summary>
    public Vector2[] GetUVs(int channel) => (Vector2[])_uvs[CheckChannel(channel)].Clone();

    /// <summary>Sets the texture coordinates of <paramref name="channel"/> (0 to 3): empty, or one per vertex.</summary>
    public void SetUVs(int channel, Vector2[] uvs) => _uvs[CheckChannel(channel)] = CheckLength(uvs, nameof(uvs));

    /// <summary>Read-only view of the positions.</summary>
    public ReadOnlySpan<Vector3d> ReadVertices() => _vertices;

    /// <summary>Read-only view of one sub-mesh's indices.</summary>
    public ReadOnlySpan<int> ReadIndices(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    /// <summary>Read-only view of a texture channel (empty when absent).</summary>
    public ReadOnlySpan<Vector2> ReadUVs(int channel) => _uvs[CheckChannel(channel)];

    /// <summary>Read-only view of the colours (empty when absent).</summary>
    public ReadOnlySpan<Vector4> ReadColors() => _colors;

    /// <summary>Read-only view of the normals (empty when absent).</summary>
    public ReadOnlySpan<Vector3> ReadNormals() => _normals;

    /// <summary>Read-only view of the bone weights (empty when absent).</summary>
    public ReadOnlySpan<VertexBoneWeight> ReadBoneWeights() => _boneWeights;

    private T[] CheckLength<T>(T[] values, string name)
    {
        ArgumentNullException.ThrowIfNull(values, name);
        if (values.Length != 0 && values.Length != _vertices.Length)
        {
            throw new ArgumentException($"The mesh has {_vertices.Length} vertices but {values.Length} values were given.", name);
        }

        return (T[])values.Clone();
    }

    private static int CheckChannel(int channel) =>
        (uint)channel < UVChannelCount ? channel : throw new ArgumentOutOfRangeException(nameof(channel), channel, "Texture channels are 0 to 3.");

    private int CheckSubMesh(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Length
            ? subMesh
            : throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"The mesh has {_subMeshes.Length} sub-meshes.");
}
