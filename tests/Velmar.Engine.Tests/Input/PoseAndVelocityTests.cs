/*
 * Checks the poses and velocities that simulated motion produces and when drivers write them to
 * scene nodes. Velocity tests move the mouse by a fixed amount each frame and compare the result
 * with the step size divided by the frame time. The driver test uses two small components,
 * PhysicsProbe to see the pose during physics and Scribbler to overwrite nodes late in the frame.
 */
using System.Numerics;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Input.XR;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Input;

public sealed class PoseAndVelocityTests
{
    /// <summary>
    /// The time one step covers. Expected speeds divide by it, so it has to match the host's frame
    /// time.
    /// </summary>
    private const float Frame = 1f / 90f;

    [Fact]
    public void A_hand_moved_by_the_mouse_reports_the_velocity_of_its_motion_on_every_back_end()
    {
        var rig = new InputRig();
        rig.Script.Press(Key.LeftShift);
        rig.Step();
        const float pixels = 4f;
        for (var i = 0; i < 5; i++)
        {
            rig.Script.MoveMouse(pixels, 0f);
            rig.Step();
        }

        // Four pixels per frame at 90 frames a second is 360 pixels a second, times the metres per
        // pixel setting.
        var expected = pixels * rig.Input.Simulator.Settings.HandMetresPerPixel / Frame;
        var c = rig.State.Controller(XRHand.Right);
        AssertNear(new Vector3(expected, 0f, 0f), c.Velocity, 1e-3f);
        Assert.Equal(Vector3.Zero, rig.State.Controller(XRHand.Left).Velocity);
        Assert.True(rig.Input.Devices.DeviceAtNode(XRNode.RightHand)!.TryGetFeatureValue(XRUsages.DeviceVelocity, out var feature));
        Assert.Equal(c.Velocity, feature);
        Assert.Equal(c.Velocity, rig.Input.Vendor.GetLocalControllerVelocity(OVRController.RTouch));

        // The head did not turn while the hand was being moved.
        Assert.Equal(0f, rig.Input.Simulator.Yaw);

        // One frame without mouse motion brings the velocity straight to zero, so it comes from
        // the latest frame and is not smoothed over earlier ones.
        rig.Step();
        Assert.Equal(Vector3.Zero, rig.State.Controller(XRHand.Right).Velocity);
    }

    [Fact]
    public void Turning_the_head_swings_the_hands_with_real_angular_and_linear_velocity()
    {
        var rig = new InputRig();
        rig.Step();
        const float pixels = 10f;
        for (var i = 0; i < 3; i++)
        {
            rig.Script.MoveMouse(pixels, 0f);
            rig.Step();
        }

        // Ten pixels a frame is 900 pixels a second, turned into degrees by the setting and then
        // into radians, the unit of the angular velocity.
        var rate = pixels * rig.Input.Simulator.Settings.LookDegreesPerPixel * MathX.Deg2Rad / Frame;
        AssertNear(new Vector3(0f, rate, 0f), rig.State.Head.AngularVelocity, 1e-2f);
        AssertNear(new Vector3(0f, rate, 0f), rig.State.Controller(XRHand.Right).AngularVelocity, 1e-2f);
        var hand = rig.State.Controller(XRHand.Right);
        // A positive yaw swings a hand in front of the head toward +X; its speed is ω × radius.
        var radius = new Vector2(hand.Position.X - rig.State.Head.Position.X, hand.Position.Z - rig.State.Head.Position.Z).Length();
        // The radius leaves out height, because a yaw moves the hand only in the horizontal plane.
        // The band allows 5 percent either way.
        Assert.InRange(hand.Velocity.Length(), rate * radius * 0.95f, rate * radius * 1.05f);
    }

    [Fact]
    public void Drivers_write_local_poses_before_the_physics_steps_and_again_before_rendering()
    {
        Transform late = null!;
        PhysicsProbe probe = null!;
        var rig = new InputRig(build: (scene, r) =>
        {
            late = r.Driven(scene, "UpdateOnly", TrackedPose.RightController, PoseUpdateType.Update);
            // The component overwrites its own node, which has the default driver, and the node
            // updated only in Update, so a single run shows both outcomes.
            r.Right.SceneObject.AddComponent<Scribbler>().others = [late];
            probe = r.Head.SceneObject.AddComponent<PhysicsProbe>();
        });
        // Moving the rig by 5 separates local from world: the head's local position must equal the
        // tracked pose, while its world position is shifted by 5.
        rig.Rig.LocalPosition = new Vector3(5f, 0f, 0f);
        rig.Script.MoveMouse(100f, 0f);
        rig.Step();

        // The physics step of the frame already saw this frame's head turn.
        Assert.Equal(rig.State.Head.Rotation, probe.Seen);
        Assert.Equal(rig.State.Head.Position, rig.Head.LocalPosition);
        Assert.Equal(rig.State.Head.Position + new Vector3(5f, 0f, 0f), rig.Head.Position);
        // The after-update scribble was undone before rendering for the default driver only.
        Assert.Equal(rig.State.Controller(XRHand.Right).Position, rig.Right.LocalPosition);
        Assert.Equal(Scribbler.Junk, late.LocalPosition);
    }

    [Fact]
    public void An_untracked_source_leaves_its_node_where_it_was()
    {
        var rig = new InputRig();
        rig.Step();
        var before = rig.Left.LocalPosition;
        // Key.One selects the left hand and F4 then stops its tracking.
        rig.Script.Tap(Key.One).Tap(Key.F4);
        rig.Step();
        rig.Script.MoveMouse(50f, 0f);
        rig.Step();
        Assert.False(rig.State.Controller(XRHand.Left).Tracked);
        Assert.Equal(before, rig.Left.LocalPosition);
        // Shows that the mouse move took effect, since otherwise the left node would have stayed
        // put for lack of any motion.
        Assert.NotEqual(Quaternion.Identity, rig.Head.LocalRotation);
    }

    /// <summary>
    /// A NaN distance makes the comparison false, so a non-finite vector fails here as well.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    private sealed class PhysicsProbe : Component
    {
        public Quaternion Seen;

        /// <summary>
        /// Keeps the rotation seen by the latest physics step, which the test compares with the
        /// head pose of the same frame.
        /// </summary>
        protected internal override void OnPhysicsStep() => Seen = Transform.LocalRotation;
    }

    private sealed class Scribbler : Component
    {
        public static readonly Vector3 Junk = new(9f, 9f, 9f);
        public Transform[] others = [];

        /// <summary>
        /// Runs after the drivers' update write and before their write ahead of rendering, so only
        /// a driver that writes twice can remove the junk value.
        /// </summary>
        protected internal override void OnLateUpdate()
        {
            Transform.LocalPosition = Junk;
            foreach (var t in others)
            {
                t.LocalPosition = Junk;
            }
        }
    }
}
