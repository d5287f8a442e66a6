using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Demo;

/// <summary>
/// The box parts the demo rooms are built of: fixed drawn boxes with or without a collider, and loose drawn bodies on
/// the "Grabbable" layer. Positions are world space, sizes in metres.
/// </summary>
public static class DemoParts
{
    /// <summary>A fixed drawn box with a box collider of its size (walls, tables, shelves).</summary>
    public static SceneObject Static(Scene scene, string name, Vector3 position, Vector3 size, Material material, Transform? parent = null)
    {
        var obj = Drawn(scene, name, position, size, material, parent);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>A drawn box without a collider (trim, markings, decoration).</summary>
    public static SceneObject Drawn(Scene scene, string name, Vector3 position, Vector3 size, Material material, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// A loose drawn body of <paramref name="mass"/> kg on the "Grabbable" layer, with continuous detection (hands and
    /// throws move it fast); the caller adds its colliders and, for a grabbable, its <c>Grabbable</c>.
    /// </summary>
    public static SceneObject Loose(Scene scene, string name, Vector3 position, float mass, Mesh mesh, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = VelmarLayers.Grabbable;
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return obj;
    }
}
