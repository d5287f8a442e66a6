/*
 * Checks that an interpolating body is drawn smoothly between physics steps while its node keeps
 * the simulated pose outside rendering. The host runs 180 frames and 90 steps a second, so Step
 * counts frames here and two of them make one physics step. DrawProbe sits on the camera object
 * and samples the ball's node during rendering, and the tests compare neighbouring samples. At 9
 * m/s smooth drawing advances 0.05 m a frame.
 */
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
        public Action? during;

        protected override void OnBeforeRender(Camera camera)
        {
            // The sample is taken before the action runs, so it holds the drawn pose of that frame
            // even when the action moves or removes the body.
            drawn.Add(watched!.Position);
            during?.Invoke();
        }
    }

    [Theory]
    [InlineData(RigidBodyInterpolation.Interpolate, true, false)]
    [InlineData(RigidBodyInterpolation.Interpolate, true, true)]
    [InlineData(RigidBodyInterpolation.None, false, false)]
    public void An_interpolating_body_is_drawn_between_its_last_two_steps_and_simulated_at_its_true_pose(RigidBodyInterpolation mode, bool smooth, bool setWhileSimulated)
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
            body.Interpolation = setWhileSimulated ? RigidBodyInterpolation.None : mode;
            var camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            probe = camera.AddComponent<DrawProbe>();
            probe.watched = ball.Transform;
        });
        // When the mode is to be set while simulated, the body was loaded with None and switches
        // only here; in the other cases this assigns the same value again.
        body.Interpolation = mode;

        host.Step(40);
        var drawn = probe.drawn;
        // Differences between neighbouring frames, without the first 10, where interpolation may
        // not yet have two steps to work with. Without interpolation, the second frame of a step
        // repeats the first, which gives a difference near zero.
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

    /// <summary>A flying interpolating ball watched by a camera that renders twice per physics step.</summary>
    private static (HeadlessHost Host, RigidBody Body, DrawProbe Probe) FlyingBall()
    {
        var host = new HeadlessHost(frameRate: 180, physicsRate: 90);
        RigidBody body = null!;
        DrawProbe probe = null!;
        host.Load(scene =>
        {
            var ball = scene.CreateObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.1f;
            body = ball.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(9f, 0f, 0f); // 0.1 m per step
            body.Interpolation = RigidBodyInterpolation.Interpolate;
            var camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            probe = camera.AddComponent<DrawProbe>();
            probe.watched = ball.Transform;
        });
        return (host, body, probe);
    }

    [Fact]
    public void A_body_teleported_by_its_pose_is_drawn_where_it_was_put_not_between_the_old_steps()
    {
        var (host, body, probe) = FlyingBall();
        host.Step(21);

        body.Position = new Vector3(0f, 5f, 0f);
        probe.drawn.Clear();
        host.Step(6);

        Assert.All(probe.drawn, p => Assert.Equal(5f, p.Y, 4));
        // Only samples after the teleport are in the list. Blending from the old x of about 1 m
        // back to 0 would give a negative difference, and catching up would give one above a
        // frame's 0.05.
        Assert.True(probe.drawn.Zip(probe.drawn.Skip(1), (a, b) => b.X - a.X).All(d => d is >= 0f and < 0.06f), "no jump back across the teleport");
    }

    [Fact]
    public void Setting_the_mass_every_step_keeps_an_interpolating_body_smooth()
    {
        var (host, body, probe) = FlyingBall();
        host.Step(20);
        probe.drawn.Clear();

        for (var i = 0; i < 10; i++)
        {
            // The mass alternates between 1 and 2 for each physics step, so every assignment is a
            // real change. If one reset the interpolation history, the 0.05 spacing would break.
            body.Mass = 1f + (i % 2);
            host.Step(2);
        }

        var steps = probe.drawn.Zip(probe.drawn.Skip(1), (a, b) => b.X - a.X).ToArray();
        Assert.All(steps, d => Assert.Equal(0.05f, d, 3));
    }

    public enum DuringRender { DestroyBody, SwitchOffBody, TeleportBody }

    [Theory]
    [InlineData(DuringRender.DestroyBody)]
    [InlineData(DuringRender.SwitchOffBody)]
    [InlineData(DuringRender.TeleportBody)]
    public void A_body_removed_or_teleported_while_the_cameras_render_leaves_its_node_at_the_true_pose(DuringRender action)
    {
        var (host, body, probe) = FlyingBall();
        host.Step(21); // an odd frame: the ball is drawn half a step behind
        var teleportTo = new Vector3(0f, 5f, 0f);
        probe.during = () =>
        {
            // Cleared first so that the action runs in one render only.
            probe.during = null;
            switch (action)
            {
                case DuringRender.DestroyBody:
                    // This destroys the body component and not its object, so the node remains and
                    // its position can still be read below.
                    body.Scene.Destroy(body);
                    break;
                case DuringRender.SwitchOffBody:
                    body.Enabled = false;
                    break;
                case DuringRender.TeleportBody:
                    body.Position = teleportTo;
                    break;
            }
        };
        host.Step(1);

        // The ball started at x = 0 and moves 0.1 m a step, so the step count gives its true pose.
        // A removed body cannot correct its node later, and a teleport must not be overwritten by
        // the pose held before rendering.
        var expected = action == DuringRender.TeleportBody ? teleportTo : new Vector3(host.Time.PhysicsStepCount * 0.1f, 0f, 0f);
        Assert.Equal(expected.X, body.Transform.Position.X, 3);
        Assert.Equal(expected.Y, body.Transform.Position.Y, 3);
    }
}
