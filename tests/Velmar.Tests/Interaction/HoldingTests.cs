/*
 * Checks what ties an object to a hand and what is undone when the tie ends by release, overload
 * or destruction. Most tests load a box close to the palm, step once and attach it with Hold, then
 * inspect both sides of the bond: holdingObj and heldJoint on the hand, heldBy on the object. The
 * two sides must agree after each ending. The last test holds nothing and times the highlight
 * searches of two hands by counting physics steps.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>Holding: joints, two-handed holds, breaks, destruction and the highlight timing of two hands.</summary>
public sealed class HoldingTests
{
    [Fact]
    public void A_second_hand_gets_a_stronger_joint_and_both_drive_with_a_capped_error()
    {
        Grabbable box = null!;
        Hand second = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f));
            second = HandFixture.BuildHand(s, left: true, new Vector3(0.1f, 1f, 0f));
        });
        f.Step();
        f.Hold(box);
        // Passing the current poses of the hand and the box joins the second hand directly,
        // without going through Grab.
        second.CreateGrabConnection(box, second.Transform.Position, second.Transform.Rotation, box.Transform.Position, box.Transform.Rotation, true);

        var first = f.Hand.heldJoint!.BreakForce;
        Assert.Equal(first + 250f, second.heldJoint!.BreakForce, 3);
        Assert.Equal([f.Hand, second], box.heldBy);

        // 0.3 m of error drives as 0.05 m, and the contact easing is skipped.
        f.Follow.Position = f.Hand.Transform.Position + new Vector3(0.3f, 0f, 0f);
        // Called directly instead of through a step, so the velocity is read before the simulation
        // can alter it.
        f.Hand.MoveTo();
        // 0.05 × 80 gives 4 m/s; the uncapped error of 0.3 would have asked for 24.
        Assert.Equal(0.05f * 80f, f.Body.Velocity.X, 3);
    }

    [Fact]
    public void A_joint_that_breaks_under_load_releases_the_object()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f), mass: 20f));
        f.Step();
        // Lowered before Hold makes the joint, so that the sudden 0.3 m pull on a 20 kg box is
        // enough to break it.
        box.jointBreakForce = 1f;
        f.Hold(box);
        // A counter and not a flag, because a break reported twice would also be wrong.
        var breaks = 0;
        f.Hand.OnGrabJointBreak += (_, _) => breaks++;

        f.Follow.Position += new Vector3(0.3f, 0f, 0f);
        f.Step(10);

        Assert.Equal(1, breaks);
        Assert.Null(f.Hand.holdingObj);
        Assert.Null(f.Hand.heldJoint);
        Assert.Empty(box.heldBy);
        // Searches the whole scene: a cleared heldJoint field alone would not show that no other
        // joint is still attached to the box.
        Assert.DoesNotContain(f.Scene.FindComponents<FixedJoint>(), j => j.ConnectedBody == box.body);
    }

    [Fact]
    public void Destroying_a_held_grabbable_releases_it_by_force()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        f.Step();
        f.Hold(box);
        var forced = false;
        box.OnReleaseEvent += (_, g) => forced = g!.wasForceReleased;

        box.DoDestroy();
        // The steps let the destruction run its course before the hand is inspected.
        f.Step(5);

        Assert.True(forced);
        Assert.Null(f.Hand.holdingObj);
        // Asks whether the joint still exists; the field itself may or may not be null.
        Assert.False(f.Hand.heldJoint.Exists());
        Assert.Empty(f.VelmarErrors);
    }

    [Fact]
    public void A_destroyed_hand_lets_go_and_takes_its_helper_nodes_with_it()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        f.Step();
        f.Hold(box);
        // Collected beforehand so that the nodes can still be checked once the hand that refers to
        // them is gone.
        var nodes = new[] { f.Hand.moveTo!, f.Hand.grabPoint!, f.Hand.grabPosition! };

        f.Scene.Destroy(f.Hand.SceneObject);
        f.Step();

        Assert.Empty(box.heldBy);
        // The box outlives the hand, so its collision tracking has to be switched off as in a
        // normal release.
        Assert.False(box.collisionTracker.Enabled);
        Assert.All(nodes, n => Assert.False(n.Exists()));
    }

    [Fact]
    public void TryGrab_brings_a_far_object_onto_the_palm_and_holds_it()
    {
        Grabbable box = null!;
        // About 2.24 m from the hand, far more than the centimetres at which the other tests hold
        // a box.
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(1f, 1f, 2f)));
        f.Step();

        f.Hand.TryGrab(box);

        // No step lies between the call and the checks, so the hold must be complete when TryGrab
        // returns.
        Assert.Same(box, f.Hand.holdingObj);
        Assert.Equal([f.Hand], box.heldBy);
        var palm = f.Hand.palmTransform!;
        // Distance from palm to box centre along the palm's forward axis, less 0.05 for half the
        // box: 0 means the face touches the palm.
        var gap = Vector3.Dot(box.Transform.Position - palm.Position, palm.Forward) - 0.05f;
        Assert.InRange(gap, -0.01f, 0.02f);
    }

    [Fact]
    public void A_released_object_goes_back_to_its_parent_and_body_settings()
    {
        Grabbable box = null!;
        Transform shelf = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            shelf = s.CreateObject("Shelf").Transform;
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f));
            box.Transform.SetParent(shelf);
            // Parent and interpolation are given values that differ from those used during a hold,
            // so the checks after the release can tell a restored setting from one left as it was.
            box.GetComponent<RigidBody>()!.Interpolation = RigidBodyInterpolation.Interpolate;
        });
        f.Step();
        f.Hold(box);
        // A held box becomes a sibling of the hand and not its child.
        Assert.Equal(f.Hand.Transform.Parent, box.Transform.Parent);
        Assert.Equal(RigidBodyInterpolation.None, box.body!.Interpolation);
        Assert.True(box.collisionTracker.Enabled);

        f.Hand.Release();

        Assert.Same(shelf, box.Transform.Parent);
        Assert.Equal(RigidBodyInterpolation.Interpolate, box.body.Interpolation);
        Assert.Equal(CollisionDetectionMode.Discrete, box.body.CollisionDetectionMode);
        Assert.False(box.collisionTracker.Enabled);
        Assert.Same(f.Hand, box.lastHeldBy);
    }

    [Fact]
    public void The_left_hand_searches_half_a_period_after_the_right_and_both_every_four_steps()
    {
        Hand left = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            HandFixture.Box(s, "Right Box", new Vector3(0f, 1f, 0.1f));
            // Half a metre to the side, so that each hand finds a box of its own.
            HandFixture.Box(s, "Left Box", new Vector3(0.5f, 1f, 0.1f));
            left = HandFixture.BuildHand(s, left: true, new Vector3(0.5f, 1f, 0f));
        });
        var found = new List<(long Step, bool Left)>();
        foreach (var hand in new[] { f.Hand, left })
        {
            // Each find is dropped at once, so every search of the hand finds its box again.
            hand.OnHighlight += (h, g) =>
            {
                found.Add((f.Host.Time.PhysicsStepCount, h.left));
                h.lookingAtObj = null;
                g!.Unhighlight(h);
            };
        }

        f.Step(20);

        var rightSteps = found.Where(e => !e.Left).Select(e => e.Step).ToArray();
        var leftSteps = found.Where(e => e.Left).Select(e => e.Step).ToArray();
        // Twenty steps with a search every four leave room for about five finds per hand; the
        // minimum keeps the pair checks below from passing on nearly empty lists.
        Assert.True(rightSteps.Length >= 4 && leftSteps.Length >= 4);

        // The first search runs at the first frame, before its physics step; from then on one every four frames.
        Assert.All(rightSteps.Skip(1).Zip(rightSteps.Skip(2)), p => Assert.Equal(4, p.Second - p.First));
        Assert.All(leftSteps.Zip(leftSteps.Skip(1)), p => Assert.Equal(4, p.Second - p.First));
        // Two steps is half of the four-step period. The second find of each hand is compared
        // because the right hand's first one falls outside the rhythm.
        Assert.Equal(2, leftSteps[1] - rightSteps[1]);
    }
}
