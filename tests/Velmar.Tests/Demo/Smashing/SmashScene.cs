using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Demo.Smashing;

/// <summary>Small weightless props for the smashing tests, in a scene with the framework's layers, stepped at 90 Hz.</summary>
internal static class SmashScene
{
    public static HeadlessHost Load(Action<Scene> build)
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 5);
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            build(scene);
        });
        host.Step();
        return host;
    }

    /// <summary>A weightless box body of <paramref name="size"/> m and <paramref name="mass"/> kg.</summary>
    public static RigidBody Body(Scene scene, string name, Vector3 at, float size = 0.1f, float mass = 1f, bool kinematic = false)
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(size);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A one-burst particle template, as a smash effect.</summary>
    public static ParticleSystem Effect(Scene scene)
    {
        var template = scene.CreateTemplate("Test Shards");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 5)];
        ps.StopAction = ParticleStopAction.Destroy;
        return ps;
    }

    public static Grabbable Grabbable(RigidBody body) => body.SceneObject.AddComponent<Grabbable>();

    /// <summary>Asserts <paramref name="actual"/> lies within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Moves a kinematic body by <see cref="step"/> metres every physics step.</summary>
internal sealed class StepDriver : Component
{
    public Vector3 step;

    protected override void OnPhysicsStep()
    {
        if (GetComponent<RigidBody>() is { } body)
        {
            body.MovePosition(body.Position + step);
        }
    }
}
