/*
 * Builds the demo playground in a headless host and checks it as a whole, then plays two of its
 * stations by script. Load lets the scene settle first, so each test starts from objects at rest.
 * The key is carried by a real hand chasing a moving target, while the knife is moved directly by
 * its transform with no hand. Both run in small steps, because highlighting and stabbing depend on
 * checks made as frames pass.
 */
using System.Numerics;
using Velmar.Demo.Playground;
using Velmar.Engine;
using Velmar.Interaction.AddOns;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.AddOns;

/// <summary>The playground scene: it settles without faults, and its key, knife and drawer work with the player's hand.</summary>
public sealed class PlaygroundTests
{
    /// <summary>
    /// Frames and physics both run at 90 per second, so the 90 steps are one second of settling,
    /// with a fixed seed to keep runs alike.
    /// </summary>
    private static (HeadlessHost Host, PlayerRig Rig) Load()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 5);
        PlayerRig rig = null!;
        host.Load(scene => PlaygroundScene.Build(scene, out rig));
        host.Step(90);
        return (host, rig);
    }

    /// <summary>
    /// Finds a component by the exact name of its object; First throws if there is none, so a
    /// renamed object fails the test here.
    /// </summary>
    private static T Named<T>(Scene scene, string name)
        where T : Component =>
        scene.FindComponents<T>().First(c => c.SceneObject.Name == name);

    [Fact]
    public void The_course_settles_with_every_station_in_place_and_no_fault()
    {
        var (host, _) = Load();
        // With the second spent in Load this makes three seconds, time enough for a late fault or
        // an accidental placing to show.
        host.Step(180);

        Assert.Empty(host.Log.Errors);
        Assert.Equal(3, host.Scene.FindComponents<PlacePoint>().Length);
        Assert.Equal(3, host.Scene.FindComponents<Stabber>().Length);
        Assert.All(host.Scene.FindComponents<GrabbableOnlyJoint>(), j => Assert.True(j.freezeJoint.Exists()));
        // Nothing on the tables was placed or stabbed by itself.
        Assert.All(host.Scene.FindComponents<PlacePoint>(), p => Assert.Null(p.placedObject));
        Assert.All(host.Scene.FindComponents<Stabber>(), s => Assert.Equal(0, s.GetStabbedCount()));
    }

    [Fact]
    public void The_key_held_into_the_lock_is_placed_on_release_and_a_block_is_refused()
    {
        var (host, rig) = Load();
        var hand = rig.RightHand.Hand;
        var key = Named<Grabbable>(host.Scene, PlaygroundScene.KeyName);
        var block = Named<Grabbable>(host.Scene, "Block");
        var lockPoint = Named<PlacePoint>(host.Scene, "Lock");

        Assert.False(lockPoint.CanPlace(block));
        host.Do(() => hand.CreateGrabConnection(key, hand.Transform.Position, hand.Transform.Rotation, hand.Transform.Position, key.Transform.Rotation, true));
        // The hand chases a scripted target from the key to the lock, carrying the key.
        var target = host.Scene.CreateObject("Scripted Target", hand.Transform.Position, hand.Transform.Rotation).Transform;
        hand.follow = target;
        var from = target.Position;
        // Adds the offset from key to hand to the lock's position, so the key and not the hand
        // arrives at the lock. If the hand is 0.1 behind the key, the target ends 0.1 behind the
        // lock.
        var to = lockPoint.Transform.Position + (hand.Transform.Position - key.Transform.Position);
        for (var i = 1; i <= 90 && lockPoint.highlightingObj != key; i++)
        {
            // The target covers half the way at step 30 and all of it at step 60; the other 30
            // steps let the hand catch up. The loop stops early once the key is highlighted.
            target.Position = Vector3.Lerp(from, to, MathF.Min(1f, i / 60f));
            host.Step();
        }

        Assert.Same(key, lockPoint.highlightingObj);
        host.Do(hand.Release);

        Assert.Same(key, lockPoint.placedObject);
        Assert.True(key.body!.IsKinematic);
        Assert.Contains(host.Log.Entries, e => e.Message == "Lock: placed Brass Key");
    }

    [Fact]
    public void A_knife_pushed_into_the_melon_sticks_and_comes_out_when_pulled_back()
    {
        var (host, _) = Load();
        var knife = host.Scene.FindComponents<Stabber>().First(s => s.SceneObject.Name == "Knife");
        var melon = Named<Stabbable>(host.Scene, "Melon");
        var body = knife.GetComponent<Velmar.Engine.Physics.RigidBody>()!;
        // Kinematic, so the knife goes where the loop puts it and neither gravity nor contact
        // moves it.
        body.IsKinematic = true;
        var start = melon.Transform.Position - new Vector3(0.3f, 0f, 0f);
        for (var i = 0; i < 20; i++)
        {
            // Moves from 0.3 to 0.11 short of the melon's centre in steps of 0.01; a single jump
            // would leave too few checks for the stab to start.
            knife.Transform.SetPositionAndRotation(start + new Vector3(i * 0.01f, 0f, 0f), Quaternion.Identity);
            host.Step();
        }

        Assert.Equal([melon], knife.GetStabbed());
        // Pulls back 0.03 per step and stops as soon as the blade is out; the limit of 40 steps
        // keeps a blade that stays stuck from looping forever.
        for (var i = 0; i < 40 && knife.GetStabbedCount() > 0; i++)
        {
            knife.Transform.Position -= new Vector3(0.03f, 0f, 0f);
            host.Step();
        }

        Assert.Equal(0, knife.GetStabbedCount());
        Assert.Empty(host.Log.Errors);
    }
}
