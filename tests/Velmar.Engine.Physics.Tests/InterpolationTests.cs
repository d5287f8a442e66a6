using System.Numerics;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

public sealed class InterpolationTests
{
    /// <summary>Records where a watched node is while the camera renders.</summary>
    private sealed class DrawProbe : Component
    {
        public Transform? watched;
        public readonly List<Vector3> drawn = [];

        protected override void OnBeforeRender(Camera camera) => drawn.Add(watched!.Position);
    }

    [Theory]
    [InlineData(RigidBodyInterpolation.Interpolate, true)]
    [InlineData(RigidBodyInterpolation.None, false)]
    public void An_interpolating_body_is_drawn_between_its_last_two_steps_and_simulated_at_its_true_pose(RigidBodyInterpolation mode, bool smooth)
    {
        // Two frames per physics step: every second frame draws half a step after the last one.
        var host = new HeadlessHost(frameRate: 180, physicsRate: 90);
        RigidBody body = null!;
        DrawProbe probe = null!;
        host.Load(scene =>
        {
            var ball = scene.CreateObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.1f;
            body = ball.AddComponent<RigidBody>();
            body.Mass = 1f;
            body.UseGravity = false;
            body.Velocity = new Vector3(9f, 0f, 0f); // 0.1 m per step
            body.Interpolation = mode;
            var camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            probe = camera.AddComponent<DrawProbe>();
            probe.watched = ball.Transform;
        });

        host.Step(40);
        var drawn = probe.drawn;
        var steps = drawn.Zip(drawn.Skip(1), (a, b) => b.X - a.X).Skip(10).ToArray();
        if (smooth)
        {
            Assert.All(steps, d => Assert.Equal(0.05f, d, 3));
        }
        else
        {
            Assert.Contains(steps, d => MathF.Abs(d) < 1e-4f);
        }

        // Between frames the node holds the simulated pose, not the drawn one.
        Assert.Equal(body.Position.X, body.Transform.Position.X, 4);
        Assert.Equal(host.Time.PhysicsStepCount * 0.1f, body.Position.X, 2);
    }
}
