using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Base of components that draw a mesh with an ordered material list, one material per sub-mesh (the last one is
/// reused when there are more sub-meshes than materials). <see cref="Component.Enabled"/> shows and hides it.
/// Reading <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies of the shared
/// materials, made on first read, so changing them leaves every other renderer alone.
/// </summary>
public abstract class Renderer : Component
{
    [Setting]
    private Material[] _sharedMaterials = [];

    // Which entries of _sharedMaterials are this renderer's own copies; not a setting, so a copied object makes its own.
    private bool[] _owned = [];

    /// <summary>The materials as assigned (shared with other renderers). Getting returns a copy of the list.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = (Material[])value.Clone();
            _owned = new bool[_sharedMaterials.Length];
        }
    }

    /// <summary>The first material as assigned, or <c>null</c> when the list is empty. Setting replaces the first entry.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                SharedMaterials = [];
                return;
            }

            if (_sharedMaterials.Length == 0)
            {
                SharedMaterials = [value];
                return;
            }

            _sharedMaterials[0] = value;
            EnsureOwnedLength();
            _owned[0] = false;
        }
    }

    /// <summary>Number of materials in the list.</summary>
    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>
    /// This renderer's own instance of the first material (copied from the shared one on first read), or <c>null</c>
    /// with no materials. Setting it assigns the shared first material.
    /// </summary>
    public Material? Material
    {
        get => _sharedMaterials.Length > 0 ? Own(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own instances of every material (copied on first read). Setting assigns the list.</summary>
    public Material[] Materials
    {
        get
        {
            for (var i = 0; i < _sharedMaterials.Length; i++)
            {
                Own(i);
            }

            return (Material[])_sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material that draws sub-mesh <paramref name="subMesh"/> (the last one for extra sub-meshes), or <c>null</c>.</summary>
    public Material? MaterialFor(int subMesh) =>
        _sharedMaterials.Length == 0 ? null : _sharedMaterials[Math.Min(subMesh, _sharedMaterials.Length - 1)];

    /// <summary>The mesh this renderer draws this frame, or <c>null</c>.</summary>
    public abstract Mesh? DrawMesh { get; }

    /// <summary>World-space bounds of what this renderer draws.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = DrawMesh;
            if (mesh is null)
            {
                return new Bounds(Transform.Position, default);
            }

            return TransformBounds(mesh.Bounds, DrawMatrix);
        }
    }

    /// <summary>The local-to-world matrix the mesh is drawn with.</summary>
    public virtual System.Numerics.Matrix4x4 DrawMatrix => Transform.LocalToWorld;

    /// <summary>The axis-aligned box around <paramref name="local"/> transformed by <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Bounds local, System.Numerics.Matrix4x4 matrix)
    {
        var centre = System.Numerics.Vector3.Transform(local.Center, matrix);
        var e = local.Extents;
        var x = System.Numerics.Vector3.Abs(new System.Numerics.Vector3(matrix.M11, matrix.M12, matrix.M13) * e.X);
        var y = System.Numerics.Vector3.Abs(new System.Numerics.Vector3(matrix.M21, matrix.M22, matrix.M23) * e.Y);
        var z = System.Numerics.Vector3.Abs(new System.Numerics.Vector3(matrix.M31, matrix.M32, matrix.M33) * e.Z);
        return new Bounds(centre, x + y + z);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderWorld.Of(Scene).Renderers.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderWorld.Of(Scene).Renderers.Remove(this);

    private Material Own(int index)
    {
        EnsureOwnedLength();
        if (!_owned[index])
        {
            _sharedMaterials[index] = _sharedMaterials[index].Clone();
            _owned[index] = true;
        }

        return _sharedMaterials[index];
    }

    private void EnsureOwnedLength()
    {
        if (_owned.Length != _sharedMaterials.Length)
        {
            Array.Resize(ref _owned, _sharedMaterials.Length);
        }
    }
}
