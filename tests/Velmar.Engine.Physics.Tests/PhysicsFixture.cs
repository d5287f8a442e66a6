/*
 * Builds the small scenes that the physics tests run on and records what happens in them. Tests
 * open a host, add shapes inside its Load callback and may attach a Recorder to an object. Its
 * notifications then arrive as strings, in order, while the host is stepped, and OnEvent fires
 * once the event has been stored.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

/// <summary>Small scene-building helpers shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Frame and physics rates are equal, so a step of the host covers one physics tick: 90 steps
    /// make a second at the default.
    /// </summary>
    public static HeadlessHost Host(float rate = 90f) => new(frameRate: rate, physicsRate: rate, seed: 1);

    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, int layer = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (body)
        {
            obj.AddComponent<RigidBody>().Mass = mass;
        }

        return obj;
    }

    public static SceneObject Sphere(Scene scene, string name, Vector3 position, float radius, bool body = false, bool trigger = false, int layer = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<RigidBody>();
        }

        return obj;
    }

    /// <summary>
    /// The slab is 1 m thick, so its centre lies 0.5 m below top; with top at 0 it fills y = −1 to
    /// 0.
    /// </summary>
    public static SceneObject Floor(Scene scene, float top = 0f) => Box(scene, "Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(20f, 1f, 20f));
}

/// <summary>Records every contact and trigger notification its object receives.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Events = [];
    /// <summary>
    /// This list and BeginNormals gain one entry per contact begin and share an index; Events also
    /// holds other kinds, so its indexes do not match theirs.
    /// </summary>
    public readonly List<Vector3> BeginVelocities = [];
    public readonly List<Vector3> BeginNormals = [];
    public Action<Recorder>? OnEvent;

    /// <summary>
    /// Matches by prefix: "begin" counts contact starts with anything, "begin:Hand" those where the
    /// other object's name starts with Hand.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnContactBegin(Contact contact)
    {
        Events.Add("begin:" + contact.OtherCollider.SceneObject.Name);
        BeginVelocities.Add(contact.RelativeVelocity);
        BeginNormals.Add(contact.Points[0].Normal);
        OnEvent?.Invoke(this);
    }

    protected override void OnContactEnd(Contact contact)
    {
        Events.Add("end:" + contact.OtherCollider.SceneObject.Name);
        OnEvent?.Invoke(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.SceneObject.Name);
        OnEvent?.Invoke(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Events.Add("exit:" + other.SceneObject.Name);
        OnEvent?.Invoke(this);
    }

    protected override void OnJointBreak(float breakForce)
    {
        Events.Add("break");
        OnEvent?.Invoke(this);
    }
}
