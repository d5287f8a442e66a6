/*
 * Drives the player body over a flat floor on a headless host and checks where the feet, the head
 * and the capsule end up. Each test loads its own BodyFixture, changes the rig or the player, lets
 * the host run for some steps or seconds, and then compares the outcome with numbers worked out
 * from speeds, drag and limits. Since physics only moves when the host runs, the order of change,
 * run and assert matters in each test.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Tests.Locomotion;

/// <summary>Stick movement, grounding and the capsule's height on a flat floor.</summary>
public sealed class MovementTests
{
    /// <summary>
    /// A stick of exactly 0.1 still counts as inside the dead zone. The distance is taken as an
    /// absolute value so that the backward stick of -0.11 passes as well.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(-0.11f, true)]
    public void Only_a_stick_beyond_the_dead_zone_moves_the_body(float stick, bool moves)
    {
        var f = new BodyFixture().Load();

        f.Walk(new Vector2(0f, stick), 0.5f);

        Assert.Equal(moves, MathF.Abs(f.Feet.Z) > 0.01f);
    }

    [Fact]
    public void Full_stick_walks_at_the_top_speed_along_the_head_heading_and_the_play_space_comes_along()
    {
        var f = new BodyFixture().Load();
        // Look 90° right and 40° down: walking stays level and goes along the heading.
        f.Rig.Head.LocalRotation = Quaternion.FromEuler(40f, 90f, 0f);

        f.Walk(new Vector2(0f, 1f), 2f);

        // With the head turned 90° right, forward is +X. Two seconds at 1.5 m/s give at most 3 m,
        // and the start-up takes a little off that.
        Assert.InRange(f.Feet.X, 2.6f, 3f);
        Assert.Equal(0f, f.Feet.Z, 2);
        Assert.Equal(0.025f, f.Feet.Y, 3);
        // Only X and Z are compared: the head may stand at its own height but has to stay above
        // the feet, which shows that the play space was carried along.
        Assert.True(new Vector2(f.Head.X - f.Feet.X, f.Head.Z - f.Feet.Z).Length() < 0.05f, $"head {f.Head}, feet {f.Feet}");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_walking_speed_does_not_depend_on_the_frame_rate(float frameRate)
    {
        var f = new BodyFixture(frameRate).Load();

        // While picking up speed the body covers half the full-speed distance, so 0.15 s costs
        // about 0.11 m and the walk ends near 2.89 m at both rates.
        f.Walk(new Vector2(0f, 1f), 2f);

        // 2 s at 1.5 m/s, less the first 0.15 s of picking up speed at 10 m/s².
        Assert.InRange(f.Feet.Z, 2.85f, 2.95f);
    }

    [Fact]
    public void Flying_goes_where_the_head_looks()
    {
        var f = new BodyFixture().Load();
        f.Host.Do(() => f.Player.ToggleFlying());
        // A negative pitch looks up, the opposite sign to the 40° down used for walking, so
        // forward flight has to gain height.
        f.Rig.Head.LocalRotation = Quaternion.FromEuler(-30f, 0f, 0f);

        f.Walk(new Vector2(0f, 1f), 1f);

        Assert.True(f.Feet.Y > 0.4f, $"feet {f.Feet}");
    }

    [Fact]
    public void Releasing_the_stick_on_the_ground_brakes_by_the_grounded_drag_each_step()
    {
        var f = new BodyFixture().Load();
        f.Walk(new Vector2(0f, 1f), 1f);
        var before = f.Rig.Body.Velocity.Z;

        f.Host.Step(9);

        Assert.Equal(1.5f, before, 3);
        // Each of the nine steps takes 4/90 m/s off, about 0.044, so 1.5 m/s falls to 1.1 m/s.
        Assert.Equal(before - 9 * 4f / 90f, f.Rig.Body.Velocity.Z, 3);
        Assert.Equal(0f, f.Rig.Body.Velocity.Y);
    }

    [Theory]
    [InlineData(0.04f, true, 0.025f)]
    [InlineData(0.06f, false, 0.06f)]
    public void Ground_within_the_offset_below_the_feet_holds_the_body_just_above_it(float above, bool grounded, float feetAfterOneStep)
    {
        // No settling time is given, so the asserts see the first reaction to the starting height.
        // From 0.04 m the body is drawn down to 0.025 m; from 0.06 m it is left to gravity.
        var f = new BodyFixture().Load(new Vector3(0f, above, 0f), settle: 0);

        f.Host.Step(2);

        Assert.Equal(grounded, f.Player.IsGrounded());
        Assert.Equal(!grounded, f.Rig.Body.UseGravity);
        if (grounded)
        {
            Assert.Equal(feetAfterOneStep, f.Feet.Y, 3);
        }
        else
        {
            Assert.True(f.Feet.Y < feetAfterOneStep, "airborne, it falls");
        }
    }

    [Fact]
    public void A_step_within_the_outer_ring_lifts_the_feet_onto_it_in_one_physics_step()
    {
        // The step's edge 0.22 m ahead: inside the outer ring (capsule radius 0.2 + 0.04) but clear of the capsule.
        var f = new BodyFixture().Load(extra: s => BodyFixture.Box(s, "Step", new Vector3(0f, 0.125f, 0.72f), new Vector3(1f, 0.25f, 1f)));

        // The step's top is at 0.25 m and the body rests 0.025 m above its ground, which gives
        // 0.275 m.
        Assert.Equal(0.275f, f.Feet.Y, 3);
    }

    [Fact]
    public void Without_ground_layers_the_body_is_never_grounded_and_falls()
    {
        var f = new BodyFixture().Load(configure: p => p.groundLayerMask = default, settle: 30);

        Assert.False(f.Player.IsGrounded());
        Assert.True(f.Rig.Body.Velocity.Y < -1f || f.Feet.Y < 0f);
    }

    /// <summary>
    /// A head at 3 m is cut to 2.5 m, one at 0.3 m is raised to 0.5 m, and 1.2 m lies between the
    /// limits and is used as it is.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.5f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1.2f, 1.2f)]
    public void The_capsule_is_sized_from_the_head_height_within_the_limits(float headAboveFeet, float height)
    {
        var f = new BodyFixture().Load();
        f.HeadAt(new Vector3(0f, headAboveFeet, 0f));

        // The play space settles on the head sphere, which follows the lowered or raised head.
        f.Host.RunFor(1f);

        Assert.Equal(height, f.Rig.Capsule.Height, 3);
        Assert.Equal(MathF.Max(height / 2f, f.Rig.Capsule.Radius), f.Rig.Capsule.Center.Y, 3);
    }

    [Fact]
    public void The_capsule_centre_never_drops_below_its_radius()
    {
        // At the smallest height of 0.5 m the half height is 0.25 m, less than this radius, so the
        // centre has to come from the radius.
        var f = new BodyFixture().Load(configure: p => p.SceneObject.GetComponent<CapsuleCollider>()!.Radius = 0.3f);
        f.HeadAt(new Vector3(0f, 0.3f, 0f));

        f.Host.RunFor(1f);

        Assert.Equal(0.5f, f.Rig.Capsule.Height, 3);
        Assert.Equal(0.3f, f.Rig.Capsule.Center.Y, 3);
    }

    [Fact]
    public void A_crouch_subtracts_its_height_and_standing_up_adds_back_the_same_amount_even_when_changed_meanwhile()
    {
        var f = new BodyFixture().Load();
        f.Host.Do(() => { f.Player.crouching = true; }).Step(2);
        Assert.Equal(-0.6f, f.Player.heightOffset, 4);
        f.Host.RunFor(1f);
        Assert.Equal(1.125f, f.Head.Y, 2);

        f.Host.Do(() =>
        {
            // The crouch took 0.6 m off, and standing up has to return that same amount. Adding
            // back the new 0.2 m would leave the offset at -0.4 m.
            f.Player.crouchHeight = 0.2f;
            f.Player.crouching = false;
        }).Step(2);

        Assert.Equal(0f, f.Player.heightOffset, 4);
    }

    [Fact]
    public void Jump_only_from_the_ground_and_flying_twice_walks_again()
    {
        var f = new BodyFixture().Load();
        f.Host.Do(() => f.Player.Jump(3f)).Step(10);
        Assert.True(f.Feet.Y > 0.2f, $"feet {f.Feet}");
        var rising = f.Rig.Body.Velocity.Y;
        // Gravity lowers the rising speed during this step, whereas a second jump that took effect
        // would raise it again.
        f.Host.Do(() => f.Player.Jump(3f)).Step();
        Assert.True(f.Rig.Body.Velocity.Y < rising, "airborne, a jump adds nothing");

        f.Host.Do(() => f.Player.ToggleFlying()).Do(() => f.Player.ToggleFlying());
        f.Host.RunFor(2f);
        Assert.True(f.Player.useGrounding && f.Player.IsGrounded());
        Assert.Equal(0.025f, f.Feet.Y, 3);
    }

    [Fact]
    public void The_body_follows_the_head_walked_in_the_room_and_the_play_space_stays()
    {
        var f = new BodyFixture().Load();
        // The first head movement only starts tracking, which recentres the play space over the body.
        f.HeadAt(new Vector3(0f, 1.69f, 0f));
        f.Host.Step(3);
        Assert.True(f.Player.trackingStarted);
        // Read only after tracking has started, because the recentring moves the container and
        // would otherwise look like a drift of the play space.
        var container = f.Rig.TrackingContainer.Position;
        f.HeadAt(new Vector3(1f, 1.69f, 0f));

        // Each pass closes 0.03 × 50/90, about 1.7 %, of what is left. Five passes leave about
        // 0.919 of the 1 m, so the feet move close to 0.081 m.
        f.Host.Step(1);
        var afterOne = f.Feet.X;
        f.Host.RunFor(3f);

        // Five passes of 3 % × k of the remaining distance, k = 50 dt: about 8 % in a step at 90 steps a second.
        Assert.InRange(afterOne, 0.075f, 0.085f);
        Assert.Equal(1f, f.Feet.X, 2);
        Assert.Equal(container.X, f.Rig.TrackingContainer.Position.X, 3);
    }
}
