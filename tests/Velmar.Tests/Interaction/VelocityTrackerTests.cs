/*
 * Checks how velocity samples of a held body turn into a throw. Most tests use the Holding rig,
 * set the body's velocity, call UpdateThrowing themselves and then read the sample list or the
 * throw. The velocity must be set before UpdateThrowing, which records what the body has at that
 * moment. One test keeps the joint and the follow target instead, to check the samples that
 * stepping takes by itself.
 */
using System.Numerics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>The throw velocity is the mean of the held object's recent velocity samples.</summary>
public sealed class VelocityTrackerTests
{
    /// <summary>A hand without a target (so only the test samples) holding a weightless, drag-free box.</summary>
    private static (HandFixture F, Grabbable Box, HandVelocityTracker Tracker) Holding()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        f.Hand.follow = null;
        f.Step();
        f.Hold(box);
        // Without the joint nothing pulls on the box, so it keeps the velocity a test assigns
        // while the hand still counts as holding it.
        f.Scene.Destroy(f.Hand.heldJoint);
        f.Hand.heldJoint = null;
        var tracker = f.Hand.velocityTracker!;
        // Leaves no pause in force, so the first UpdateThrowing already records a sample.
        tracker.disableSeconds = 0f;
        box.body!.Drag = 0f;
        box.body.AngularDrag = 0f;
        return (f, box, tracker);
    }

    [Fact]
    public void Each_sample_is_the_held_velocity_the_step_just_produced_not_the_one_before_it()
    {
        // A hand swinging faster every step: sampled before the simulation, the newest sample would be the previous
        // step's velocity and every throw would lag the hand.
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        f.Step();
        f.Hold(box);
        var tracker = f.Hand.velocityTracker!;
        tracker.disableSeconds = 0f;
        f.Step(10);

        var speed = 0f;
        for (var i = 0; i < 20; i++)
        {
            // The target gains 0.05 m/s each step and reaches 1 m/s, so two successive samples
            // should differ and a sample one step late would show.
            speed += 0.05f;
            f.Follow.Position += new Vector3(speed / 90f, 0f, 0f);
            f.Step();
            Assert.NotEmpty(tracker.m_ThrowVelocityList);
            // The newest sample is the last entry, and it must equal the velocity the body has
            // after the step.
            Assert.Equal(box.body!.Velocity, tracker.m_ThrowVelocityList[^1].velocity);
        }
    }

    [Fact]
    public void With_no_samples_the_throw_is_the_body_velocity()
    {
        var (_, box, tracker) = Holding();
        box.body!.Velocity = new Vector3(1f, 2f, 3f);

        Assert.Empty(tracker.m_ThrowVelocityList);
        // An empty history falls back on the velocity the body has right now.
        Assert.Equal(new Vector3(1f, 2f, 3f), tracker.ThrowVelocity());
    }

    [Fact]
    public void Samples_older_than_the_expire_time_never_enter_the_mean()
    {
        var (f, box, tracker) = Holding();

        // 0.2 s at 1 m/s, then 3 steps (1/30 s) at 4 m/s: only samples younger than 0.15 s count.
        box.body!.Velocity = Vector3.UnitX;
        for (var i = 0; i < 18; i++)
        {
            tracker.UpdateThrowing();
            f.Step();
            box.body.Velocity = Vector3.UnitX;
        }

        for (var i = 0; i < 3; i++)
        {
            box.body.Velocity = 4f * Vector3.UnitX;
            tracker.UpdateThrowing();
            f.Step();
        }

        // One step of 1/90 s is added because the scene has advanced once since the last
        // UpdateThrowing.
        Assert.All(tracker.m_ThrowVelocityList, s => Assert.True(f.Host.Time.RealTime - s.time < 0.15f + 1f / 90f));
        var expectedCount = tracker.m_ThrowVelocityList.Count;
        // Three samples at 4 m/s and the rest at 1. With 13 kept, the mean is (12 + 10) / 13,
        // about 1.69. The count is read from the list, since whether a sample right at the limit
        // survives depends on rounding.
        var expected = (3f * 4f + (expectedCount - 3)) / expectedCount;
        Assert.Equal(expected, tracker.ThrowVelocity().X, 4);
        // Of the 21 samples taken, fewer than 15 fit into 0.15 s at 90 steps a second.
        Assert.True(expectedCount < 15);
    }

    [Theory]
    [InlineData(4f, 1f)]     // √4 × 0.5
    [InlineData(1f, 0.5f)]
    public void The_angular_throw_scales_with_the_root_of_the_hands_throw_power(float handPower, float factor)
    {
        var (_, box, tracker) = Holding();
        tracker.hand.throwPower = handPower;
        box.body!.AngularVelocity = new Vector3(0f, 2f, 0f);
        tracker.UpdateThrowing();

        // The spin of 2 is scaled by half the root of the power: power 4 leaves it at 2, power 1
        // gives 1.
        Assert.Equal(2f * factor, tracker.ThrowAngularVelocity().Y, 4);
    }

    [Fact]
    public void The_throw_multiplies_by_the_grabbables_power_and_a_release_applies_its_square()
    {
        var (_, box, tracker) = Holding();
        box.throwPower = 2f;
        box.body!.Velocity = Vector3.UnitZ;
        tracker.UpdateThrowing();
        Assert.Equal(2f, tracker.ThrowVelocity().Z, 4);

        // Stopping the body proves that the release uses the recorded sample: 1 m/s times 2 in
        // ThrowVelocity, times 2 again in HandRelease, makes 4.
        box.body.Velocity = Vector3.Zero;
        tracker.hand.holdingObj!.HandRelease((Hand)tracker.hand);

        Assert.Equal(4f, box.body.Velocity.Z, 4);
    }

    [Fact]
    public void After_a_release_sampling_stays_off_for_the_expire_time()
    {
        var (f, box, tracker) = Holding();
        var hand = f.Hand;
        hand.Release();
        f.Step();
        f.Hold(box);
        box.body!.Velocity = Vector3.UnitX;

        tracker.UpdateThrowing();
        // The new hold does not lift the pause that the release started.
        Assert.Empty(tracker.m_ThrowVelocityList);

        // Together with the step before the hold this makes 15 steps, about 0.167 s, which is past
        // the 0.15 s pause. Stepping adds no samples here, so only the explicit call can account
        // for the single entry.
        f.Step(14);
        tracker.UpdateThrowing();
        Assert.Single(tracker.m_ThrowVelocityList);
    }

    [Fact]
    public void Nothing_held_or_a_running_grab_throws_nothing_and_empties_the_history()
    {
        var (f, box, tracker) = Holding();
        box.body!.Velocity = Vector3.UnitX;
        tracker.UpdateThrowing();
        // Set by hand to stand for a grab in progress while the box is still held.
        f.Hand.grabbing = true;

        // The throw is zero although a sample is still in the list; the next UpdateThrowing is
        // what empties it.
        Assert.Equal(Vector3.Zero, tracker.ThrowVelocity());
        tracker.UpdateThrowing();
        Assert.Empty(tracker.m_ThrowVelocityList);
    }
}
