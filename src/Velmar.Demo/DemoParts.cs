using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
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

    /// <summary>Colour of a sign's text: warm off-white.</summary>
    public static readonly Color SignText = new(0.95f, 0.95f, 0.85f);

    /// <summary>Colour of a sign's plate: near-black, mostly opaque.</summary>
    public static readonly Color SignPlate = new(0.08f, 0.09f, 0.12f, 0.85f);

    /// <summary>
    /// A sign that turns toward the viewer: <paramref name="text"/> ("\n" breaks lines) at <paramref name="fontSize"/>
    /// points on a dark plate, so near signs stay readable over far ones. The object is named "Label " and the first line.
    /// </summary>
    public static TextDisplay Sign(Scene scene, Vector3 position, string text, float fontSize)
    {
        var label = scene.CreateObject("Label " + text.Split('\n')[0]);
        label.Transform.Position = position;
        var display = label.AddComponent<TextDisplay>();
        display.Text = text;
        display.FontSize = fontSize;
        display.FaceCamera = true;
        display.Color = SignText;
        display.Background = SignPlate;
        return display;
    }

    /// <summary>
    /// A room: a floor (top at y = 0) from x = −<paramref name="halfWidth"/> to +<paramref name="halfWidth"/> and from
    /// z = <paramref name="back"/> to <paramref name="front"/>, and four walls <paramref name="height"/> metres high
    /// around it, all static on "Default".
    /// </summary>
    public static void Room(Scene scene, float halfWidth, float back, float front, float height, Material floor, Material wall)
    {
        var length = front - back;
        var centreZ = (front + back) * 0.5f;
        Static(scene, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(halfWidth * 2f, 0.2f, length), floor);
        Static(scene, "Back Wall", new Vector3(0f, height * 0.5f, back - 0.1f), new Vector3(halfWidth * 2f, height, 0.2f), wall);
        Static(scene, "Front Wall", new Vector3(0f, height * 0.5f, front + 0.1f), new Vector3(halfWidth * 2f, height, 0.2f), wall);
        Static(scene, "Left Wall", new Vector3(-halfWidth - 0.1f, height * 0.5f, centreZ), new Vector3(0.2f, height, length), wall);
        Static(scene, "Right Wall", new Vector3(halfWidth + 0.1f, height * 0.5f, centreZ), new Vector3(0.2f, height, length), wall);
    }
}
