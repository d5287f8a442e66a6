namespace Velmar.Engine.Rendering;

/// <summary>Holds the mesh (shared, not copied) that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, or <c>null</c>.</summary>
    public Mesh? Mesh { get; set; }
}
