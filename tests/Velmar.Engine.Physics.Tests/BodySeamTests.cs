/*
 * Checks what code that drives bodies directly relies on: velocities set inside a step, pose
 * writes followed by sweeps, nested bodies, refusal of non-finite input and bounded depenetration.
 * Each test builds its scene in the callback passed to Load, keeps references to the bodies
 * created there, then writes to them and advances time with Step. The host runs at 90 steps per
 * second here, and the expected distances and speeds depend on that rate.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

/// <summary>What physics hands stand on: velocities set in the step handler, sweeps, nested bodies, bad values, depenetration.</summary>
public sealed class BodySeamTests
{
    [Fact]
    public void A_velocity_set_in_the_physics_step_handler_moves_the_body_in_that_step()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            body = PhysicsFixture.Sphere(scene, "Hand", Vector3.Zero, 0.05f, body: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.SceneObject.AddComponent<StepDriver>().Velocity = new Vector3(0.9f, 0f, 0f);
        });

        host.Step();

        // One step of 1/90 s at 0.9 m/s: 1 cm, with no step of delay.
        Assert.Equal(0.01f, body.Position.X, 4);
    }

    [Fact]
    public void A_sweep_starts_from_the_pose_the_body_was_given_in_the_same_frame()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 0f, 2f), new Vector3(4f, 4f, 0.2f));
            body = PhysicsFixture.Sphere(scene, "Hand", Vector3.Zero, 0.1f, body: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });

        // No step runs between a pose write and its sweep, so the sweep itself must pick up the
        // new pose. The wall's near face is at 2 - 0.1 = 1.9 and the sphere's front at 1 + 0.1 =
        // 1.1, leaving 0.8; the node write below leaves 1.9 - 1.6 = 0.3.
        body.Position = new Vector3(0f, 0f, 1f);
        Assert.True(body.SweepTest(Vector3.UnitZ, out var hit, 5f));
        Assert.Equal(0.8f, hit.Distance, 3);

        body.Transform.Position = new Vector3(0f, 0f, 1.5f);
        Assert.True(body.SweepTest(Vector3.UnitZ, out hit, 5f));
        Assert.Equal(0.3f, hit.Distance, 3);
    }

    /// <summary>A nested body keeps its own simulated pose whichever was registered first; moving the parent's node by code carries it.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_body_below_a_moving_body_keeps_its_own_pose_whatever_the_registration_order(bool parentFirst, bool childSleeps)
    {
        var host = PhysicsFixture.Host();
        RigidBody parent = null!, child = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            var p = scene.CreateObject("Platform");
            p.Transform.Position = new Vector3(0f, 2f, 0f);
            p.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.1f, 0.5f);
            var c = scene.CreateObject("Crate");
            c.Transform.SetParent(p.Transform);
            // A world position set after SetParent, so the crate stands on the floor 3 m beside
            // the platform and only the hierarchy links the two.
            c.Transform.Position = new Vector3(3f, 0.25f, 0f);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            if (parentFirst)
            {
                parent = p.AddComponent<RigidBody>();
                child = c.AddComponent<RigidBody>();
            }
            else
            {
                child = c.AddComponent<RigidBody>();
                parent = p.AddComponent<RigidBody>();
            }

            parent.UseGravity = false;
            parent.IsKinematic = true;
        });
        // 300 steps let the crate fall asleep and 60 do not; the assertion below makes sure each
        // row tests the state it names.
        host.Step(childSleeps ? 300 : 60);
        Assert.Equal(childSleeps, child.IsSleeping);
        var rest = child.Position;

        parent.Velocity = new Vector3(0f, 0f, 1f);
        // At 1 m/s, 30 steps carry the platform 30 / 90 = 0.33 m, while the crate must stay within
        // 1 mm.
        host.Step(30);

        Assert.True(Vector3.Distance(rest, child.Position) < 1e-3f, $"the nested body moved from {rest} to {child.Position}");
        Assert.True(parent.Position.Z > 0.3f);

        parent.Transform.Position += new Vector3(0f, 0f, 1f);
        host.Step();
        Assert.True(child.Position.Z > rest.Z + 0.9f, "a parent moved by code carries its subtree");
    }

    /// <summary>
    /// Each string must match a case label in Poison; one that matches none would change nothing,
    /// and the test would fail for want of a logged error.
    /// </summary>
    public static TheoryData<string> BadValues => ["velocity", "angular velocity", "position", "rotation", "node pose", "force", "move"];

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_non_finite_value_is_refused_once_and_the_world_keeps_stepping(string what)
    {
        var host = PhysicsFixture.Host();
        RigidBody bad = null!, other = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            bad = PhysicsFixture.Box(scene, "Bad", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!;
            other = PhysicsFixture.Sphere(scene, "Falling", new Vector3(3f, 5f, 0f), 0.2f, body: true).GetComponent<RigidBody>()!;
        });
        host.Step(5);
        var pose = bad.Position;

        // The bad value is written before three successive steps, yet the log must hold exactly
        // one error about it.
        for (var i = 0; i < 3; i++)
        {
            Poison(bad, what);
            host.Step();
        }

        host.Step(20);
        Assert.True(float.IsFinite(bad.Position.X) && float.IsFinite(bad.Velocity.Y) && float.IsFinite(bad.Rotation.W));
        Assert.True(Vector3.Distance(pose, bad.Position) < 0.05f);
        // After 5 + 3 + 20 = 28 steps free fall has covered about 0.47 m, so the sphere should be
        // near 4.53.
        Assert.True(other.Position.Y < 4.7f, "other bodies keep moving");
        Assert.Single(host.Log.Errors, e => e.Message.Contains("non-finite", StringComparison.Ordinal));
    }

    private static void Poison(RigidBody body, string what)
    {
        var nan = new Vector3(float.NaN, 0f, 0f);
        switch (what)
        {
            case "velocity": body.Velocity = nan; break;
            case "angular velocity": body.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f); break;
            case "position": body.Position = nan; break;
            case "rotation": body.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "node pose": body.Transform.Position = nan; break;
            case "force": body.AddForce(nan, ForceMode.Impulse); break;
            case "move": body.MovePosition(nan); break;
        }
    }

    [Fact]
    public void A_hand_pushed_deep_into_a_wall_leaves_no_faster_than_its_depenetration_speed()
    {
        var host = PhysicsFixture.Host();
        RigidBody hand = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 0f, 0.5f), new Vector3(4f, 4f, 1f));
            // The hand spans z 0.05 to 0.15, wholly inside the wall, whose near face is at z = 0.
            // Its centre has to travel 0.15 m along -Z, to -0.05, before it is clear.
            hand = PhysicsFixture.Box(scene, "Hand", new Vector3(0f, 0f, -0.05f + 0.15f), new Vector3(0.1f), body: true).GetComponent<RigidBody>()!;
            hand.UseGravity = false;
            hand.MaxDepenetrationVelocity = 2f;
        });

        var fastest = 0f;
        var previous = hand.Position.Z;
        for (var i = 0; i < 45; i++)
        {
            host.Step();
            // Speed comes from the change in position times 90 steps per second, so a correction
            // that moves the pose without showing in Velocity is caught too.
            fastest = MathF.Max(fastest, (previous - hand.Position.Z) * 90f);
            previous = hand.Position.Z;
        }

        Assert.InRange(fastest, 0.5f, 2.05f);
        Assert.InRange(-hand.Velocity.Z, -0.01f, 2.05f);
        Assert.True(hand.Position.Z < -0.049f, $"the hand is out of the wall ({hand.Position.Z})");
    }

    /// <summary>Sets a velocity from the physics step handler, as a hand that chases its target does.</summary>
    private sealed class StepDriver : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Needs a RigidBody on the same object. The velocity is written again in each step,
        /// replacing whatever the solver left there.
        /// </summary>
        protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.Velocity = Velocity;
    }
}
