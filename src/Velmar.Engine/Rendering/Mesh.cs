using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the object's local frame (metres): single-precision positions, normals, colours, up to four
/// texture-coordinate channels, per-vertex bone weights and one triangle index list per sub-mesh. A front face lists
/// its corners so that <c>Cross(b - a, c - a)</c> points out of the face. A mesh is an asset shared by every filter,
/// collider and renderer that references it; <see cref="Version"/> changes on every edit so back ends know to re-upload.
/// Array getters return copies; setters copy what they are given.
/// </summary>
public sealed class Mesh
{
    /// <summary>The largest vertex count 16-bit indices can address.</summary>
    public const int MaxUInt16Vertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private BoneWeight[] _boneWeights = [];
    private readonly Vector2[][] _uv = [[], [], [], []];
    private readonly List<int[]> _subMeshes = [[]];
    private IndexFormat _indexFormat;

    /// <summary>Creates an empty mesh with one empty sub-mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>The mesh's name (for logs and debugging).</summary>
    public string Name { get; set; }

    /// <summary>Incremented by every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Local bounds of the vertices, as of the last <see cref="RecalculateBounds"/> (setting vertices recomputes them).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>
    /// Index width. Setting vertices beyond <see cref="MaxUInt16Vertices"/> switches to 32-bit; asking for 16-bit
    /// while the mesh has more vertices than that throws.
    /// </summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && _vertices.Length > MaxUInt16Vertices)
            {
                throw new InvalidOperationException($"Mesh '{Name}' has {_vertices.Length} vertices: 16-bit indices address at most {MaxUInt16Vertices}.");
            }

            _indexFormat = value;
            Version++;
        }
    }

    /// <summary>
    /// Vertex positions. Setting them recomputes <see cref="Bounds"/>; other per-vertex arrays of a different length
    /// are dropped, and so are the triangles of every sub-mesh that names a vertex no longer there (set them again).
    /// </summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var oldCount = _vertices.Length;
            _vertices = (Vector3[])value.Clone();
            if (_vertices.Length != oldCount)
            {
                DropMismatched();
            }

            if (_vertices.Length < oldCount)
            {
                // Triangles may not name vertices that are gone: a sub-mesh that does is emptied.
                for (var s = 0; s < _subMeshes.Count; s++)
                {
                    foreach (var index in _subMeshes[s])
                    {
                        if (index >= _vertices.Length)
                        {
                            _subMeshes[s] = [];
                            break;
                        }
                    }
                }
            }

            if (_vertices.Length > MaxUInt16Vertices)
            {
                _indexFormat = IndexFormat.UInt32;
            }

            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Per-vertex normals (unit vectors); empty when the mesh has none.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckLength(value);
    }

    /// <summary>Per-vertex colours; empty when the mesh has none.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CheckLength(value);
    }

    /// <summary>Per-vertex bone weights; empty when the mesh is not skinned.</summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set => _boneWeights = CheckLength(value);
    }

    /// <summary>Bind poses: for each bone, the matrix from mesh space into that bone's local space at bind time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>First texture-coordinate channel.</summary>
    public Vector2[] Uv
    {
        get => GetUVs(0);
        set => SetUVs(0, value);
    }

    /// <summary>Second texture-coordinate channel.</summary>
    public Vector2[] Uv2
    {
        get => GetUVs(1);
        set => SetUVs(1, value);
    }

    /// <summary>Third texture-coordinate channel.</summary>
    public Vector2[] Uv3
    {
        get => GetUVs(2);
        set => SetUVs(2, value);
    }

    /// <summary>Fourth texture-coordinate channel.</summary>
    public Vector2[] Uv4
    {
        get => GetUVs(3);
        set => SetUVs(3, value);
    }

    /// <summary>Texture coordinates of <paramref name="channel"/> (0 to 3).</summary>
    public Vector2[] GetUVs(int channel) => (Vector2[])_uv[CheckChannel(channel)].Clone();

    /// <summary>Sets the texture coordinates of <paramref name="channel"/> (0 to 3).</summary>
    public void SetUVs(int channel, Vector2[] uvs) => _uv[CheckChannel(channel)] = CheckLength(uvs);

    /// <summary>
    /// Number of sub-meshes (at least one). Growing adds empty sub-meshes; shrinking drops the last ones.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }

            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }

            Version++;
        }
    }

    /// <summary>The triangle indices of sub-mesh <paramref name="subMesh"/>, three per triangle.</summary>
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[CheckSubMesh(subMesh)].Clone();

    /// <summary>
    /// Sets the triangles of sub-mesh <paramref name="subMesh"/>. Throws unless the count is a multiple of three and
    /// every index names an existing vertex (set the vertices first).
    /// </summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSubMesh(subMesh);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list holds three indices per triangle; got {triangles.Length}.", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), index, $"Index {index} is outside the {_vertices.Length} vertices of mesh '{Name}'.");
            }
        }

        _subMeshes[subMesh] = (int[])triangles.Clone();
        Version++;
    }

    /// <summary>
    /// The flat triangle list of every sub-mesh in order. Setting it replaces the mesh's triangles with one sub-mesh.
    /// </summary>
    public int[] Triangles
    {
        get
        {
            var total = 0;
            foreach (var s in _subMeshes)
            {
                total += s.Length;
            }

            var all = new int[total];
            var at = 0;
            foreach (var s in _subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }

            return all;
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add([]);
            SetTriangles(value, 0);
        }
    }

    /// <summary>Number of triangles over every sub-mesh.</summary>
    public int TriangleCount
    {
        get
        {
            var total = 0;
            foreach (var s in _subMeshes)
            {
                total += s.Length;
            }

            return total / 3;
        }
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices (zero bounds at the origin for an empty mesh).</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Recomputes the normals from the triangles: one normal per vertex, the area-weighted average of the face
    /// normals of the triangles that use it. Vertices no triangle uses get +Y.
    /// </summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = tris[i];
                var b = tris[i + 1];
                var c = tris[i + 2];
                // Unnormalised: its length is twice the area, which weights large faces more.
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        _normals = normals;
        Version++;
    }

    /// <summary>Removes every vertex, attribute and triangle; one empty sub-mesh remains.</summary>
    public void Clear()
    {
        _vertices = [];
        DropMismatched();
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _indexFormat = IndexFormat.UInt16;
        Bounds = default;
        Version++;
    }

    /// <summary>A deep copy of the data under another name.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _indexFormat = _indexFormat,
            Bounds = Bounds,
            BindPoses = (Matrix4x4[])BindPoses.Clone(),
        };
        for (var i = 0; i < _uv.Length; i++)
        {
            copy._uv[i] = (Vector2[])_uv[i].Clone();
        }

        copy._subMeshes.Clear();
        foreach (var s in _subMeshes)
        {
            copy._subMeshes.Add((int[])s.Clone());
        }

        return copy;
    }

    /// <summary>Read-only access to the positions without a copy (valid until the next edit).</summary>
    public ReadOnlySpan<Vector3> ReadVertices() => _vertices;

    /// <summary>Read-only access to the normals without a copy (valid until the next edit).</summary>
    public ReadOnlySpan<Vector3> ReadNormals() => _normals;

    /// <summary>Read-only access to the colours without a copy (valid until the next edit).</summary>
    public ReadOnlySpan<Color> ReadColors() => _colors;

    /// <summary>Read-only access to the bone weights without a copy (valid until the next edit).</summary>
    public ReadOnlySpan<BoneWeight> ReadBoneWeights() => _boneWeights;

    /// <summary>Read-only access to a texture channel without a copy (valid until the next edit).</summary>
    public ReadOnlySpan<Vector2> ReadUVs(int channel) => _uv[CheckChannel(channel)];

    /// <summary>Read-only access to one sub-mesh's triangles without a copy (valid until the next edit).</summary>
    public ReadOnlySpan<int> ReadTriangles(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    private T[] CheckLength<T>(T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != 0 && values.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' has {_vertices.Length} vertices but {values.Length} values were given.", nameof(values));
        }

        Version++;
        return (T[])values.Clone();
    }

    private void DropMismatched()
    {
        var n = _vertices.Length;
        if (_normals.Length != n)
        {
            _normals = [];
        }

        if (_colors.Length != n)
        {
            _colors = [];
        }

        if (_boneWeights.Length != n)
        {
            _boneWeights = [];
        }

        for (var i = 0; i < _uv.Length; i++)
        {
            if (_uv[i].Length != n)
            {
                _uv[i] = [];
            }
        }
    }

    private static int CheckChannel(int channel) =>
        (uint)channel < 4 ? channel : throw new ArgumentOutOfRangeException(nameof(channel), channel, "Texture channels are 0 to 3.");

    private int CheckSubMesh(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Count
            ? subMesh
            : throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
}
