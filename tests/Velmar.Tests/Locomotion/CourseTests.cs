/*
 * Walks the body along the lanes of the Body course and checks where its feet end up. Each test
 * loads the settled course, places the body at z = 0.5 in the lane chosen by x, and pushes the
 * stick fully forward for a set time. Final height tells climbed, blocked and fallen apart; final
 * Z tells how close to an obstacle the body came.
 */
using System.Numerics;
using Velmar.Demo.Body;

namespace Velmar.Tests.Locomotion;

/// <summary>The body walked through the Body course: what it climbs, what stops it, where it falls.</summary>
public sealed class CourseTests
{
    public static TheoryData<string, float, float, float, float> Lanes => new()
    {
        // lane, x, seconds of full stick, lowest and highest accepted final feet height
        { "0.25 m stairs are climbed", BodyScene.StairsX, 3f, 0.99f, 1.06f },
        { "a 0.35 m step is not", BodyScene.HighStepX, 2f, 0f, 0.05f },
        { "a 29° ramp is walked up", BodyScene.Ramp29X, 3.5f, 1.1f, 1.2f },
        { "a 31° ramp is too steep", BodyScene.Ramp31X, 3f, 0f, 0.2f },
        { "a standing player does not fit under the low ceiling", BodyScene.CeilingX, 3f, 0f, 0.05f },
        { "over the gap the body falls", BodyScene.GapX, 2f, -1.5f, -1.45f },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void A_lane_ends_as_its_limits_say(string lane, float x, float seconds, float lowest, float highest)
    {
        // The lane text only labels the row in the test results; the discard marks it as
        // deliberately unused.
        _ = lane;
        var f = new BodyFixture().LoadCourse().PlaceAt(new Vector3(x, 0f, 0.5f));

        // Walk has already let go of the stick, so these 30 steps let the body come to rest before
        // its height is read.
        f.Walk(new Vector2(0f, 1f), seconds).Host.Step(30);

        Assert.InRange(f.Feet.Y, lowest, highest);
    }

    [Theory]
    [InlineData(BodyScene.HighStepX, BodyScene.CourseStartZ)]
    [InlineData(BodyScene.CeilingX, BodyScene.CourseStartZ)]
    [InlineData(BodyScene.WallX, BodyScene.WallZ)]
    public void What_stops_the_body_stops_it_a_capsule_radius_short(float x, float face)
    {
        var f = new BodyFixture().LoadCourse().PlaceAt(new Vector3(x, 0f, 0.5f));

        f.Walk(new Vector2(0f, 1f), 3f);

        // Feet.Z is the capsule's centre line and 0.2 is its radius: a face at z = 3 would accept
        // 2.77 to 2.81.
        Assert.InRange(f.Feet.Z, face - 0.2f - 0.03f, face - 0.2f + 0.01f);
    }

    [Fact]
    public void Crouching_takes_the_body_under_the_low_ceiling_and_standing_up_again_out_the_far_side()
    {
        var f = new BodyFixture().LoadCourse().PlaceAt(new Vector3(BodyScene.CeilingX, 0f, 0.5f));
        f.Host.Do(() => { f.Player.crouching = true; });
        // The capsule shrinks over time, so the walk waits until it is low enough to enter.
        f.Host.RunFor(1f);

        Assert.InRange(f.Rig.Capsule.Height, 1.05f, 1.15f);
        f.Walk(new Vector2(0f, 1f), 3f);
        // The extra 0.2 m is the capsule radius, so the whole body has left the ceiling before it
        // stands up.
        Assert.True(f.Feet.Z > BodyScene.CourseStartZ + BodyScene.CeilingLength + 0.2f, $"feet at {f.Feet}");

        f.Host.Do(() => { f.Player.crouching = false; });
        f.Host.RunFor(1f);
        Assert.InRange(f.Head.Y, 1.7f, 1.75f);
    }
}
