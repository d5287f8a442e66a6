namespace Velmar.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object at the object's world pose and scale.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <inheritdoc />
    public override Mesh? DrawMesh
    {
        get
        {
            if (!_filter.Exists() || _filter.SceneObject != SceneObject)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.Mesh;
        }
    }
}
