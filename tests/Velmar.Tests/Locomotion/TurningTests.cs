/*
 * Checks how the player body turns and is repositioned: a stick value, a point or a rotation goes
 * in through a call inside host.Do, the host steps, and the result is read back from the head's
 * yaw and the head and feet positions. Each test loads its own BodyFixture, so headings start
 * fresh and can be compared as absolute degrees.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Tests.Locomotion;

/// <summary>Snap and smooth turning of the play space, and repositioning.</summary>
public sealed class TurningTests
{
    private static float HeadYaw(BodyFixture f) => f.Rig.Head.Rotation.ToEuler().Y;

    /// <summary>
    /// Maps a yaw above 180 to its negative equal, so a left snap that reads as 330 compares as
    /// -30; exactly 180 stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(0.9f, 30f)]
    [InlineData(-0.9f, -30f)]
    [InlineData(0.4f, 0f)]
    public void A_held_snap_stick_turns_once_about_the_body(float stick, float degrees)
    {
        var f = new BodyFixture().Load();
        f.HeadAt(new Vector3(0.3f, 1.7f, 0.2f));
        f.Host.Step(3);

        f.Host.Do(() => f.Player.Turn(stick));
        // The stick stays at 0.9 for the whole second, so a snap that repeated while held would
        // show as 60 degrees or more.
        f.Host.RunFor(1f);

        Assert.Equal(degrees, Signed(HeadYaw(f)), 1);
        // The turn recentres the head over the body first, then turns about the body: the head stays over it.
        Assert.True(new Vector2(f.Head.X - f.Feet.X, f.Head.Z - f.Feet.Z).Length() < 0.01f, $"head {f.Head}, feet {f.Feet}");
    }

    [Fact]
    public void The_next_snap_needs_the_stick_back_inside_the_zones_first()
    {
        // A value within the dead zone is stored as 0, which is also below the reset zone: with the defaults (0.4
        // and 0.3) any value under 0.4 re-arms the snap.
        var f = new BodyFixture().Load();
        f.Host.Do(() => f.Player.Turn(0.9f)).Step(5);
        f.Host.Do(() => f.Player.Turn(0.95f)).Step(5);
        Assert.Equal(30f, Signed(HeadYaw(f)), 1);

        // 0.35 lies between the two zones, the case where only the stored 0 can re-arm the snap.
        f.Host.Do(() => f.Player.Turn(0.35f)).Step(1);
        f.Host.Do(() => f.Player.Turn(0.9f)).Step(5);
        Assert.Equal(60f, Signed(HeadYaw(f)), 1);

        f.Host.Do(() => f.Player.Turn(0f)).Step(1);
        f.Host.Do(() => f.Player.Turn(-0.9f)).Step(5);
        Assert.Equal(30f, Signed(HeadYaw(f)), 1);
    }

    [Theory]
    [InlineData(-0.7f, -6f)]
    [InlineData(0.7f, 6f)]
    public void Smooth_turning_turns_in_both_the_frame_and_the_physics_step(float stick, float degreesPerSecond)
    {
        var f = new BodyFixture().Load(configure: p => p.snapTurning = false);

        f.Host.Do(() => f.Player.Turn(stick));
        f.Host.RunFor(2f);

        // The rate is in degrees per second: 6 over the 2 seconds run gives 12.
        Assert.Equal(2f * degreesPerSecond, Signed(HeadYaw(f)), 1);
    }

    [Fact]
    public void Set_position_puts_the_head_over_the_point_at_its_height_above_the_body()
    {
        var f = new BodyFixture().Load();
        // Measured before the move, because the target point has height 0 and says nothing about
        // head height.
        var above = f.Head.Y - f.Feet.Y;

        f.Host.Do(() => f.Player.SetPosition(new Vector3(2f, 0f, -3f)));
        f.Host.Step();

        Assert.Equal(2f, f.Head.X, 2);
        Assert.Equal(-3f, f.Head.Z, 2);
        Assert.Equal(above, f.Head.Y - f.Feet.Y, 2);
        Assert.True(Vector3.Distance(f.Head, f.Player.headPhysicsFollower!.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Set_rotation_turns_the_head_to_the_heading()
    {
        var f = new BodyFixture().Load();

        // The 20 degrees of pitch are passed in as well, but only the yaw is compared.
        f.Host.Do(() => f.Player.SetRotation(Quaternion.FromEuler(20f, 135f, 0f)));
        f.Host.Step();

        Assert.Equal(135f, HeadYaw(f), 1);
    }
}
