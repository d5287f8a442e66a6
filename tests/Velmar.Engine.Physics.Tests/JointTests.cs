/*
 * Tests fixed, hinge and configurable joints by running a headless host and reading back
 * positions, angles, events and log entries. The tests about a held box start from Hold, which
 * joins a box to a kinematic hand; the hand is then steered along a path by velocity, with
 * DriveHand where no per-step measurement is needed, and a Recorder on the box notes contacts and
 * breaks. The remaining tests build their own scene, add the joint, step the host and check the
 * outcome.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

public sealed class JointTests
{
    // A grabbed object's holding threshold at 50 Hz: 3500 × 50 / 60.
    private const float HoldingBreakForce = 3500f * 50f / 60f;

    private sealed record Held(HeadlessHost Host, RigidBody Hand, RigidBody Box, FixedJoint Joint, Recorder Record);

    /// <summary>
    /// Builds the scene at 50 Hz, the rate DriveHand and the break threshold assume. The box's near
    /// face lies at z = 0.12 − 0.1 = 0.02, inside the hand's 0.05 m radius, so the two overlap from
    /// the start. The extra callback runs first within the same load and can add obstacles.
    /// </summary>
    private static Held Hold(Action<Scene>? extra = null)
    {
        var host = PhysicsFixture.Host(rate: 50f);
        RigidBody hand = null!, box = null!;
        FixedJoint joint = null!;
        Recorder record = null!;
        host.Load(scene =>
        {
            extra?.Invoke(scene);
            var h = PhysicsFixture.Sphere(scene, "Hand", new Vector3(0f, 1f, 0f), 0.05f, body: true);
            hand = h.GetComponent<RigidBody>()!;
            hand.IsKinematic = true;
            var b = PhysicsFixture.Box(scene, "Box", new Vector3(0f, 1f, 0.12f), new Vector3(0.2f), body: true, mass: 1f);
            box = b.GetComponent<RigidBody>()!;
            record = b.AddComponent<Recorder>();
        });
        joint = box.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = hand;
        joint.BreakForce = HoldingBreakForce;
        joint.BreakTorque = float.PositiveInfinity;
        return new Held(host, hand, box, joint, record);
    }

    /// <summary>
    /// Steers the kinematic hand by velocity: the gap to the next target times 50 is the speed that
    /// closes it in one 1/50 s step, so 0.04 m gives 2 m/s. The gap is measured from the hand's
    /// real position, so errors do not add up. Counting starts at 1 because step i should end at
    /// time i/50.
    /// </summary>
    private static void DriveHand(Held held, Func<float, Vector3> path, int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            var target = path(i / 50f);
            held.Hand.Velocity = (target - held.Hand.Position) * 50f;
            held.Host.Step();
        }
    }

    [Fact]
    public void A_held_box_follows_a_walking_swinging_hand_closely_without_breaking()
    {
        var held = Hold();
        // Taken before the first step, the offset is (0, 0, 0.12). The path begins at the hand's
        // own position, so there is no lag to make up at the start.
        var offset = held.Box.Position - held.Hand.Position;
        var worst = 0f;

        for (var i = 1; i <= 150; i++)
        {
            var t = i / 50f;
            var target = new Vector3(0.3f * MathF.Sin(2f * MathF.PI * t), 1f + 0.1f * MathF.Sin(4f * MathF.PI * t), 1.4f * t);
            held.Hand.Velocity = (target - held.Hand.Position) * 50f;
            held.Host.Step();
            worst = MathF.Max(worst, Vector3.Distance(held.Box.Position, held.Hand.Position + offset));
        }

        Assert.True(held.Joint.Exists());
        Assert.Empty(held.Record.Events);
        Assert.True(worst < 0.005f, $"the box lagged {worst:F4} m behind the hand");
    }

    [Fact]
    public void Pulling_a_held_box_through_a_static_wall_breaks_the_joint_then_destroys_it()
    {
        // The wall's near face is at z = −0.25, so the box, 0.1 m from centre to face, is stopped
        // with its centre near −0.15. The hand goes on to −0.55, reached after 0.275 s of the 0.8
        // s run.
        var held = Hold(scene => PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 1f, -0.3f), new Vector3(2f, 2f, 0.1f)));
        var existedDuringBreak = false;
        // Recorder appends to Events before it calls OnEvent, so the last entry is the one being
        // reported. The flag stays true once set and shows that the joint is still there while its
        // break is being announced.
        held.Record.OnEvent = r => existedDuringBreak |= r.Events[^1] == "break" && held.Joint.Exists();

        // The hand passes through the wall (it is kinematic); the box is stopped and the target ends 0.4 m away.
        DriveHand(held, t => new Vector3(0f, 1f, MathF.Max(-0.55f, -2f * t)), 40);

        Assert.True(held.Record.Events.Contains("break"), $"no break; box at {held.Box.Position}, hand at {held.Hand.Position}, joint exists {held.Joint.Exists()}");
        Assert.Equal(["break"], held.Record.Events.Where(e => e == "break"));
        Assert.True(existedDuringBreak);
        Assert.False(held.Joint.Exists());
        Assert.Null(held.Box.GetComponent<FixedJoint>());
    }

    [Fact]
    public void An_unbreakable_joint_survives_the_same_pull()
    {
        var held = Hold(scene => PhysicsFixture.Box(scene, "Wall", new Vector3(0f, 1f, -0.3f), new Vector3(2f, 2f, 0.1f)));
        // Same wall and pull as the breaking test with just the force threshold lifted, so that
        // threshold is what decides a break.
        held.Joint.BreakForce = float.PositiveInfinity;

        DriveHand(held, t => new Vector3(0f, 1f, MathF.Max(-0.55f, -2f * t)), 40);

        Assert.True(held.Joint.Exists());
    }

    [Fact]
    public void The_joined_bodies_do_not_collide_unless_enabled()
    {
        var held = Hold();
        held.Host.Step(5);
        // The shapes overlap by 0.03 m, so a contact would be listed here if the joint did not
        // suppress contacts between its two bodies.
        Assert.Empty(held.Record.Events);

        // Switched on with the joint already running: the standing overlap must then be reported
        // as a new contact.
        held.Joint.EnableCollision = true;
        held.Host.Step(5);

        Assert.Contains("begin:Hand", held.Record.Events);
    }

    [Fact]
    public void An_owner_mass_scale_of_zero_carries_the_connected_body_without_being_pulled()
    {
        var host = PhysicsFixture.Host();
        RigidBody head = null!, item = null!;
        FixedJoint joint = null!;
        host.Load(scene =>
        {
            head = PhysicsFixture.Sphere(scene, "Head", new Vector3(0f, 1.7f, 0f), 0.1f, body: true).GetComponent<RigidBody>()!;
            head.UseGravity = false;
            item = PhysicsFixture.Box(scene, "Item", new Vector3(0.3f, 1.7f, 0f), new Vector3(0.1f), body: true, mass: 5f).GetComponent<RigidBody>()!;
            // The joint is made while the item has mass 0 and no gravity. Both are restored before
            // the first step, so the joint has to work with the mass the item has when stepping,
            // not the one it had when connected.
            item.Mass = 0f;
            item.UseGravity = false;
            joint = head.SceneObject.AddComponent<FixedJoint>();
            // A scale of 0 on the owner keeps the joint from moving the head, so its height holds
            // to four decimals with 5 kg hanging 0.3 m to its side.
            joint.MassScale = 0f;
            joint.ConnectedBody = item;
        });

        item.UseGravity = true;
        item.Mass = 5f;
        head.Velocity = new Vector3(0f, 0f, 1f);
        // 45 steps at 90 Hz are 0.5 s, so 1 m/s carries the head to z = 0.5.
        host.Step(45);

        Assert.Equal(1.7f, head.Position.Y, 4);
        Assert.Equal(0.5f, head.Position.Z, 2);
        Assert.Equal(head.Position + new Vector3(0.3f, 0f, 0f), item.Position, new ApproxVector(0.01f));

        joint.ConnectedBody = null;
        host.Step(30);
        Assert.True(item.Position.Y < 1.6f);
        Assert.Equal(1.7f, head.Position.Y, 4);
    }

    [Fact]
    public void A_hinge_turns_about_its_axis_within_its_limits_and_reports_its_angle()
    {
        var host = PhysicsFixture.Host();
        RigidBody door = null!;
        HingeJoint hinge = null!;
        host.Load(scene =>
        {
            door = PhysicsFixture.Box(scene, "Door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.05f), body: true, mass: 10f).GetComponent<RigidBody>()!;
            door.UseGravity = false;
        });
        hinge = door.SceneObject.AddComponent<HingeJoint>();
        // The anchor is in the door's own space: 0.5 − 0.5 puts the hinge line on its edge at
        // world x = 0, the point the last assertion checks.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(0f, 60f);

        // This sets spin but no speed for the door's centre, which the hinge then has to drag
        // along. For a thin door that leaves about a quarter of 0.5 rad/s, so ten steps (0.11 s)
        // open it by roughly 0.8°, inside the 0.3 to 4 asserted below. The range also shows that
        // Angle is in degrees and grows with positive spin about the axis.
        door.AngularVelocity = new Vector3(0f, 0.5f, 0f);
        host.Step(10);
        var opening = hinge.Angle;
        for (var i = 0; i < 90; i++)
        {
            door.AngularVelocity = new Vector3(0f, 3f, 0f);
            host.Step();
        }

        var opened = hinge.Angle;
        for (var i = 0; i < 120; i++)
        {
            door.AngularVelocity = new Vector3(0f, -3f, 0f);
            host.Step();
        }

        Assert.InRange(opening, 0.3f, 4f);
        // Forced against its stop every step, the door stays within a degree or two of it.
        Assert.InRange(opened, 58f, 61.5f);
        Assert.InRange(hinge.Angle, -1.5f, 1.5f);
        // The hinge line stays where it was: the anchor edge does not drift.
        Assert.Equal(new Vector3(0f, 1f, 0f), door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f)), new ApproxVector(0.01f));
    }

    [Fact]
    public void A_configurable_slider_moves_only_along_its_limited_axis()
    {
        var host = PhysicsFixture.Host();
        RigidBody knob = null!;
        host.Load(scene =>
        {
            knob = PhysicsFixture.Box(scene, "Knob", new Vector3(0f, 1f, 0f), new Vector3(0.1f), body: true).GetComponent<RigidBody>()!;
            knob.UseGravity = false;
        });
        var joint = knob.SceneObject.AddComponent<ConfigurableJoint>();
        joint.LinearLimit = new SoftJointLimit(0.2f);
        joint.XMotion = ConfigurableJointMotion.Limited;

        // The full velocity is forced back in before each step, so the Y and Z motions, left at
        // their defaults, are under steady pressure and must hold. In 60 steps the knob could
        // travel 0.67 m, well past the 0.2 m limit; the asserted range leaves room for one step of
        // overshoot, 1/90 ≈ 0.011 m.
        for (var i = 0; i < 60; i++)
        {
            knob.Velocity = new Vector3(1f, 1f, 1f);
            host.Step();
        }

        Assert.InRange(knob.Position.X, 0.18f, 0.23f);
        Assert.Equal(1f, knob.Position.Y, 1);
        Assert.Equal(0f, knob.Position.Z, 1);
    }

    [Fact]
    public void An_unsupported_configurable_combination_is_refused_with_an_error()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene => body = PhysicsFixture.Box(scene, "Body", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!);

        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        // One limited and one free linear axis is a mix the joint does not build. The refusal
        // shows up as a log entry and not as an exception, so the test searches the log after a
        // step.
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.YMotion = ConfigurableJointMotion.Free;
        host.Step();

        Assert.Contains(host.Log.Entries, l => l.Message.Contains("linear motions", StringComparison.Ordinal));
    }

    [Fact]
    public void Copying_from_a_template_takes_every_setting()
    {
        var host = PhysicsFixture.Host();
        ConfigurableJoint template = null!, copy = null!;
        host.Load(scene =>
        {
            var t = scene.CreateTemplate("DefaultJoint");
            t.AddComponent<RigidBody>();
            template = t.AddComponent<ConfigurableJoint>();
            template.BreakForce = 123f;
            template.EnableCollision = true;
            template.AngularXMotion = ConfigurableJointMotion.Free;
            template.AngularXDrive = new JointDrive(0f, 7f);
            // A zero vector names no direction, so the copied joint must cope with that when it is
            // stepped below.
            template.SecondaryAxis = Vector3.Zero;
            var g = PhysicsFixture.Box(scene, "G", Vector3.Zero, Vector3.One, body: true);
            copy = g.AddComponent<ConfigurableJoint>();
        });

        copy.CopySettingsFrom(template);
        host.Step(3);

        Assert.Equal(123f, copy.BreakForce);
        Assert.True(copy.EnableCollision);
        Assert.Equal(ConfigurableJointMotion.Free, copy.AngularXMotion);
        Assert.Equal(7f, copy.AngularXDrive.PositionDamper);
        Assert.DoesNotContain(host.Log.Entries, l => l.Message.Contains("not supported", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(FixedJoint))]
    [InlineData(typeof(HingeJoint))]
    public void A_declared_member_copy_of_a_joint_takes_its_settings_and_holds_with_its_own_constraint(Type kind)
    {
        // The reflective copy a framework uses to clone a component must route joints to their own settings copy:
        // a member-by-member copy copied nothing on a fixed joint and shared the solver constraint of a hinge.
        var host = PhysicsFixture.Host();
        PhysicsJoint source = null!, copy = null!;
        RigidBody copied = null!;
        host.Load(scene =>
        {
            var a = PhysicsFixture.Box(scene, "A", new Vector3(-1f, 2f, 0f), new Vector3(0.2f), body: true);
            source = (PhysicsJoint)a.AddComponent(kind);
            source.BreakForce = 777f;
            var b = PhysicsFixture.Box(scene, "B", new Vector3(1f, 2f, 0f), new Vector3(0.2f), body: true);
            copied = b.GetComponent<RigidBody>()!;
            copy = (PhysicsJoint)b.AddComponent(kind);
        });

        host.Do(() => DeclaredMemberCopy.Copy(source, copy, kind));
        Assert.Equal(777f, copy.BreakForce);

        // The copy has no ConnectedBody, so its own constraint holds B to the world at y = 2. If
        // it shared the source's constraint, destroying the source would release B, and gravity
        // would pull it out of the asserted range in the 0.5 s that follow.
        host.Do(() => source.Scene.Destroy(source));
        host.Step(45);

        Assert.True(copy.Exists());
        Assert.InRange(copied.Position.Y, 1.95f, 2.05f);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_hinge_spring_pulls_toward_its_target_angle()
    {
        var host = PhysicsFixture.Host();
        RigidBody lid = null!;
        host.Load(scene =>
        {
            lid = PhysicsFixture.Box(scene, "Lid", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 0.05f, 1f), body: true).GetComponent<RigidBody>()!;
            lid.UseGravity = false;
            // The drag takes energy out of the swing, so the lid comes to rest near 60° within 400
            // steps (about 4.4 s); the 10° margin allows for what swing is left.
            lid.AngularDrag = 2f;
        });
        var hinge = lid.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(5f, 0f, 60f);

        host.Step(400);

        Assert.InRange(hinge.Angle, 50f, 70f);
    }

    /// <summary>
    /// Each row lists linear X, Y, Z and then angular X, Y, Z, the order in which the test unpacks
    /// them. In turn: all locked; free slide along and turn about X; angular X and Z limited;
    /// linear Z locked with the rest free; linear axes limited with rotation locked.
    /// </summary>
    public static TheoryData<ConfigurableJointMotion[]> SupportedMotions => new()
    {
        new[] { ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked },
        new[] { ConfigurableJointMotion.Free, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked },
        new[] { ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited },
        new[] { ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free },
        new[] { ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked },
    };

    [Theory]
    [MemberData(nameof(SupportedMotions))]
    public void Supported_configurable_combinations_build_without_errors(ConfigurableJointMotion[] m)
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!, other = null!;
        host.Load(scene =>
        {
            body = PhysicsFixture.Box(scene, "Body", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!;
            other = PhysicsFixture.Box(scene, "Other", new Vector3(0f, 0f, 2f), Vector3.One, body: true).GetComponent<RigidBody>()!;
        });
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.SecondaryAxis = Vector3.Zero;
        // Limits and drives are set for every row, even where the axis is locked or free, so
        // settings a row does not use must not cause errors either.
        joint.LinearLimit = new SoftJointLimit(0.1f);
        joint.LowAngularXLimit = new SoftJointLimit(-30f);
        joint.HighAngularXLimit = new SoftJointLimit(30f);
        joint.AngularZLimit = new SoftJointLimit(30f);
        joint.XDrive = new JointDrive(0f, 10f);
        joint.AngularXDrive = new JointDrive(0f, 1f);
        (joint.XMotion, joint.YMotion, joint.ZMotion) = (m[0], m[1], m[2]);
        (joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion) = (m[3], m[4], m[5]);
        joint.ConnectedBody = other;

        host.Step(30);

        Assert.Empty(host.Log.Errors);
        // A diverging solver can yield NaN or infinity without logging an error, so finite
        // positions are checked as well.
        Assert.True(float.IsFinite(body.Position.X) && float.IsFinite(other.Position.X));
    }

    [Fact]
    public void A_damper_drive_slows_relative_motion_along_a_free_axis()
    {
        var host = PhysicsFixture.Host();
        RigidBody damped = null!, free = null!;
        host.Load(scene =>
        {
            damped = PhysicsFixture.Box(scene, "Damped", Vector3.Zero, new Vector3(0.2f), body: true).GetComponent<RigidBody>()!;
            free = PhysicsFixture.Box(scene, "Free", new Vector3(3f, 0f, 0f), new Vector3(0.2f), body: true).GetComponent<RigidBody>()!;
            damped.UseGravity = free.UseGravity = false;
        });
        // The two joints differ in the damper alone, so the undamped body shows that nothing else
        // slows the motion. With mass 1 and damper 20, speed falls roughly as e^(−20t), close to
        // zero after 0.5 s.
        foreach (var (body, damper) in new[] { (damped, 20f), (free, 0f) })
        {
            var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
            joint.XMotion = ConfigurableJointMotion.Free;
            joint.XDrive = new JointDrive(0f, damper, float.MaxValue);
        }

        damped.Velocity = free.Velocity = new Vector3(2f, 0f, 0f);
        host.Step(45);

        Assert.InRange(free.Velocity.X, 1.9f, 2.01f);
        Assert.True(damped.Velocity.X < 0.5f, $"damped speed {damped.Velocity.X}");
        Assert.Equal(0f, damped.Position.Y, 3);
    }
}
