using System.Numerics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Builds a mesh from vertices (position, normal, one UV) and quads, winding every triangle so that its front face
/// points outward. Procedural content (the primitives, the hand rig's segments) is written with it.
/// </summary>
/// <param name="name">The name of the mesh <see cref="Build"/> makes.</param>
public sealed class MeshBuilder(string name)
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _triangles = [];

    /// <summary>Number of vertices added so far; the next vertex gets this index.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex (local position and unit normal) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>One flat face: centre, outward normal and two half-extent axes in its plane.</summary>
    public void Face(Vector3 centre, Vector3 normal, Vector3 halfU, Vector3 halfV)
    {
        var a = Vertex(centre - halfU - halfV, normal, new Vector2(0, 0));
        var b = Vertex(centre + halfU - halfV, normal, new Vector2(1, 0));
        var c = Vertex(centre + halfU + halfV, normal, new Vector2(1, 1));
        var d = Vertex(centre - halfU + halfV, normal, new Vector2(0, 1));
        Quad(a, b, c, d, normal);
    }

    /// <summary>
    /// Two triangles over the corners <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>,
    /// <paramref name="d"/> in order, wound to face along <paramref name="outward"/>, or, when none is given, along
    /// the average normal of each triangle's corners. Triangles collapsed to a line or point (at poles) are dropped.
    /// </summary>
    public void Quad(int a, int b, int c, int d, Vector3? outward = null)
    {
        Triangle(a, b, c, outward ?? _normals[a] + _normals[b] + _normals[c]);
        Triangle(a, c, d, outward ?? _normals[a] + _normals[c] + _normals[d]);
    }

    /// <summary>The mesh of everything added, with its bounds computed.</summary>
    public Mesh Build()
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _positions],
            Normals = [.. _normals],
            Uv = [.. _uvs],
        };
        mesh.Triangles = [.. _triangles];
        mesh.RecalculateBounds();
        return mesh;
    }

    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (n.LengthSquared() < 1e-16f)
        {
            return;
        }

        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
