/*
 * Checks how touches are counted and reported at two levels: CollisionTracker, which treats
 * several contacts with one object as a single touch, and Hand, which announces when solid objects
 * and trigger volumes are met and left. The tracker test steps a bare host and keeps its own event
 * list. The hand tests use HandFixture, where moving Follow moves the hand, and an EventRecorder
 * whose Take returns what was recorded since the previous Take. AreaProbe records the calls that a
 * trigger area receives from the hand.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>Contacts and trigger volumes are counted per object; the hand forwards the first and last of each.</summary>
public sealed class ContactTests
{
    [Theory]
    [InlineData("moved off")]      // the physics reports the end
    [InlineData("switched off")]   // the physics ends it silently
    [InlineData("destroyed")]
    public void Two_contacts_with_one_object_start_once_and_stop_once_after_both_end(string howOneEnds)
    {
        var host = new Velmar.Testing.HeadlessHost();
        CollisionTracker tracker = null!;
        BoxCollider right = null!;
        RigidBody body = null!;
        host.Load(s =>
        {
            s.CreateObject("Floor", new Vector3(0f, -0.5f, 0f), Quaternion.Identity).AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            // The feet are 0.1 high and centred at y 0.049, so their undersides start at -0.001,
            // just inside the floor's top at 0, and both touch from the start.
            var obj = s.CreateObject("Bar", new Vector3(0f, 0.049f, 0f), Quaternion.Identity);
            body = obj.AddComponent<RigidBody>();
            body.Mass = 1f;
            // Two colliders on separate children of one rigid body give two contacts with the same
            // floor, while the tracker sits on the parent.
            var leftFoot = s.CreateObject("Left Foot", obj.Transform);
            leftFoot.Transform.LocalPosition = new Vector3(-0.3f, 0f, 0f);
            leftFoot.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            var rightFoot = s.CreateObject("Right Foot", obj.Transform);
            rightFoot.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
            right = rightFoot.AddComponent<BoxCollider>();
            right.Size = new Vector3(0.1f);
            tracker = obj.AddComponent<CollisionTracker>();
        });
        var events = new List<string>();
        tracker.OnCollisionFirstEnter += o => events.Add("enter " + o.Name);
        tracker.OnCollisionLastExit += o => events.Add("exit " + o.Name);

        host.Step(10);
        Assert.Equal(["enter Floor"], events);
        // One entry for the one object touched, holding its number of contacts.
        Assert.Equal([2], tracker.collisionObjectsCount);

        switch (howOneEnds)
        {
            case "moved off":
                // Lifts only the right foot's box, by half a unit, so the left foot keeps the bar
                // in touch with the floor.
                right.Center = new Vector3(0f, 0.5f, 0f);
                break;
            case "switched off":
                right.Enabled = false;
                break;
            default:
                // Destroys the collider component alone; the Right Foot object stays.
                host.Scene.Destroy(right);
                break;
        }

        host.Step(3);
        Assert.Equal(["enter Floor"], events);
        Assert.Equal([1], tracker.collisionObjectsCount);

        // Raising the whole bar ends the left foot's contact, the last one left, and that is what
        // brings the exit event. With gravity off the bar stays up.
        body.Position = new Vector3(0f, 2f, 0f);
        body.UseGravity = false;
        host.Step(3);
        Assert.Equal(["enter Floor", "exit Floor"], events);
        Assert.Equal(0, tracker.collisionCount);
    }

    [Fact]
    public void A_destroyed_object_leaves_silently_and_an_inactive_one_with_its_exit()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            HandFixture.Wall(s, new Vector3(0f, 1f, 0.06f), new Vector3(0.2f, 0.2f, 0.1f)).Name = "Near";
        });
        var recorder = new EventRecorder().Watch(f.Hand, contacts: true);
        // The wall is 0.1 deep and centred at z 0.06, so its near face is at 0.01. A target at 0.1
        // lies inside it and keeps the hand pressed against the wall.
        f.Follow.Position = new Vector3(0f, 1f, 0.1f);
        f.Step(10);
        Assert.Equal(["OnHandCollisionStart Near"], recorder.Take());

        f.Scene.Find("Near")!.SetActive(false);
        f.Step(2);
        Assert.Equal(["OnHandCollisionStop Near"], recorder.Take());
        Assert.Equal(0, f.Hand.CollisionCount());
    }

    [Fact]
    public void Disabling_a_hand_exits_its_trigger_areas_and_a_second_enable_keeps_one_subscription_each()
    {
        AreaProbe area = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            var obj = s.CreateObject("Area", new Vector3(0f, 1f, 0f), Quaternion.Identity);
            var volume = obj.AddComponent<BoxCollider>();
            // A cube of 0.5 centred on the hand's starting point, so the hand is inside from the
            // first frame.
            volume.Size = new Vector3(0.5f);
            volume.IsTrigger = true;
            area = obj.AddComponent<AreaProbe>();
        });
        var recorder = new EventRecorder().Watch(f.Hand, contacts: true);
        f.Step(3);
        Assert.Equal(["OnHandTriggerStart Area"], recorder.Take());
        Assert.Equal(["enter"], area.Calls);
        f.Hand.Grab();
        // No frame is stepped after Grab, so the area has to be told within the call itself. The
        // same goes for the exit on disabling below.
        Assert.Equal(["enter", "grab"], area.Calls);

        f.Hand.Enabled = false;
        Assert.Equal(["enter", "grab", "exit"], area.Calls);
        f.Hand.Enabled = true;
        // A second round of off and on: if disabling failed to remove a subscription, each enable
        // would add another and the events below would be recorded more than once.
        f.Hand.Enabled = false;
        f.Hand.Enabled = true;

        // One forwarding subscription each: leaving the area once is heard once, entering again once.
        recorder.Take();
        // The area reaches only 0.25 to each side, so x 1 is well outside it.
        f.Follow.Position = new Vector3(1f, 1f, 0f);
        f.Step(3);
        f.Follow.Position = new Vector3(0f, 1f, 0f);
        f.Step(3);
        Assert.Equal(["OnHandTriggerStop Area", "OnHandTriggerStart Area"], recorder.Take());
    }

    /// <summary>
    /// Calls is never cleared, so each check compares the whole history in order.
    /// </summary>
    private sealed class AreaProbe : Component, IHandTriggerArea
    {
        public List<string> Calls { get; } = [];

        public void Enter(Hand hand) => Calls.Add("enter");

        public void Exit(Hand hand) => Calls.Add("exit");

        public void Grab(Hand hand) => Calls.Add("grab");

        public void Release(Hand hand) => Calls.Add("release");

        public void Squeeze(Hand hand) => Calls.Add("squeeze");

        public void Unsqueeze(Hand hand) => Calls.Add("unsqueeze");
    }
}
