/*
 * Caches raylib meshes and textures for the renderers, so engine objects are turned into GPU
 * buffers only when something asks to draw them. Both Get methods look up an entry, compare
 * versions and upload if needed; the mesh one also stamps the frame, which EvictUnusedSince later
 * reads to decide what to unload. Upload builds one sub-mesh and Release frees a whole entry, so
 * replacement, eviction and disposal share one path. The cache owns each handle it returns:
 * callers must not unload them, and must ask again each frame because a version change replaces
 * them. Calls need the window's graphics context to be open.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Velmar.Engine.Rendering.Mesh;
using EngineTexture = Velmar.Engine.Rendering.Texture;

namespace Velmar.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again when their version changes. Each
/// sub-mesh becomes one raylib mesh holding only the vertices it uses; winding is reversed on upload because the view
/// mirrors Z. Raylib meshes take 16-bit indices, so a sub-mesh over 65 535 vertices is uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate entries.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Eviction does not touch this table; a texture stays until its version changes or Dispose
    /// runs.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public sealed class GpuMesh
    {
        public int Version;
        /// <summary>
        /// Slots line up with the engine's sub-mesh numbers, which the renderer also uses to pick
        /// materials. A null slot marks a sub-mesh without triangles.
        /// </summary>
        public Raylib_cs.Mesh?[] SubMeshes = [];
        public long LastUsedFrame;
    }

    public int MeshCount => _meshes.Count;

    public GpuMesh Get(EngineMesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            // Version -1 makes the comparison below fail for a new entry, so first use and later
            // edits take the same upload path.
            gpu = new GpuMesh { Version = -1 };
            _meshes[mesh] = gpu;
        }

        if (gpu.Version != mesh.Version)
        {
            Release(gpu);
            gpu.SubMeshes = new Raylib_cs.Mesh?[mesh.SubMeshCount];
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                gpu.SubMeshes[s] = Upload(mesh, s);
            }

            // Recorded only after the loop. If an upload throws, the old version remains, so the
            // next call releases the slots already filled and tries again.
            gpu.Version = mesh.Version;
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public Texture2D? Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return null;
        }

        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }

        // On a miss, entry is the default value with Id 0, so only a texture replaced by a newer
        // version is unloaded here.
        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        var pixels = texture.Pixels;
        var image = new Image
        {
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Data = Raylib.MemAlloc((uint)pixels.Length),
        };
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        var gpu = Raylib.LoadTextureFromImage(image);
        // Frees the buffer from MemAlloc as well; by now the pixels have been copied to the GPU.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Unloads meshes not drawn since <paramref name="frame"/> (dynamic and per-scene meshes).</summary>
    public void EvictUnusedSince(long frame)
    {
        // Stale keys are gathered first so the dictionary is not changed while it is enumerated.
        // The test is strict: with frame 10, a mesh last used in frame 9 goes and one used in
        // frame 10 stays.
        List<EngineMesh>? stale = null;
        foreach (var (mesh, gpu) in _meshes)
        {
            if (gpu.LastUsedFrame < frame)
            {
                (stale ??= []).Add(mesh);
            }
        }

        if (stale is null)
        {
            return;
        }

        foreach (var mesh in stale)
        {
            Release(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            Release(gpu);
        }

        _meshes.Clear();
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private static void Release(GpuMesh gpu)
    {
        foreach (var m in gpu.SubMeshes)
        {
            if (m is { } mesh)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        // Emptying the array keeps a second Release from unloading the same handles twice.
        gpu.SubMeshes = [];
    }

    private static Raylib_cs.Mesh? Upload(EngineMesh mesh, int subMesh)
    {
        var triangles = mesh.ReadTriangles(subMesh);
        if (triangles.Length == 0)
        {
            return null;
        }

        var positions = mesh.ReadVertices();
        var normals = mesh.ReadNormals();
        var uvs = mesh.ReadUVs(0);
        var colors = mesh.ReadColors();
        // Maps engine vertex indices to compact ones in order of first use, with -1 for unused.
        // Triangle (10, 4, 7) gives used = [10, 4, 7], and the flipped indices written below are
        // 0, 2, 1.
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        foreach (var index in triangles)
        {
            if (remap[index] < 0)
            {
                remap[index] = used.Count;
                used.Add(index);
            }
        }

        var indexed = used.Count <= ushort.MaxValue;
        // Both counts must be set before the Alloc calls, which size their buffers from them.
        // Unindexed meshes need one vertex per triangle corner.
        var rm = new Raylib_cs.Mesh { VertexCount = indexed ? used.Count : triangles.Length, TriangleCount = triangles.Length / 3 };
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        if (indexed)
        {
            rm.AllocIndices();
        }

        for (var v = 0; v < rm.VertexCount; v++)
        {
            // Winding is flipped here only for unindexed meshes; indexed ones keep vertex order
            // and flip when the indices are written.
            var source = indexed ? used[v] : triangles[FlippedCorner(v)];
            var p = positions[source];
            rm.Vertices[v * 3] = p.X;
            rm.Vertices[v * 3 + 1] = p.Y;
            rm.Vertices[v * 3 + 2] = p.Z;
            // Missing streams get neutral values: an upward normal, zero UVs, and white, which
            // leaves the shader's colour product unchanged.
            var n = normals.Length > 0 ? normals[source] : Vector3.UnitY;
            rm.Normals[v * 3] = n.X;
            rm.Normals[v * 3 + 1] = n.Y;
            rm.Normals[v * 3 + 2] = n.Z;
            var uv = uvs.Length > 0 ? uvs[source] : Vector2.Zero;
            rm.TexCoords[v * 2] = uv.X;
            // Engine textures keep row 0 at the bottom at v = 0, as GL samples them.
            rm.TexCoords[v * 2 + 1] = uv.Y;
            var c = colors.Length > 0 ? colors[source] : Velmar.Engine.Mathematics.Color.White;
            rm.Colors[v * 4] = ToByte(c.R);
            rm.Colors[v * 4 + 1] = ToByte(c.G);
            rm.Colors[v * 4 + 2] = ToByte(c.B);
            rm.Colors[v * 4 + 3] = ToByte(c.A);
        }

        if (indexed)
        {
            for (var i = 0; i < triangles.Length; i++)
            {
                rm.Indices[i] = (ushort)remap[triangles[FlippedCorner(i)]];
            }
        }

        // Passed by ref because the upload writes the vertex array id into rm, and the renderer
        // groups its batches by that id.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // Corner order (a, c, b) for each triangle: the mirrored view turns the engine's front faces around.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int FlippedCorner(int i) => (i % 3) switch
    {
        1 => i + 1,
        2 => i - 1,
        _ => i,
    };

    /// <summary>
    /// Clamping first keeps out-of-range colours from wrapping in the cast: 1.2 gives 255, and 0.5
    /// gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
