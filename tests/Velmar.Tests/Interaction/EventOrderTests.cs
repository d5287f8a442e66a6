/*
 * Pins down the order in which a Hand and a Grabbable raise their events, and the rules around it:
 * which hand may take an object, what a GrabLock holds back, what force overrides, and how the
 * highlight passes on. The tests put a box in front of a hand built by HandFixture, step until the
 * hand has found it, then drive the hand or move the objects. EventRecorder merges the events of
 * everything it watches into one list, and Take returns those since the previous Take, so set-up
 * events have to be taken before the action under test.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>Every hand and grabbable event fires in the framework's fixed order.</summary>
public sealed class EventOrderTests
{
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);
    private static readonly Vector3 InFront = new(0f, 1f, 0.1f);

    /// <summary>
    /// Entries starting with "Box." are raised by the grabbable; the others come from the hand,
    /// with the object's name after them. Each key must have an arm in the switch of
    /// Events_fire_in_order, or no operation runs and nothing is recorded.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        {
            "grab", [
                "OnTriggerGrab", "OnBeforeGrabbed Box", "Box.OnBeforeGrabEvent", "Box.onUnhighlight", "Box.OnUnhighlightEvent",
                "OnGrabbed Box", "Box.onGrab", "Box.OnGrabEvent",
            ]
        },
        {
            "release", [
                "OnTriggerRelease", "OnBeforeReleased Box", "Box.OnReleaseEvent", "Box.onRelease", "OnHeldConnectionBreak Box", "OnReleased Box",
            ]
        },
        {
            "forced release", [
                "OnForcedRelease Box", "OnTriggerRelease", "OnBeforeReleased Box", "Box.OnReleaseEvent", "Box.onRelease",
                "OnHeldConnectionBreak Box", "OnReleased Box",
            ]
        },
        { "squeeze", ["OnSqueezed Box", "Box.OnSqueezeEvent", "Box.onSqueeze"] },
        { "unsqueeze", ["OnUnsqueezed Box", "Box.OnUnsqueezeEvent", "Box.onUnsqueeze"] },
        {
            "release while squeezing", [
                "OnTriggerRelease", "OnBeforeReleased Box", "Box.OnReleaseEvent", "Box.onRelease", "OnHeldConnectionBreak Box", "OnReleased Box",
                "Box.OnUnsqueezeEvent", "Box.onUnsqueeze",
            ]
        },
        {
            "joint break, one hand", [
                "OnGrabJointBreak Box", "OnTriggerRelease", "OnBeforeReleased Box", "Box.OnReleaseEvent", "Box.onRelease",
                "OnHeldConnectionBreak Box", "OnReleased Box",
            ]
        },
        {
            "joint break, pullApartBreakOnly off", [
                "OnGrabJointBreak Box", "Box.OnJointBreakEvent", "Box.OnJointBreak", "OnTriggerRelease", "OnBeforeReleased Box",
                "Box.OnReleaseEvent", "Box.onRelease", "OnHeldConnectionBreak Box", "OnReleased Box",
            ]
        },
        { "grab-locked release", ["OnTriggerRelease"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Events_fire_in_order(string operation, string[] expected)
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s => box = HandFixture.Box(s, "Box", InFront));
        f.Step(10);
        var recorder = new EventRecorder().Watch(f.Hand).Watch(box);
        Assert.Same(box, f.Hand.lookingAtObj);
        // The "grab" case starts empty-handed because the grab is what it records; every other
        // case starts with the box held.
        if (operation != "grab")
        {
            f.GrabAndHold();
            Assert.True(f.Hand.grabbed);
        }

        // Drops the events of the set-up, so the comparison starts at the operation itself.
        recorder.Take();
        switch (operation)
        {
            case "grab":
                f.GrabAndHold();
                break;
            case "release":
                f.Hand.Release();
                break;
            case "forced release":
                f.Hand.ForceReleaseGrab();
                break;
            case "squeeze":
                f.Hand.Squeeze();
                break;
            case "unsqueeze":
                f.Hand.Squeeze();
                // Drops the squeeze events, leaving only what Unsqueeze raises.
                recorder.Take();
                f.Hand.Unsqueeze();
                break;
            case "release while squeezing":
                f.Hand.Squeeze();
                recorder.Take();
                // Unsqueeze is not called: the release ends the squeeze, and the box's own
                // unsqueeze events come after OnReleased, with none from the hand.
                f.Hand.Release();
                break;
            case "joint break, one hand":
            case "joint break, pullApartBreakOnly off":
                // With the flag on, a break in one hand raises only the hand's break event. With
                // it off, the box's two joint break events follow as well.
                box.pullApartBreakOnly = operation == "joint break, one hand";
                // Keeps the freed hand from highlighting the box again in the same step, which
                // would add events to the list.
                f.Hand.usingHighlight = false;
                // Removing the joint stands in for a physical break, and the step gives the hand a
                // frame to notice that it is gone.
                f.Scene.Destroy(f.Hand.heldJoint);
                f.Step();
                break;
            case "grab-locked release":
                box.SceneObject.AddComponent<GrabLock>();
                f.Hand.Release();
                // The lock lets the trigger event through but stops the release, so the box is
                // still in the hand.
                Assert.Same(box, f.Hand.holdingObj);
                break;
        }

        Assert.Equal(expected, recorder.Take());
    }

    [Fact]
    public void A_grab_locked_object_goes_only_by_force_and_a_grab_presses_the_lock()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s => box = HandFixture.Box(s, "Box", InFront));
        f.Step(10);
        f.GrabAndHold();
        // Added after the first grab, so that grab does not count as a press.
        var grabLock = box.SceneObject.AddComponent<GrabLock>();
        var pressed = 0;
        grabLock.OnGrabPressed.AddListener(() => pressed++);

        // Grabbing while already holding the box presses the lock, and the release after it is
        // refused, which gives one press and a box still held.
        f.Hand.Grab();
        f.Hand.Release();
        Assert.Equal(1, pressed);
        Assert.Same(box, f.Hand.holdingObj);

        // Unlike Release, this lets the box go in spite of the lock.
        f.Hand.ReleaseGrabLock();
        Assert.Null(f.Hand.holdingObj);
        Assert.Empty(box.heldBy);
    }

    [Fact]
    public void A_forced_release_throws_nothing_and_keeps_the_throw_power()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s => box = HandFixture.Box(s, "Box", InFront));
        f.Step(10);
        f.GrabAndHold();
        box.throwPower = 2f;
        f.Follow.Position += new Vector3(0.2f, 0f, 0f);
        f.Step(3);
        // Confirms that an ordinary release would have thrown the box; otherwise the zero velocity
        // below would prove nothing.
        Assert.NotEqual(Vector3.Zero, f.Hand.ThrowVelocity());

        f.Hand.ForceReleaseGrab();

        Assert.Equal(Vector3.Zero, box.body!.Velocity);
        // The release must not throw, but it also must not leave the box with a changed power for
        // later throws.
        Assert.Equal(2f, box.throwPower);
        Assert.True(box.wasForceReleased);
    }

    [Fact]
    public void Highlight_moves_from_one_grabbable_to_the_next_with_the_old_one_ended_first()
    {
        Grabbable a = null!;
        Grabbable b = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            a = Shown(HandFixture.Box(s, "A", InFront));
            // Two units away and out of the hand's reach, so A is highlighted first.
            b = Shown(HandFixture.Box(s, "B", new Vector3(0f, 1f, 2f)));
        }, hand => hand.defaultHighlight = new Material("Glow", Color.Yellow));
        f.Step(10);
        Assert.True(a.highlightObj.Exists());
        var recorder = new EventRecorder().Watch(f.Hand).Watch(a).Watch(b);
        var copiesAtOnce = 0;
        // Sampled inside B's highlight event: 1 means A's copy was already gone, 2 that both
        // existed at once. A 0 would mean that the event never came.
        b.onHighlight.AddListener((_, _) => copiesAtOnce = a.highlightObj.Exists() ? 2 : 1);

        // Both boxes move between two steps, so the hand finds B where A was, with no frame in
        // which neither or both are in front.
        a.body!.Position = new Vector3(0f, 1f, 3f);
        b.body!.Position = InFront;
        f.Step(5);

        Assert.Equal(["OnStopHighlight A", "A.onUnhighlight", "A.OnUnhighlightEvent", "OnHighlight B", "B.onHighlight", "B.OnHighlightEvent"], recorder.Take());
        Assert.Equal(1, copiesAtOnce);
        Assert.True(b.highlightObj.Exists());
        Assert.False(a.highlightObj.Exists());
    }

    /// <summary>
    /// A hand passes when the type is both or names its own side; none refuses either hand.
    /// </summary>
    [Theory]
    [InlineData(HandType.both, false, true)]
    [InlineData(HandType.right, false, true)]
    [InlineData(HandType.right, true, false)]
    [InlineData(HandType.left, false, false)]
    [InlineData(HandType.left, true, true)]
    [InlineData(HandType.none, false, false)]
    [InlineData(HandType.none, true, false)]
    public void Hand_type_decides_who_may_grab_and_be_highlighted(HandType type, bool leftHand, bool allowed)
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(HandAt, s => box = HandFixture.Box(s, "Box", InFront), hand => hand.left = leftHand);
        box.handType = type;
        f.Step(10);

        Assert.Equal(allowed, f.Hand.CanGrab(box));
        // A hand that may not grab the box does not even look at it, so it offers no highlight.
        Assert.Equal(allowed, f.Hand.lookingAtObj == box);
    }

    [Fact]
    public void A_held_single_hand_object_without_swapping_refuses_a_second_hand()
    {
        Grabbable box = null!;
        Hand second = null!;
        var f = new HandFixture().Load(HandAt, s =>
        {
            box = HandFixture.Box(s, "Box", InFront);
            second = HandFixture.BuildHand(s, left: true, new Vector3(0.3f, 1f, 0f));
        });
        box.singleHandOnly = true;
        box.allowHeldSwapping = false;
        f.Step(10);
        f.GrabAndHold();

        // CanGrab answers from the current flags: the same call turns true as soon as swapping is
        // allowed, with no step between.
        Assert.False(second.CanGrab(box));
        box.allowHeldSwapping = true;
        Assert.True(second.CanGrab(box));

        // With swapping allowed the second hand takes it: the first is released by force.
        second.Grab(f.Hand.GetHighlightHit(), box, GrabType.InstantGrab);
        Assert.Equal([second], box.heldBy);
        Assert.Null(f.Hand.holdingObj);
        Assert.Same(box, second.holdingObj);
    }

    /// <summary>
    /// Gives a box a mesh and material to be highlighted with, and returns it so the call can wrap
    /// the one that builds it.
    /// </summary>
    private static Grabbable Shown(Grabbable g)
    {
        g.SceneObject.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Shared(PrimitiveShape.Cube);
        g.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Box", Color.Gray);
        return g;
    }
}
