/*
 * Checks that joints hold bodies in place and steer them while colliders, targets and limits
 * change around them. Two tests alter a hand's child colliders and compare positions or centres of
 * mass before and after. The others get a gravity-free knob from Control, which adds the joint,
 * takes its settings from a callback and runs one step; they then push or retarget the knob and
 * step on until it settles. PhysicsFixture supplies the hosts and shapes.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Physics.Tests;

/// <summary>Joints the hands and physics controls stand on: anchors through mass changes, springs, drives and cone limits.</summary>
public sealed class JointSeamTests
{
    public static TheoryData<string> FingerChanges => ["added", "switched off", "moved", "resized"];

    /// <summary>A hand holding a box changes its finger colliders; the hand's centre of mass moves, the box does not jump.</summary>
    [Theory]
    [MemberData(nameof(FingerChanges))]
    public void A_held_box_stays_put_when_the_hands_colliders_change(string change)
    {
        var host = PhysicsFixture.Host(rate: 50f);
        RigidBody hand = null!, box = null!;
        SceneObject finger = null!;
        host.Load(scene =>
        {
            var h = PhysicsFixture.Sphere(scene, "Hand", new Vector3(0f, 1f, 0f), 0.05f, body: true);
            hand = h.GetComponent<RigidBody>()!;
            hand.IsKinematic = true;
            finger = scene.CreateObject("Finger");
            finger.Transform.SetParent(h.Transform);
            finger.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            finger.AddComponent<SphereCollider>().Radius = 0.05f;
            // For "added" the finger starts inactive, so switching it on mid-test is what brings
            // in its collider; the other cases start with it active.
            finger.SetActive(change != "added");
            box = PhysicsFixture.Box(scene, "Box", new Vector3(0f, 1f, 0.12f), new Vector3(0.2f), body: true).GetComponent<RigidBody>()!;
        });
        box.SceneObject.AddComponent<FixedJoint>().ConnectedBody = hand;
        host.Step(10);
        // The baselines are taken after ten steps (0.2 s at 50 Hz), so settling of the new joint
        // does not count as a jump.
        var before = box.Position;
        var comBefore = hand.WorldCenterOfMass;

        switch (change)
        {
            case "added": finger.SetActive(true); break;
            case "switched off": finger.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "moved": finger.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f); break;
            case "resized": finger.GetComponent<SphereCollider>()!.Radius = 0.15f; break;
        }

        host.Step(10);

        Assert.True(Vector3.Distance(before, box.Position) < 2e-3f, $"the box moved {Vector3.Distance(before, box.Position):F4} m");
        // Moving a collider keeps the mass as it was, as the next test checks, so the centre of
        // mass proves nothing in that case.
        if (change != "moved")
        {
            Assert.True(Vector3.Distance(comBefore, hand.WorldCenterOfMass) > 0.01f, "the hand's centre of mass moved (the case is real)");
        }
    }

    [Fact]
    public void A_collider_that_only_moves_on_its_body_keeps_the_mass_and_a_resize_rebuilds_it()
    {
        var host = PhysicsFixture.Host();
        RigidBody hand = null!;
        SceneObject finger = null!;
        host.Load(scene =>
        {
            var h = PhysicsFixture.Box(scene, "Palm", Vector3.Zero, new Vector3(0.1f, 0.02f, 0.1f), body: true);
            hand = h.GetComponent<RigidBody>()!;
            hand.UseGravity = false;
            finger = scene.CreateObject("Finger");
            finger.Transform.SetParent(h.Transform);
            finger.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
            finger.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 0.02f, 0.08f);
        });
        host.Step();
        var com = hand.CenterOfMass;

        finger.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        host.Step();
        Assert.Equal(com, hand.CenterOfMass);
        var physics = host.Scene.Physics();
        // The ray falls at z = 0.1 + 0.04·cos 1 ≈ 0.122, over the end of the turned finger; the
        // palm ends at z = 0.05, so it cannot be what the ray hits.
        Assert.True(physics.Raycast(new Vector3(0f, 1f, 0.1f + 0.04f * MathF.Cos(1f)), -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("Finger", hit.Collider!.SceneObject.Name);

        finger.GetComponent<BoxCollider>()!.Size = new Vector3(0.02f, 0.02f, 0.3f);
        host.Step();
        Assert.NotEqual(com, hand.CenterOfMass);
    }

    /// <summary>
    /// ConnectedBody is left unset, so the joint ties the knob to the world. The settings go in
    /// before the first step, and that step runs with the knob still at its starting pose, so a
    /// test can displace it afterwards and measure against y = 1.
    /// </summary>
    private static (HeadlessHost Host, RigidBody Knob, ConfigurableJoint Joint) Control(Action<ConfigurableJoint> configure)
    {
        var host = PhysicsFixture.Host();
        RigidBody knob = null!;
        host.Load(scene =>
        {
            knob = PhysicsFixture.Box(scene, "Knob", new Vector3(0f, 1f, 0f), new Vector3(0.05f, 0.3f, 0.05f), body: true).GetComponent<RigidBody>()!;
            knob.UseGravity = false;
        });
        var joint = knob.SceneObject.AddComponent<ConfigurableJoint>();
        configure(joint);
        host.Step();
        return (host, knob, joint);
    }

    [Fact]
    public void A_pressed_button_springs_back_to_its_target()
    {
        var (host, knob, joint) = Control(j =>
        {
            // The joint's X axis lies along world Y, so the X motion, limit and drive all act on
            // the knob's height.
            j.Axis = Vector3.UnitY;
            j.XMotion = ConfigurableJointMotion.Limited;
            j.LinearLimit = new SoftJointLimit(0.05f);
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
            j.XDrive = new JointDrive(200f, 5f);
        });

        // Pressed 0.04 m, inside the 0.05 m limit, so the spring and not the limit has to bring it
        // back within one second (90 steps).
        knob.Position = new Vector3(0f, 0.96f, 0f);
        host.Step(90);
        Assert.Equal(1f, knob.Position.Y, 2);

        // The target is an offset along the joint axis from the starting pose: 1 − 0.02 = 0.98. It
        // is set on a joint already running, so later steps must pick it up.
        joint.TargetPosition = new Vector3(-0.02f, 0f, 0f);
        host.Step(90);
        Assert.Equal(0.98f, knob.Position.Y, 2);
    }

    [Theory]
    [InlineData(RotationDriveMode.Slerp)]
    [InlineData(RotationDriveMode.XYAndZ)]
    public void A_rotation_drive_turns_the_body_to_its_target_rotation(RotationDriveMode mode)
    {
        var (host, knob, _) = Control(j =>
        {
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
            j.RotationDriveMode = mode;
            j.SlerpDrive = j.AngularXDrive = j.AngularYZDrive = new JointDrive(20f, 1f);
            j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        });

        host.Step(180);

        // The angle between two rotations is 2·acos|dot|. Abs treats q and −q as the same
        // rotation, and the clamp keeps rounding just above 1 from turning acos into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(knob.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f))), 0f, 1f));
        Assert.True(angle < 0.03f, $"{angle} rad from the target");
    }

    /// <summary>A joystick: twist locked about the stick, 10° one way and 40° the other.</summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(2, 40f)]
    public void A_joystick_stops_at_the_limit_of_each_cone_axis(int pushedAxis, float expectedDegrees)
    {
        var (host, knob, _) = Control(j =>
        {
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.AngularYMotion = ConfigurableJointMotion.Locked;
            j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = new SoftJointLimit(-10f);
            j.HighAngularXLimit = new SoftJointLimit(10f);
            j.AngularZLimit = new SoftJointLimit(40f);
        });
        var axis = pushedAxis == 0 ? Vector3.UnitX : Vector3.UnitZ;

        // The torque is renewed before each step for a second, so the stick is still pressed
        // against its stop when the tilt is read.
        for (var i = 0; i < 90; i++)
        {
            knob.AddTorque(axis * 0.05f);
            host.Step();
        }

        // Tilt is the angle between the stick's own up direction and world up, so it has no sign
        // and does not see twist about the stick.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Transform(Vector3.UnitY, knob.Rotation), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(tilt, expectedDegrees - 2f, expectedDegrees + 2f);
    }
}
