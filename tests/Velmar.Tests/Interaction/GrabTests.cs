/*
 * Takes a hand through whole grabs and releases in a stepped scene and checks the joint, the list
 * of holders, the poses and the velocities that result. Each test loads a HandFixture scene and
 * lets it run ten steps before the first grab. The load callback assigns the objects to captured
 * locals, so these can be used only once Load has returned. Follow is the hand's target, and
 * moving it is how a test swings or lifts what is held.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>The grab routine in its three styles, the fitted fingers, two-handed holds and the throw on release.</summary>
public sealed class GrabTests
{
    private const float BallRadius = 0.045f;
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);
    /// <summary>
    /// 0.12 m ahead of the hand along +Z, which puts the ball's near surface 0.075 m from the
    /// hand's position.
    /// </summary>
    private static readonly Vector3 BallAt = new(0f, 1f, 0.12f);

    [Theory]
    [InlineData(GrabType.HandToGrabbable)]
    [InlineData(GrabType.GrabbableToHand)]
    [InlineData(GrabType.InstantGrab)]
    public void Each_style_closes_the_hand_on_the_ball_and_joins_them(GrabType style)
    {
        Grabbable ball = null!;
        var f = new HandFixture().Load(HandAt, s => ball = Ball(s, BallAt), h => h.grabType = style);
        f.Step(10);

        // A pulled object flies without gravity and gets it back in the hand.
        ball.body!.UseGravity = style == GrabType.GrabbableToHand;
        f.Hand.Grab();
        // Returns 0 when the hand has already closed inside the Grab call, which the instant style
        // relies on below; 60 frames is the limit for the animated styles.
        var frames = f.Host.RunUntil(() => f.Hand.grabbed, 60);

        Assert.True(f.Hand.grabbed);
        Assert.False(f.Hand.grabbing);
        Assert.Equal([f.Hand], ball.heldBy);
        var joint = Assert.IsType<FixedJoint>(f.Hand.heldJoint);
        Assert.Same(ball.body, joint.ConnectedBody);
        // In the other two styles gravity was off before the grab and must still be off.
        Assert.Equal(style == GrabType.GrabbableToHand, ball.body.UseGravity);

        // The palm rests on the ball's surface, wherever the style brought them together.
        var palm = f.Hand.palmTransform!;
        // Palm to ball centre must equal the radius to within 4 mm, so between 0.041 and 0.049 m.
        Assert.InRange(Vector3.Distance(palm.Position, ball.Transform.Position), BallRadius - 0.004f, BallRadius + 0.004f);
        switch (style)
        {
            case GrabType.InstantGrab:
                Assert.Equal(0, frames);
                break;
            case GrabType.HandToGrabbable:
                Assert.True(frames > 3, $"animated over {frames} frames");
                // Comparing with the start position shows which side travelled: here the ball has
                // stayed within 1 cm of where it was placed.
                Assert.True(Vector3.Distance(BallAt, ball.Transform.Position) < 0.01f, "the hand went to the ball");
                break;
            case GrabType.GrabbableToHand:
                Assert.True(frames > 3, $"animated over {frames} frames");
                Assert.True(Vector3.Distance(HandAt, f.Hand.Transform.Position) < 0.01f, "the ball came to the hand");
                break;
        }
    }

    [Fact]
    public void Fitted_fingers_stop_where_their_tips_meet_the_surface()
    {
        Grabbable ball = null!;
        var f = new HandFixture().Load(HandAt, s => ball = Ball(s, BallAt));
        f.Step(10);

        f.GrabAndHold();

        foreach (var finger in f.Hand.fingers)
        {
            // The range leaves out bends near 0 and 1, so a finger left at either extreme fails
            // even if its tip happens to be close to the ball.
            Assert.InRange(finger.GetLastHitBend(), 0.05f, 0.95f);
            var gap = Vector3.Distance(finger.tip!.Position, ball.Transform.Position) - BallRadius;
            // The tip may sink in by a fifth of its own radius or stand off by one whole radius.
            Assert.InRange(gap, -0.2f * finger.tipRadius, finger.tipRadius);
            Assert.Equal(finger.GetLastHitBend(), finger.bend);
        }
    }

    [Fact]
    public void Gravity_comes_back_to_an_object_destroyed_while_it_was_pulled_in()
    {
        Grabbable ball = null!;
        var f = new HandFixture().Load(HandAt, s => ball = Ball(s, BallAt), h => h.grabType = GrabType.GrabbableToHand);
        f.Step(10);
        var body = ball.body!;
        // Gravity has to be on beforehand, otherwise the false seen during the pull and the true
        // seen at the end would prove nothing.
        body.UseGravity = true;
        f.Hand.Grab();
        // Two frames keep the pull unfinished: from these same positions the style needs more than
        // three.
        f.Step(2);
        Assert.False(body.UseGravity);

        // The body lives on as a plain object: only the grabbable goes.
        f.Scene.Destroy(ball);
        f.Step(30);

        Assert.True(body.UseGravity);
        Assert.Null(f.Hand.holdingObj);
        Assert.False(f.Hand.grabbing);
        Assert.Null(f.Hand.heldJoint);
    }

    [Fact]
    public void Two_hands_hold_one_object_and_only_the_last_release_throws()
    {
        Grabbable plank = null!;
        Hand second = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            plank = HandFixture.Box(s, "Plank", new Vector3(0.15f, 1f, 0.07f));
            // Six times the width along X lets one box reach in front of both hands, at x = 0 and
            // x = 0.3.
            plank.Transform.LocalScale = new Vector3(6f, 1f, 1f);
            second = HandFixture.BuildHand(s, left: true, new Vector3(0.3f, 1f, 0f));
        });
        f.Step(10);
        f.GrabAndHold();
        second.Grab();
        f.Host.RunUntil(() => second.grabbed, 60);

        Assert.Equal([f.Hand, second], plank.heldBy);
        // The hand that joins second gets a joint that bears 250 more than the first one's.
        Assert.Equal(f.Hand.heldJoint!.BreakForce + 250f, second.heldJoint!.BreakForce, 3);

        // Both targets rise by 5 cm, so the plank is being moved when the first hand lets go and a
        // throw at that moment would show in its velocity.
        f.Follow.Position += new Vector3(0f, 0.05f, 0f);
        second.follow!.Position += new Vector3(0f, 0.05f, 0f);
        f.Step(5);
        var before = plank.body!.Velocity;
        f.Hand.Release();
        // Exact equality: while the second hand still holds, the first release must leave the
        // velocity untouched.
        Assert.Equal(before, plank.body.Velocity);
        Assert.Equal([second], plank.heldBy);

        second.Release();
        Assert.Empty(plank.heldBy);
        Assert.Equal(second.lastHoldingObj, plank);
    }

    [Fact]
    public void A_single_hand_object_changes_hands_when_the_second_hand_has_closed_on_it()
    {
        Grabbable box = null!;
        Hand second = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            box = HandFixture.Box(s, "Box", new Vector3(0.12f, 1f, 0.07f));
            second = HandFixture.BuildHand(s, left: true, new Vector3(0.25f, 1f, -0.05f));
        });
        box.singleHandOnly = true;
        f.Step(10);
        f.Hold(box);

        // The search is run for its hit, which the explicit Grab overload takes; a zero result
        // would mean the box was not found and the rest of the test had no valid input.
        Assert.NotEqual(Vector3.Zero, second.HandClosestHit(out var hit, out _, second.reachDistance, ~second.handLayers, box));
        second.Grab(hit, box, GrabType.HandToGrabbable);
        // Three steps in, the second hand is still closing and the first must remain the only
        // holder; the change happens when the second hand has grabbed, not when it starts.
        f.Step(3);
        Assert.True(second.grabbing);
        Assert.Equal([f.Hand], box.heldBy);

        f.Host.RunUntil(() => second.grabbed, 60);
        Assert.Equal([second], box.heldBy);
        Assert.Null(f.Hand.holdingObj);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 4f)]
    public void A_release_throws_with_the_mean_recent_velocity_times_the_throw_power_squared(float throwPower, float factor)
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.1f), mass: 0.3f));
        f.Step(10);
        f.GrabAndHold();
        box.throwPower = throwPower;

        // A steady swing at 1.5 m/s along +X, long past the 0.15 s the history keeps.
        const float speed = 1.5f;
        for (var i = 0; i < 45; i++)
        {
            // At 90 steps a second this is 1/60 m per step, so 45 steps last 0.5 s and cover 0.75
            // m.
            f.Follow.Position += new Vector3(speed / 90f, 0f, 0f);
            f.Step();
        }

        // Read while the box is still held. ThrowVelocity already includes the throw power once
        // and the release applies it again: with power 2, a swing of 1.5 m/s gives 3 here, 6 as
        // expected and 6 on the body.
        var expected = f.Hand.ThrowVelocity() * throwPower;
        f.Hand.Release();

        var thrown = box.body!.Velocity;
        Assert.Equal(expected, thrown);
        Assert.InRange(thrown.X, speed * factor * 0.9f, speed * factor * 1.1f);
        Assert.True(MathF.Abs(thrown.Y) + MathF.Abs(thrown.Z) < 0.1f * speed * factor, $"thrown along the swing: {thrown}");
    }

    internal static Grabbable Ball(Scene scene, Vector3 at, string name = "Ball")
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<SphereCollider>().Radius = BallRadius;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 0.3f;
        // Without gravity the ball stays at the given point until a hand reaches it.
        body.UseGravity = false;
        return obj.AddComponent<Grabbable>();
    }
}
