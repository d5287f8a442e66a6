using System.Numerics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.Physics.Building;

/// <summary>
/// Scene builders for primitive parts, shared by scenes, tests and benches: drawn parts (mesh and renderer), and solid
/// parts (a collider, optionally drawn with a mesh of the collider's size, optionally a body). Sizes are local metres
/// on an unscaled object, so the collider and the mesh agree; positions are world metres for scene roots and local
/// metres under a parent. A mass of 0 (the default) makes a static solid (no body); a positive mass adds a
/// <see cref="RigidBody"/> of that mass in kilograms. Call them while building a scene, or between frames.
/// </summary>
public static class ScenePrimitives
{
    /// <summary>Name of the object <see cref="Floor"/> makes.</summary>
    public const string FloorName = "Floor";

    /// <summary>Segments around the axis of the sphere and capsule meshes the solid builders make.</summary>
    private const int RoundSegments = 16;

    /// <summary>
    /// A drawn part without collider: an object under <paramref name="parent"/> (a scene root when <c>null</c>) at the
    /// given local pose and scale, drawing <paramref name="mesh"/> with <paramref name="material"/>.
    /// </summary>
    public static SceneObject Part(Scene scene, string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = localRotation;
        part.Transform.LocalScale = localScale;
        AddMesh(part, mesh, material);
        return part;
    }

    /// <summary>A drawn part of a shared primitive shape (see <see cref="MeshPrimitives.Shared"/>), unrotated.</summary>
    public static SceneObject Part(Scene scene, string name, Transform? parent, PrimitiveShape shape, Material material, Vector3 localPosition, Vector3 localScale) =>
        Part(scene, name, parent, MeshPrimitives.Shared(shape), material, localPosition, localScale, Quaternion.Identity);

    /// <summary>Makes <paramref name="obj"/> draw <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer AddMesh(SceneObject obj, Mesh mesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Makes <paramref name="obj"/> a solid box of <paramref name="size"/> metres: a box collider, a box mesh of that
    /// size when <paramref name="material"/> is given, and a body when <paramref name="mass"/> is positive.
    /// </summary>
    public static BoxCollider AddBox(SceneObject obj, Vector3 size, Material? material = null, float mass = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (material is not null)
        {
            AddMesh(obj, MeshPrimitives.Box(size), material);
        }

        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        AddBody(obj, mass);
        return box;
    }

    /// <summary>Makes <paramref name="obj"/> a solid sphere of <paramref name="radius"/> metres (see <see cref="AddBox"/>).</summary>
    public static SphereCollider AddSphere(SceneObject obj, float radius, Material? material = null, float mass = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (material is not null)
        {
            AddMesh(obj, MeshPrimitives.Sphere(radius, RoundSegments, RoundSegments * 3 / 4), material);
        }

        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        AddBody(obj, mass);
        return sphere;
    }

    /// <summary>
    /// Makes <paramref name="obj"/> a solid capsule along local Y of <paramref name="radius"/> and tip-to-tip
    /// <paramref name="height"/> metres (see <see cref="AddBox"/>).
    /// </summary>
    public static CapsuleCollider AddCapsule(SceneObject obj, float radius, float height, Material? material = null, float mass = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (material is not null)
        {
            AddMesh(obj, MeshPrimitives.Capsule(radius, height, RoundSegments, RoundSegments / 4), material);
        }

        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        AddBody(obj, mass);
        return capsule;
    }

    /// <summary>A new solid box at <paramref name="position"/>, unrotated (see <see cref="AddBox"/>).</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, Material? material = null, float mass = 0f, Transform? parent = null) =>
        Wall(scene, name, position, Quaternion.Identity, size, material, mass, parent);

    /// <summary>A new solid sphere at <paramref name="position"/> (see <see cref="AddSphere"/>).</summary>
    public static SceneObject Sphere(Scene scene, string name, Vector3 position, float radius, Material? material = null, float mass = 0f, Transform? parent = null)
    {
        var obj = Place(scene, name, position, Quaternion.Identity, parent);
        AddSphere(obj, radius, material, mass);
        return obj;
    }

    /// <summary>
    /// A new solid box at <paramref name="position"/> turned by <paramref name="rotation"/>: static unless a
    /// <paramref name="mass"/> is given (see <see cref="AddBox"/>).
    /// </summary>
    public static SceneObject Wall(Scene scene, string name, Vector3 position, Quaternion rotation, Vector3 size, Material? material = null, float mass = 0f, Transform? parent = null)
    {
        var obj = Place(scene, name, position, rotation, parent);
        AddBox(obj, size, material, mass);
        return obj;
    }

    /// <summary>
    /// A static floor named <see cref="FloorName"/>: a box of <paramref name="size"/> metres centred on the world's
    /// vertical axis with its top face at height <paramref name="top"/>.
    /// </summary>
    public static SceneObject Floor(Scene scene, Vector3 size, float top = 0f, Material? material = null) =>
        Box(scene, FloorName, new Vector3(0f, top - size.Y * 0.5f, 0f), size, material);

    private static SceneObject Place(Scene scene, string name, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        return obj;
    }

    private static void AddBody(SceneObject obj, float mass)
    {
        if (mass > 0f)
        {
            obj.AddComponent<RigidBody>().Mass = mass;
        }
    }
}
