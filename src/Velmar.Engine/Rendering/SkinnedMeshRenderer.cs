using System.Numerics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bone transforms. With <see cref="Bones"/> set and a mesh that has bone weights and bind
/// poses, each vertex is placed by its four weighted bones (linear blend skinning on the CPU, once per frame); without
/// them the mesh is drawn rigidly at this object's pose. Figures made of rigid parts use one renderer per part instead.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _baked;
    private long _bakedFrame = -1;
    private int _bakedSourceVersion = -1;

    /// <summary>The mesh in its bind pose (shared).</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bone transforms, indexed like the mesh's bone weights and bind poses.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>True when the mesh is deformed by bones this frame.</summary>
    public bool IsSkinned
    {
        get
        {
            var mesh = SharedMesh;
            return mesh is not null && Bones.Length > 0 && mesh.BindPoses.Length >= Bones.Length && mesh.ReadBoneWeights().Length == mesh.VertexCount;
        }
    }

    /// <inheritdoc />
    public override Mesh? DrawMesh
    {
        get
        {
            if (!IsSkinned)
            {
                return SharedMesh;
            }

            var frame = Time.FrameCount;
            if (_baked is null || _bakedFrame != frame || _bakedSourceVersion != SharedMesh!.Version)
            {
                _baked ??= new Mesh(SharedMesh!.Name + " (Skinned)");
                BakeMesh(_baked);
                _bakedFrame = frame;
                _bakedSourceVersion = SharedMesh!.Version;
            }

            return _baked;
        }
    }

    /// <inheritdoc />
    public override Matrix4x4 DrawMatrix => IsSkinned ? Matrix4x4.Identity : Transform.LocalToWorld;

    /// <summary>
    /// Writes the current deformed mesh into <paramref name="target"/> in world space (positions and normals; the
    /// triangles and texture coordinates of the bind-pose mesh). Without bones the mesh is copied as it is.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = SharedMesh ?? throw new InvalidOperationException("The skinned mesh renderer has no mesh.");
        if (!IsSkinned)
        {
            CopyInto(mesh, target, mesh.ReadVertices().ToArray(), mesh.ReadNormals().ToArray());
            return;
        }

        var bones = new Matrix4x4[Bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = Bones[i].Exists() ? mesh.BindPoses[i] * Bones[i].LocalToWorld : Transform.LocalToWorld;
        }

        var source = mesh.ReadVertices();
        var sourceNormals = mesh.ReadNormals();
        var weights = mesh.ReadBoneWeights();
        var positions = new Vector3[source.Length];
        var normals = new Vector3[sourceNormals.Length];
        for (var v = 0; v < source.Length; v++)
        {
            var w = weights[v];
            var m = Blend(bones, w.BoneIndex0, w.Weight0) + Blend(bones, w.BoneIndex1, w.Weight1) + Blend(bones, w.BoneIndex2, w.Weight2) + Blend(bones, w.BoneIndex3, w.Weight3);
            positions[v] = Vector3.Transform(source[v], m);
            if (normals.Length > 0)
            {
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(sourceNormals[v], m));
            }
        }

        CopyInto(mesh, target, positions, normals);
    }

    private static Matrix4x4 Blend(Matrix4x4[] bones, int index, float weight) =>
        weight == 0f || (uint)index >= (uint)bones.Length ? default : bones[index] * weight;

    private static void CopyInto(Mesh source, Mesh target, Vector3[] positions, Vector3[] normals)
    {
        var sameTopology = target.VertexCount == positions.Length && target.SubMeshCount == source.SubMeshCount;
        target.Vertices = positions;
        target.Normals = normals;
        if (!sameTopology)
        {
            target.Uv = source.Uv;
            target.Colors = source.Colors;
            target.SubMeshCount = source.SubMeshCount;
            for (var i = 0; i < source.SubMeshCount; i++)
            {
                target.SetTriangles(source.GetTriangles(i), i);
            }
        }
    }
}
