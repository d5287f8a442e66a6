/*
 * Checks how the hand chooses a target, from the directions of its rays to the outcome of a grab
 * press. The first test reads only the ray table. The others put boxes at chosen depths ahead of
 * or behind the hand and call HandClosestHit with the hand's own reach and a mask that leaves out
 * the hand layers.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Tests.Interaction;

/// <summary>The palm-cone search: a hundred spiralling rays, the best hit by distance over priority weight.</summary>
public sealed class TargetSearchTests
{
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);

    [Fact]
    public void The_palm_rays_spiral_out_from_the_palm_axis_to_about_73_degrees()
    {
        var f = new HandFixture().Load(HandAt);
        var rays = f.Hand.handRays;

        Assert.Equal(100, rays.Length);
        Assert.True(Vector3.AngleBetween(Vector3.UnitZ, rays[0]) < 0.01f);
        // Off the axis by about the spiral's radius r (7.29°, 23.06°, 72.57°): the two Euler turns compound a little.
        Assert.InRange(Vector3.AngleBetween(Vector3.UnitZ, rays[1]), 7.29f - 0.5f, 7.29f + 0.5f);
        Assert.InRange(Vector3.AngleBetween(Vector3.UnitZ, rays[10]), 23.06f - 0.5f, 23.06f + 0.5f);
        // The last ray gets three times the tolerance, as the error of the two turns grows with
        // the angle.
        Assert.InRange(Vector3.AngleBetween(Vector3.UnitZ, rays[99]), 72.57f - 1.5f, 72.57f + 1.5f);
    }

    [Theory]
    [InlineData(1f, "Near")]
    [InlineData(2f, "Far")]
    public void A_higher_priority_weight_wins_over_a_nearer_hit(float farWeight, string expected)
    {
        var f = new HandFixture().Load(HandAt, s =>
        {
            // The boxes mirror each other in x and differ in depth. At weight 2 a distance of
            // roughly 0.19 counts as 0.095 and beats 0.14; at weight 1 the nearer box wins.
            HandFixture.Box(s, "Near", new Vector3(-0.06f, 1f, 0.14f), size: 0.06f);
            HandFixture.Box(s, "Far", new Vector3(0.06f, 1f, 0.19f), size: 0.06f).grabPriorityWeight = farWeight;
        });
        f.Step();

        var mean = f.Hand.HandClosestHit(out var hit, out var found, f.Hand.reachDistance, ~f.Hand.handLayers);

        Assert.NotEqual(Vector3.Zero, mean);
        Assert.Equal(expected, found!.Name);
        // The search also moves grabPoint onto the winning hit.
        Assert.Equal(hit.Point, f.Hand.grabPoint!.Position);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0.5f)]
    public void Nothing_in_front_within_reach_gives_zero_and_a_grab_press_only_its_trigger_event(float boxZ)
    {
        var f = new HandFixture().Load(HandAt, s => HandFixture.Box(s, "Box", new Vector3(0f, 1f, boxZ)));
        f.Step(10);
        // Attached after the ten steps, so the list holds only what comes after it.
        var recorder = new EventRecorder().Watch(f.Hand);

        Assert.Equal(Vector3.Zero, f.Hand.HandClosestHit(out _, out var found, f.Hand.reachDistance, ~f.Hand.handLayers));
        Assert.Null(found);
        f.Hand.Grab();
        f.Step(30);

        Assert.Equal(["OnTriggerGrab"], recorder.Take());
        Assert.Null(f.Hand.holdingObj);
    }
}
