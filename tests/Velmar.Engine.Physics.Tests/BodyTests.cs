/*
 * Checks rigid body behaviour against values worked out by hand: free fall, mass, drag, inertia,
 * force modes, explosions, sleeping, constraints, template copies and switching a body off and on.
 * Tests build a scene in the Load callback, act on the captured body, usually advance with Step,
 * and compare the result with a closed formula. Several leave out the step on purpose, because a
 * pose or node write must be visible to the very next query. Steps last 1/90 s unless a test asks
 * the host for another rate, so changing the default rate would invalidate many of the expected
 * numbers.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

public sealed class BodyTests
{
    [Fact]
    public void A_body_dropped_from_rest_follows_free_fall_within_one_steps_error()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 100f, 0f), 0.1f, body: true).GetComponent<RigidBody>()!);

        host.Step(90);

        const float g = 9.81f;
        var t = 90 / 90f;
        var dt = 1 / 90f;
        Assert.Equal(-g * t, body.Velocity.Y, 3);
        // The centre of the range is 100 - 4.905 = 95.095 m after one second. The margin g·dt·t is
        // about 0.109 m, twice the error that stepwise integration of constant gravity makes, so
        // either order of updating velocity and position passes.
        Assert.InRange(body.Position.Y, 100f - 0.5f * g * t * t - g * dt * t, 100f - 0.5f * g * t * t + g * dt * t);
        // Exact equality: the node must hold the very pose the step produced, not a rounded or
        // delayed one.
        Assert.Equal(body.Position, body.Transform.Position);
    }

    [Fact]
    public void Gravity_off_and_kinematic_bodies_do_not_fall()
    {
        var host = PhysicsFixture.Host();
        RigidBody floating = null!, kinematic = null!;
        host.Load(scene =>
        {
            floating = PhysicsFixture.Sphere(scene, "Floating", new Vector3(0f, 5f, 0f), 0.1f, body: true).GetComponent<RigidBody>()!;
            floating.UseGravity = false;
            kinematic = PhysicsFixture.Sphere(scene, "Kinematic", new Vector3(2f, 5f, 0f), 0.1f, body: true).GetComponent<RigidBody>()!;
            kinematic.IsKinematic = true;
        });

        // A falling body would drop about 0.55 m in these 30 steps, far outside the five decimals
        // compared below.
        host.Step(30);

        Assert.Equal(5f, floating.Position.Y, 5);
        Assert.Equal(5f, kinematic.Position.Y, 5);
    }

    /// <summary>
    /// The third row is positive but still below the minimum, so the clamp has to compare with
    /// MinimumMass and not just with zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(1e-9f)]
    public void A_mass_at_or_below_zero_is_accepted_and_reads_as_the_minimum(float mass)
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Box(scene, "Item", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!);

        body.Mass = mass;
        // Stepping with the clamped mass shows that it does not turn the pose into NaN or
        // infinity, as dividing by a zero mass could.
        host.Step(2);

        Assert.Equal(PhysicsWorld.MinimumMass, body.Mass);
        Assert.True(float.IsFinite(body.Position.Y));
    }

    [Fact]
    public void A_node_write_is_seen_by_a_query_on_the_next_line()
    {
        var host = PhysicsFixture.Host();
        SceneObject box = null!;
        host.Load(scene => box = PhysicsFixture.Box(scene, "Box", new Vector3(0f, 0f, 5f), Vector3.One, body: true));
        var physics = host.Scene.Physics();

        // Deliberately followed by no step: the first ray proves the shape has left its old place,
        // the second that it has arrived at the new one, where the near face is at 5 - 0.5 = 4.5.
        box.Transform.Position = new Vector3(10f, 0f, 5f);

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
        Assert.True(physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>The body's own last write (a step, or its pose set by code) must not hide a later write to its parent.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_write_to_the_parent_of_a_body_is_seen_by_a_query_on_the_next_line(bool stepped, bool scaled)
    {
        var host = PhysicsFixture.Host();
        SceneObject parent = null!;
        RigidBody body = null!;
        host.Load(scene =>
        {
            parent = scene.CreateObject("Parent");
            var ball = PhysicsFixture.Sphere(scene, "Ball", Vector3.Zero, 0.2f, body: true);
            ball.Transform.SetParent(parent.Transform);
            body = ball.GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });
        if (stepped)
        {
            host.Step(5);
        }
        else
        {
            // The parent is still at the origin with unit scale, so this world position also
            // becomes a local offset of 0.5, which a later parent scale multiplies.
            body.Position = new Vector3(0f, 0.5f, 0f);
        }

        var physics = host.Scene.Physics();
        parent.Transform.Position = new Vector3(3f, 0f, 0f);
        if (scaled)
        {
            parent.Transform.LocalScale = new Vector3(4f);
        }

        // Height of the ball's top: its centre plus its radius, both multiplied by the parent's
        // scale of 4 when scaled. Pose written and scaled gives 0.5 · 4 + 0.2 · 4 = 2.8, so the
        // ray from y = 5 travels 2.2. In the stepped rows the centre stays at 0, which scaling
        // does not move.
        var top = (stepped ? 0f : scaled ? 2f : 0.5f) + (scaled ? 0.8f : 0.2f);
        Assert.True(physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f - top, hit.Distance, 3);
        // The old column above x = 0 must be empty; even the scaled ball only reaches from x = 2.2
        // to 3.8.
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        Assert.Equal(3f, body.WorldCenterOfMass.X, 4);
    }

    [Fact]
    public void A_body_pose_write_moves_its_node_and_shapes_at_once()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Box(scene, "Box", new Vector3(0f, 0f, 5f), Vector3.One, body: true).GetComponent<RigidBody>()!);

        body.Position = new Vector3(0f, 3f, 5f);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        Assert.Equal(new Vector3(0f, 3f, 5f), body.Transform.Position);
        // The ray runs at y = 3, above the box's former extent of -0.5 to 0.5, so it can only hit
        // if the shape has moved with the pose. The half-radian turn about Y does not take the box
        // out of its path.
        Assert.True(host.Scene.Physics().Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(body, hit.Body);
    }

    [Fact]
    public void Position_is_the_pivot_while_the_centre_of_mass_follows_the_colliders()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            var obj = scene.CreateObject("Hammer");
            obj.Transform.Position = new Vector3(0f, 10f, 0f);
            // The collider sits 1 m from the pivot, so the centre of mass does too, and the two
            // positions can be told apart.
            obj.AddComponent<BoxCollider>().Center = new Vector3(1f, 0f, 0f);
            body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
        });

        Assert.Equal(new Vector3(0f, 10f, 0f), body.Position);
        Assert.Equal(new Vector3(1f, 10f, 0f), body.WorldCenterOfMass);

        // Spinning about the centre of mass swings the pivot around it.
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // π rad/s for 90 steps of 1/90 s is half a turn. The pivot starts 1 m to the left of the
        // centre of mass at x = 1 and ends 1 m to the right, at x = 2, while the centre itself
        // stays put.
        host.Step(90);

        Assert.Equal(new Vector3(2f, 10f, 0f).X, body.Position.X, 1);
        Assert.Equal(new Vector3(1f, 10f, 0f).X, body.WorldCenterOfMass.X, 2);
    }

    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void A_push_on_a_sleeping_body_acts_in_the_next_step(ForceMode mode)
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            body = PhysicsFixture.Box(scene, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!;
        });
        host.Step(300);
        // Guards the premise: if the crate were still awake, the push would say nothing about
        // waking a body.
        Assert.True(body.IsSleeping);

        // One expected range serves both modes, which needs the crate's default mass to turn an
        // impulse of 2 into 2 m/s.
        body.AddForce(new Vector3(0f, 2f, 0f), mode);
        host.Step();

        // 2 m/s up less this step's gravity, as for an awake body, within one more step of it.
        Assert.InRange(body.Velocity.Y, 2f - 2.5f * 9.81f / 90f, 2f);
    }

    /// <summary>
    /// Amounts are chosen for a 2 kg body and one step of 1/90 s. Force gives 90 / 2 / 90 = 0.5 and
    /// Acceleration 90 / 90 = 1; both scale with the step. Impulse gives 1 / 2 = 0.5 and
    /// VelocityChange 1, whatever the step length.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 90f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 90f, 1f)]
    [InlineData(ForceMode.Impulse, 1f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    public void Force_modes_change_velocity_by_their_units(ForceMode mode, float amount, float expectedSpeed)
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            body = PhysicsFixture.Box(scene, "Box", Vector3.Zero, Vector3.One, body: true, mass: 2f).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });

        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        host.Step();

        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Fact]
    public void Linear_drag_removes_drag_times_step_of_the_velocity_each_step()
    {
        var host = PhysicsFixture.Host(rate: 50f);
        RigidBody body = null!;
        host.Load(scene =>
        {
            body = PhysicsFixture.Box(scene, "Box", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.Drag = 10f;
        });

        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Step();

        // The factor is 1 - drag · dt = 1 - 10 / 50 = 0.8. Exponential decay would give about
        // 0.819 and fail, so this pins the linear form.
        Assert.Equal(0.8f, body.Velocity.X, 3);
    }

    [Fact]
    public void Toggling_kinematic_keeps_the_pose_and_stored_modes_read_back_exactly()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Box(scene, "Box", new Vector3(1f, 2f, 3f), Vector3.One, body: true).GetComponent<RigidBody>()!);

        // Gravity is off so that the step below cannot move the body, and the pose can be compared
        // exactly after the toggle.
        body.UseGravity = false;
        body.IsKinematic = true;
        body.IsKinematic = false;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        // The settings are read back after a step, so running the simulation must not rewrite them
        // either.
        host.Step();

        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, body.CollisionDetectionMode);
        Assert.Equal(RigidBodyInterpolation.Interpolate, body.Interpolation);
        Assert.Equal(RigidBodyConstraints.FreezeRotation, body.Constraints);
    }

    [Fact]
    public void Frozen_rotation_ignores_torque_and_angular_speed_is_capped()
    {
        var host = PhysicsFixture.Host();
        RigidBody frozen = null!, free = null!;
        host.Load(scene =>
        {
            frozen = PhysicsFixture.Box(scene, "Frozen", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!;
            frozen.UseGravity = false;
            frozen.Constraints = RigidBodyConstraints.FreezeRotation;
            free = PhysicsFixture.Box(scene, "Free", new Vector3(5f, 0f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!;
            free.UseGravity = false;
            free.MaxAngularVelocity = 7f;
        });

        // VelocityChange ignores inertia, so without the constraint this would set the box
        // spinning hard. The free box is given the same 100 rad/s and must come out of the step at
        // its own limit of 7.
        frozen.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        free.AngularVelocity = new Vector3(0f, 100f, 0f);
        host.Step();

        Assert.Equal(Quaternion.Identity, frozen.Rotation);
        Assert.Equal(7f, free.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void Principal_inertia_of_a_box_matches_the_solid_box_formula()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Box(scene, "Box", Vector3.Zero, new Vector3(1f, 2f, 3f), body: true, mass: 12f).GetComponent<RigidBody>()!);

        var moments = body.InertiaTensor;

        // A solid box has I = m / 12 · (b² + c²), with b and c the sides across the axis. A mass
        // of 12 cancels the divisor, leaving 13, 10 and 5 for sides 1, 2 and 3; no step is needed
        // before reading them.
        Assert.Equal(2f * 2f + 3f * 3f, moments.X, 2);
        Assert.Equal(1f + 3f * 3f, moments.Y, 2);
        Assert.Equal(1f + 2f * 2f, moments.Z, 2);
    }
}

public sealed class CopyAndReloadTests
{
    [Fact]
    public void Copies_of_a_template_body_simulate_on_their_own_and_a_reloaded_scene_starts_a_fresh_world()
    {
        var host = PhysicsFixture.Host();
        SceneObject template = null!;
        host.Load(scene =>
        {
            PhysicsFixture.Floor(scene);
            template = scene.CreateTemplate("Crate");
            template.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            var body = template.AddComponent<RigidBody>();
            body.Mass = 3f;
            body.Drag = 0.5f;
        });

        // Both copies start high enough not to reach the floor in 20 steps, and 3 m apart, so any
        // influence of one on the other would show in the positions.
        var a = host.Scene.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        var b = host.Scene.Instantiate(template, new Vector3(3f, 5f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        a.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(20);

        Assert.Equal(3f, b.Mass);
        Assert.Equal(0.5f, b.Drag);
        Assert.NotEqual(a.Position.Y, b.Position.Y);
        Assert.Equal(3f, b.Position.X, 4);
        Assert.True(a.Position.X > 0.1f);
        // Two copies and no more: the template has a body component as well, but must not be
        // counted in the world.
        Assert.Equal(2, host.Scene.Physics().BodyCount);

        var reloaded = host.Load(host.Scene.Name);
        // The copies were added after the scene was loaded, so the new world must not contain
        // them; a count of 2 would mean that the old bodies survived the reload.
        Assert.Equal(0, reloaded.Physics().BodyCount);
    }
}

public sealed class BodySwitchTests
{
    [Fact]
    public void Switching_a_body_off_leaves_its_colliders_static_and_switching_it_on_simulates_again()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Box(scene, "Crate", new Vector3(0f, 5f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!);
        // Lets the crate pick up speed first, so that switching it off has real motion to stop.
        host.Step(10);

        body.Enabled = false;
        var parked = body.Transform.Position;
        host.Step(10);

        Assert.Equal(parked, body.Transform.Position);
        // With its body off, the collider belongs to no body, yet the ray below must still find it
        // under the crate's name.
        Assert.Null(body.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.True(host.Scene.Physics().Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Crate", hit.SceneObject!.Name);

        body.Enabled = true;
        host.Step(10);

        // Ten steps of gravity starting from rest cover more than 5 cm, so the check does not
        // depend on the speed from before the switch being restored.
        Assert.True(body.Transform.Position.Y < parked.Y - 0.05f);
        Assert.Same(body, body.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }
}

public sealed class ForceTests
{
    /// <summary>
    /// The fraction is 1 - distance / radius, held at zero from the radius outwards: 1 - 5 / 10 =
    /// 0.5, and 12 gives 0, not a pull of -0.2. Distance counts to the crate's centre; its near
    /// face would give 0.95 in the first row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void An_explosion_pushes_away_from_its_centre_with_a_linear_falloff(float distance, float expectedFraction)
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            body = PhysicsFixture.Box(scene, "Crate", new Vector3(distance, 0f, 0f), Vector3.One, body: true).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });

        body.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        host.Step();

        Assert.Equal(10f * expectedFraction, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void An_impulse_off_the_centre_of_mass_also_spins_the_body()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            body = PhysicsFixture.Box(scene, "Crate", Vector3.Zero, Vector3.One, body: true, mass: 6f).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });

        body.AddForceAtPosition(new Vector3(0f, 0f, 6f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        host.Step();

        // Δv = J/m = 1 m/s; Δω = (r × J) / I with I = m·(1 + 1)/12 = 1 kg·m².
        Assert.Equal(1f, body.Velocity.Z, 3);
        // The lever is (0.5, 0, 0) and the impulse (0, 0, 6), so r × J = (0, -3, 0); the negative
        // sign checks the order of the cross product as well as its size.
        Assert.Equal(-3f, body.AngularVelocity.Y, 2);
    }
}
