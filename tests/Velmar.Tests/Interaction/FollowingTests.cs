/*
 * Drives a hand toward its Follow target and checks the velocities, the contacts and the pose that
 * gets drawn. Some tests call MoveTo or TorqueTo directly to read one drive result before physics
 * can change it; others step the whole host and check where the hand settles. A target 0.35 m away
 * is chased, while one 0.6 m away makes the hand jump, and a held object is then carried or
 * dropped. PoseProbe stands in as the renderer to catch the pose during drawing, which can differ
 * from the one left after the frame.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>The hand chases its tracked target through velocities: it reaches it, stops at walls and is put back beyond reach.</summary>
public sealed class FollowingTests
{
    [Fact]
    public void A_free_hand_reaches_a_moved_target_and_rests_there()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f));
        f.Step();
        f.Follow.Position = new Vector3(0.3f, 1.2f, 0.1f);
        f.Follow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f) * HandFixture.PalmForward;

        // Physics runs at 90 steps a second, so the hand has one second to arrive and lose its
        // speed.
        f.Step(90);

        Assert.True(Vector3.Distance(f.Hand.Transform.Position, f.Follow.Position) < 0.005f);
        Assert.True(Quaternion.AngleBetween(f.Hand.Transform.Rotation, f.Follow.Rotation) < 1f);
        Assert.True(f.Body.Velocity.Length() < 0.05f);
        Assert.Empty(f.VelmarErrors);
    }

    /// <summary>
    /// The gain is 80: 0.01 × 80 gives 0.8 m/s, while 0.2 × 80 would give 16 and is cut to 8.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.8f)]   // error × gain
    [InlineData(0.2f, 8f)]      // clamped per component at maxVelocity
    public void The_drive_is_error_times_gain_clamped_per_component(float ahead, float expectedSpeed)
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f));
        f.Step();
        // Measured from the hand's own position, not its start, so the error is exactly the given
        // distance and lies on Z alone.
        f.Follow.Position = f.Hand.Transform.Position + new Vector3(0f, 0f, ahead);

        f.Hand.MoveTo();

        Assert.Equal(expectedSpeed, f.Body.Velocity.Z, 3);
        Assert.Equal(0f, f.Body.Velocity.X, 5);
    }

    [Theory]
    [InlineData(false, 0.95f)]
    [InlineData(true, 0.5f)]
    public void A_rotation_error_beyond_half_a_turn_is_driven_the_short_way_and_eased_in_contact(bool inContact, float ease)
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            // The wall is 1 m deep around z = 0.52, so its face is at z = 0.02. The target at z =
            // 0.1 keeps the hand pressed on it.
            if (inContact)
            {
                HandFixture.Wall(s, new Vector3(0f, 1f, 0.52f), new Vector3(2f, 2f, 1f));
            }
        });
        f.Follow.Position = new Vector3(0f, 1f, inContact ? 0.1f : 0f);
        f.Step(30);
        // Guards the set-up: without real contact the second case would be testing the free
        // easing.
        Assert.Equal(inContact, f.Hand.CollisionCount() > 0);
        // The turn starts from the hand's present rotation, so the error is exactly 190°, which is
        // the same as -170° the other way round.
        f.Follow.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 190f * MathX.Deg2Rad) * f.Hand.Transform.Rotation;
        f.Hand.SetMoveTo();
        // The drive eases from the current spin toward the wanted one, so starting at zero leaves
        // just the eased share: about -225.5 rad/s free and -118.7 in contact.
        f.Body.AngularVelocity = Vector3.Zero;

        f.Hand.TorqueTo();

        // -170° × 80 about +Y, closing 95 % of the gap when free and half of it in contact.
        Assert.Equal(-170f * MathX.Deg2Rad * 80f * ease, f.Body.AngularVelocity.Y, 1);
    }

    [Fact]
    public void A_target_beyond_reach_puts_the_hand_on_it_with_no_velocity()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f));
        f.Step();
        // The equality checks below are exact because the hand is placed on the target and not
        // driven there; leftover velocity would carry it off again at the next step.
        f.Follow.Position = new Vector3(0.6f, 1f, 0f);

        f.Hand.MoveTo();

        Assert.Equal(f.Follow.Position, f.Hand.Transform.Position);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
    }

    [Fact]
    public void An_overshoot_always_drops_an_object_that_does_not_re_parent()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        // Must be set before the grab, as it decides how the object is held. Without re-parenting,
        // the hand cannot take the object along on a jump.
        box.parentOnGrab = false;
        f.Step();
        f.Hold(box);
        // Read after the grab, because taking hold may itself shift the box. The exact match below
        // then shows that the jump left the box where it was.
        var boxAt = box.Transform.Position;

        f.Follow.Position = new Vector3(0.6f, 1f, 0f);
        f.Hand.MoveTo();

        Assert.Null(f.Hand.holdingObj);
        Assert.True(box.wasForceReleased);
        Assert.Equal(boxAt, box.Transform.Position);
    }

    [Fact]
    public void A_carried_object_comes_along_once_then_a_second_overshoot_drops_it()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        f.Step();
        f.Hold(box);
        // A world-space offset is enough here because the target changes position and not
        // rotation.
        var offset = box.Transform.Position - f.Hand.Transform.Position;

        f.Follow.Position = new Vector3(0.6f, 1f, 0f);
        f.Hand.MoveTo();
        Assert.Same(box, f.Hand.holdingObj);
        Assert.True(Vector3.Distance(f.Hand.Transform.Position + offset, box.Transform.Position) < 1e-4f);

        // Another 0.6 m jump with no physics step since the first, so the hand has had no chance
        // to settle with its object in between.
        f.Follow.Position = new Vector3(1.2f, 1f, 0f);
        f.Hand.MoveTo();
        Assert.Null(f.Hand.holdingObj);
        Assert.True(box.wasForceReleased);
        Assert.True(Vector3.Distance(f.Follow.Position, f.Hand.Transform.Position) < 1e-3f);
        // The dropped box must not inherit speed from the jump, or it would be flung away.
        Assert.Equal(Vector3.Zero, box.body!.Velocity);
    }

    [Fact]
    public void A_relocated_hand_carries_its_object_and_jointed_bodies_rigidly()
    {
        Grabbable box = null!;
        RigidBody lid = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            // The box sits off the hand's axis and the lid is tilted, so a move that handled
            // position but lost rotation would show up in the comparisons below.
            box = HandFixture.Box(s, "Box", new Vector3(0.02f, 1.01f, 0.07f));
            var lidObject = s.CreateObject("Lid", new Vector3(0.02f, 1.08f, 0.07f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
            lidObject.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.02f, 0.1f);
            lid = lidObject.AddComponent<RigidBody>();
            lid.UseGravity = false;
        });
        f.Step();
        // The lid is registered before the grab; the move has to bring it along although the hand
        // does not hold it directly.
        box.AddJointedBody(lid);
        f.Hold(box);
        var hand = f.Hand.Transform;
        // Poses are stored in the hand's own space, where a rigid move changes nothing, so the
        // same values must come back after any shift and turn.
        var boxLocal = (hand.InverseTransformPoint(box.Transform.Position), Quaternion.Inverse(hand.Rotation) * box.Transform.Rotation);
        var lidLocal = (hand.InverseTransformPoint(lid.Transform.Position), Quaternion.Inverse(hand.Rotation) * lid.Transform.Rotation);

        f.Hand.SetHandLocation(new Vector3(0.3f, 1.2f, -0.1f), Quaternion.CreateFromYawPitchRoll(1f, 0.4f, -0.7f) * hand.Rotation);

        Assert.True(Vector3.Distance(boxLocal.Item1, hand.InverseTransformPoint(box.Transform.Position)) < 1e-4f);
        Assert.True(Quaternion.AngleBetween(boxLocal.Item2, Quaternion.Inverse(hand.Rotation) * box.Transform.Rotation) < 0.05f);
        Assert.True(Vector3.Distance(lidLocal.Item1, hand.InverseTransformPoint(lid.Transform.Position)) < 1e-4f);
        Assert.True(Quaternion.AngleBetween(lidLocal.Item2, Quaternion.Inverse(hand.Rotation) * lid.Transform.Rotation) < 0.05f);
        Assert.Same(box, f.Hand.holdingObj);
        Assert.True(f.Hand.ignoreMoveFrame);
    }

    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.05f)]
    [InlineData(0.10f)]
    public void A_hand_driven_hard_onto_a_thin_slab_stays_on_top_and_touches_it(float thickness)
    {
        // The slab's top is at y = 1; the target drops 35 cm below it at once, so the hand arrives at full speed
        // (8 m/s, about 9 cm a step) and keeps being driven down.
        var f = new HandFixture().Load(new Vector3(0f, 1.1f, 0f),
            s => HandFixture.Wall(s, new Vector3(0f, 1f - thickness / 2f, 0f), new Vector3(2f, thickness, 2f)));
        f.Step();
        f.Follow.Position = new Vector3(0f, 0.75f, 0f);

        // The lowest point is kept over all 90 steps, since a brief dip at impact would be missed
        // by looking at the final pose alone.
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 90; i++)
        {
            f.Step();
            foreach (var collider in f.Hand.handColliders)
            {
                // Destroyed, disabled and trigger colliders are left out because they do not rest
                // on the slab and would falsify the depth.
                if (collider.Exists() && collider.Enabled && !collider.IsTrigger)
                {
                    lowest = MathF.Min(lowest, collider.Bounds.Min.Y);
                }
            }
        }

        // Bounds are boxes around turned capsules, so they overstate the depth; what matters is that no collider
        // crossed the slab (the solver would then push it out below).
        Assert.True(lowest > 1f - thickness * 0.75f, $"the hand reached {(1f - lowest) * 100f:F2} cm into a {thickness * 100f:F0} cm slab");
        // The final position is checked as well: the depth limit alone says nothing of a hand that
        // ends up on the wrong side.
        Assert.True(f.Body.Position.Y > 1f, "the hand ended below the slab");
        Assert.True(f.Hand.CollisionCount() > 0);
    }

    [Fact]
    public void A_hand_stops_at_a_wall_its_target_passes_through()
    {
        // Wall face at z = 0.3; the target walks in at 1 m/s and stops 0.2 m behind the face (from step 45 on).
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => HandFixture.Wall(s, new Vector3(0f, 1f, 0.8f), new Vector3(2f, 2f, 1f)));
        f.Step();

        var arriving = 0f;
        var pressing = 0f;
        for (var i = 0; i < 180; i++)
        {
            // One ninetieth of a metre per step is 1 m/s, capped at z = 0.5.
            f.Follow.Position = new Vector3(0f, 1f, MathF.Min(0.5f, i / 90f));
            f.Step();
            // The target stops at step 45, and 15 more steps let the impact die down. Depth before
            // step 60 counts as arrival and may reach 2 cm; later depth is steady pressing and is
            // held to 1.5 cm.
            if (i < 60)
            {
                arriving = MathF.Max(arriving, f.DepthPast(0.3f));
            }
            else
            {
                pressing = MathF.Max(pressing, f.DepthPast(0.3f));
            }
        }

        // The lower limit matters too: a hand resting more than 5 mm short of the wall would not
        // be pressing on it.
        Assert.True(pressing is > -0.005f and < 0.015f, $"pressed against the wall the hand sits {pressing * 100f:F2} cm into it");
        Assert.True(arriving < 0.02f, $"arriving, the hand went {arriving * 100f:F2} cm into the wall");
        Assert.True(f.Hand.CollisionCount() > 0);
    }

    [Fact]
    public void A_non_finite_target_holds_the_last_good_pose_and_is_reported_once()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f));
        f.Step(5);
        var before = f.Hand.Transform.Position;
        // One NaN component is enough to spoil a velocity and, through it, the body's pose, so the
        // hand has to reject the target before using it.
        f.Follow.Position = new Vector3(float.NaN, 1f, 0f);

        f.Step(30);

        Assert.False(f.Hand.Transform.Position.IsNotFinite());
        Assert.False(f.Body.Velocity.IsNotFinite());
        Assert.True(Vector3.Distance(before, f.Hand.Transform.Position) < 1e-3f);
        // The bad target stays for 30 steps, yet one line is logged, so the log is not flooded.
        Assert.Single(f.VelmarErrors);
    }

    [Fact]
    public void While_holding_on_the_default_joint_every_image_shows_the_hand_on_its_grip()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f));
            // The probe records during rendering, which takes a camera, so the scene needs one.
            s.CreateObject("Camera", new Vector3(0f, 1.5f, -1f), Quaternion.Identity).AddComponent<Camera>();
        });
        var probe = new PoseProbe(f.Hand);
        f.Host.Renderer = probe;
        f.Step();
        f.Hold(box);
        f.Follow.Position = new Vector3(0.05f, 1.02f, 0f);

        for (var i = 0; i < 20; i++)
        {
            f.Step();
            // Drawn is the pose at render time, compared with the grip point on the object. The
            // joint alone would let the hand trail behind while the target pulls.
            Assert.True(Vector3.Distance(probe.Drawn, f.Hand.grabPoint!.Position) < 1e-5f);
            // After the frame the transform is back at its saved pose, so the drawn correction
            // does not leak into physics.
            Assert.Equal(f.Hand.preRenderPos, f.Hand.Transform.Position);
        }

        Assert.False(f.Hand.prerendered);
    }

    [Fact]
    public void Between_physics_steps_a_free_hand_is_drawn_moving_on_toward_its_target()
    {
        // At 180 frames and 90 physics steps a second, each physics step covers two frames.
        var f = new HandFixture(frameRate: 180f).Load(new Vector3(0f, 1f, 0f), s =>
            s.CreateObject("Camera", new Vector3(0f, 1.5f, -1f), Quaternion.Identity).AddComponent<Camera>());
        var probe = new PoseProbe(f.Hand);
        f.Host.Renderer = probe;
        f.Step(4);

        var drawn = new List<float>();
        // The target advances 5 mm a frame. The first four images are dropped as run-up, and the
        // remaining 16 are compared in 15 neighbouring pairs, each of which must rise strictly.
        for (var i = 0; i < 20; i++)
        {
            f.Follow.Position = new Vector3(i * 0.005f, 1f, 0f);
            f.Step();
            drawn.Add(probe.Drawn.X);
        }

        // Half the frames have no physics step: the hand still advances in every one of them.
        Assert.All(drawn.Skip(4).Zip(drawn.Skip(5)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
    }

    [Fact]
    public void Idle_fingers_take_the_grip_offset()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f));
        f.Step(120);

        var finger = f.Hand.fingers[0];
        // The grip and the bend take the offset exactly, while currBendOffset is allowed a small
        // rounding gap because it approaches its goal over the 120 steps.
        Assert.Equal(f.Hand.gripOffset, f.Hand.currGrip);
        Assert.Equal(f.Hand.gripOffset, finger.bend);
        Assert.Equal(f.Hand.gripOffset, finger.currBendOffset, 4);
        // The joint's expected rotation is the blend between its open and closed poses at the
        // finger's current offset, which ties the number to what the finger really does.
        var expected = Quaternion.Nlerp(finger.minGripRotPose[0], finger.maxGripRotPose[0], finger.currBendOffset);
        Assert.True(Quaternion.AngleBetween(expected, finger.fingerJoints[0].LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Notes the hand's position at the moment of drawing and draws nothing. Each render overwrites
    /// Drawn, so it holds the last image's pose.
    /// </summary>
    private sealed class PoseProbe(Hand hand) : IFrameRenderer
    {
        public Vector3 Drawn;

        public void Render(Scene scene, Camera camera) => Drawn = hand.Transform.Position;
    }
}
