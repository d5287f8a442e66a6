/*
 * Breaks a grab at a chosen moment and checks that neither side is left believing in a connection
 * the other has lost. One theory covers the faults: some are hooked in before the grab, some
 * strike after three steps of the animation, and one is built into the object through
 * FaultyGrabbable. After time to finish, the hand, the object and the scene's joints are each
 * examined. A second test covers an object with no rigid body.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>Whatever interrupts a grab, the hand and the object end up connected or both free, never half-joined.</summary>
public sealed class GrabFailureTests
{
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);
    /// <summary>
    /// The box is 12 cm from the hand, so the grab has a distance to cover and is still running
    /// when the mid-animation faults strike.
    /// </summary>
    private static readonly Vector3 BoxAt = new(0f, 1f, 0.12f);

    /// <summary>
    /// The flag tells whether the grab should still succeed. It is true just for the throwing
    /// before-grab listener, whose fault does not stop the grab.
    /// </summary>
    [Theory]
    [InlineData("object destroyed by a before-grab listener", false)]
    [InlineData("object destroyed mid-animation", false)]
    [InlineData("hand switched off mid-animation", false)]
    [InlineData("hand object deactivated mid-animation", false)]
    [InlineData("hand destroyed mid-animation", false)]
    [InlineData("released by a grabbed listener", false)]
    [InlineData("released by the object's grab list", false)]
    [InlineData("the object's grab step throws", false)]
    [InlineData("a before-grab listener throws", true)]
    public void An_interrupted_grab_leaves_hand_and_object_whole_or_free(string fault, bool connected)
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            box = fault == "the object's grab step throws" ? Faulty(s) : HandFixture.Box(s, "Box", BoxAt);
        });
        f.Step(10);
        var hand = f.Hand;
        // Kept apart from the box, so the joint search at the end still has a reference to compare
        // once the box is destroyed.
        var body = box.body!;
        // These faults need their listeners in place before Grab is called. The others fall
        // through here and are raised by the second switch or by the object itself.
        switch (fault)
        {
            case "object destroyed by a before-grab listener":
                hand.OnBeforeGrabbed += (_, g) => f.Scene.Destroy(g!.SceneObject);
                break;
            case "released by a grabbed listener":
                hand.OnGrabbed += (h, _) => h.Release();
                break;
            case "released by the object's grab list":
                box.onGrab.AddListener((h, _) => h.Release());
                break;
            case "a before-grab listener throws":
                hand.OnBeforeGrabbed += (_, _) => throw new InvalidOperationException("listener fault");
                break;
        }

        // As an input link calls it: inside the frame, where a listener's fault is logged and ends only that listener.
        f.Host.Do(hand.Grab);
        // Three steps bring the hand into the animation. Each timed fault first asserts grabbing,
        // so a faster grab would fail loudly and not test the wrong moment.
        f.Step(3);
        switch (fault)
        {
            case "object destroyed mid-animation":
                Assert.True(hand.grabbing);
                f.Scene.Destroy(box.SceneObject);
                break;
            case "hand switched off mid-animation":
                Assert.True(hand.grabbing);
                hand.Enabled = false;
                break;
            case "hand object deactivated mid-animation":
                Assert.True(hand.grabbing);
                hand.SceneObject.SetActive(false);
                break;
            case "hand destroyed mid-animation":
                Assert.True(hand.grabbing);
                f.Scene.Destroy(hand.SceneObject);
                break;
        }

        // Long enough for an unharmed grab to complete and for a broken one to clean up.
        f.Step(60);

        // Existence is checked first, because a destroyed hand or box can still be referenced from
        // here and must count as not held.
        var held = hand.Exists() && box.Exists() && hand.holdingObj == box;
        Assert.Equal(connected, held);
        if (held)
        {
            // A successful grab has to agree on all sides: the object's list, the joint and the
            // hand's flags.
            Assert.Equal([hand], box.heldBy);
            Assert.True(hand.heldJoint.Exists());
            Assert.True(hand.grabbed);
            Assert.False(hand.grabbing);
            return;
        }

        // Hand and box are checked separately, since a fault may destroy one and leave the other,
        // which must then be free on its own.
        if (hand.Exists())
        {
            Assert.Null(hand.holdingObj);
            Assert.False(hand.grabbing);
            Assert.False(hand.grabbed);
            Assert.False(hand.heldJoint.Exists());
        }

        if (box.Exists())
        {
            Assert.Empty(box.heldBy);
            Assert.False(box.beingGrabbed);
        }

        // Looks through the whole scene and not just at heldJoint, so a joint the hand has lost
        // track of is caught too. With the body gone there is nothing left to match.
        Assert.DoesNotContain(f.Scene.FindComponents<PhysicsJoint>(), j => body.Exists() && j.ConnectedBody == body);
    }

    [Fact]
    public void A_grabbable_without_a_body_is_never_taken()
    {
        Grabbable loose = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            var obj = s.CreateObject("Loose", BoxAt, Quaternion.Identity);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            loose = obj.AddComponent<Grabbable>();
        });
        f.Step(10);

        // The refusal has to be logged once and leave no trace on either side.
        f.Hand.Grab();
        f.Step(30);

        Assert.Null(f.Hand.holdingObj);
        Assert.False(f.Hand.grabbing);
        Assert.Empty(loose.heldBy);
        Assert.Single(f.Host.Log.Errors);
    }

    private static Grabbable Faulty(Scene scene)
    {
        var obj = scene.CreateObject("Box", BoxAt, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        obj.AddComponent<RigidBody>().UseGravity = false;
        return obj.AddComponent<FaultyGrabbable>();
    }

    /// <summary>A grabbable whose grab step fails after the hand listed itself: the routine ends in an exception.</summary>
    private sealed class FaultyGrabbable : Grabbable
    {
        /// <summary>
        /// Calling the base first matters: the exception then strikes with the hand already
        /// registered, so there is state to undo. Thrown earlier, it would test far less.
        /// </summary>
        public override void OnGrab(Hand hand)
        {
            base.OnGrab(hand);
            throw new InvalidOperationException("grab step fault");
        }
    }
}
