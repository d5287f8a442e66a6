using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

/// <summary>
/// A collider made from a triangle mesh in the node's local frame. On a static collider (no body) it is the exact
/// triangle mesh; on a body, or with <see cref="Convex"/>, it is the convex hull of the vertices. Changing the mesh or
/// the node's scale rebuilds the shapes.
/// </summary>
public sealed class MeshCollider : ShapeCollider
{
    [Setting]
    private Vector3[] _vertices = [];

    [Setting]
    private int[] _triangles = [];

    [Setting]
    private bool _convex;

    /// <summary>Vertex positions in the node's local frame.</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles => _triangles;

    /// <summary>Use the convex hull even when static (a body always uses the hull).</summary>
    public bool Convex
    {
        get => _convex;
        set => SetSetting(ref _convex, value);
    }

    /// <summary>Sets the mesh (the arrays are kept, not copied).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each.", nameof(triangles));
        }

        _vertices = vertices;
        _triangles = triangles;
        SettingsChanged();
    }

    internal override bool StaticShapesResizable => false;

    internal override RigidBodyShape CreateInner(Vector3 lossyScale)
    {
        var points = ScaledVertices(lossyScale);
        if (points.Length < 4)
        {
            throw new InvalidOperationException($"The mesh collider on '{SceneObject.Name}' needs at least four vertices for a convex shape.");
        }

        // The hull keeps the node's frame: no recentring, so the body places it like any other shape.
        return new PointCloudShape(points) { Shift = JVector.Zero };
    }

    internal override bool UpdateInner(RigidBodyShape inner, Vector3 lossyScale) => false;

    internal override void CreateStaticShapes(Vector3 lossyScale, List<RigidBodyShape> shapes)
    {
        if (_convex)
        {
            shapes.Add(CreateInner(lossyScale));
            return;
        }

        var points = ScaledVertices(lossyScale);
        if (_triangles.Length == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(points, _triangles, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    internal override ColliderSupport CreateSupport(Vector3 lossyScale) => ColliderSupport.Of((PointCloudShape)CreateInner(lossyScale));

    private JVector[] ScaledVertices(Vector3 lossyScale)
    {
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = (_vertices[i] * lossyScale).ToJ();
        }

        return points;
    }
}
