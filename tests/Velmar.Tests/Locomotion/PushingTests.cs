/*
 * Checks how the hands and a held object act on the player's body: pressing into a pushable moves
 * the body back, a held object passes through it, and a release hands over part of the body's
 * velocity. The tests place a BodyHandsFixture, steer the right hand by its target, let the host
 * run and then read the feet and the player's state. HoldBox prepares the two tests that need an
 * object in the hand.
 */
using System.Numerics;
using Velmar.Rigs;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Locomotion;

public sealed class PushingTests
{
    [Theory]
    [InlineData("Pushable Wall", -3.2f, 2.5f, 1.2f, true)]
    [InlineData("Heavy Table", -3.2f, 0.25f, 0.5f, true)]
    [InlineData("Climbing Wall", -0.6f, 2f, 0.7f, false)] // not a pushable: the hand only stops at it
    public void A_hand_pressed_into_a_pushable_pushes_the_body_back(string name, float x, float face, float height, bool pushes)
    {
        var f = new BodyHandsFixture().Load(new Vector3(x, 0f, face - 0.6f));
        var host = f.Body.Host;
        var start = f.Body.Feet;
        // The target lies 0.15 m behind the face while the body stands 0.6 m in front of it, so
        // the hand cannot reach it and keeps pressing.
        host.Do(() => f.TargetAt(left: false, new Vector3(x + 0.1f, height, face + 0.15f)));
        host.RunFor(2f);

        var back = start.Z - f.Body.Feet.Z;
        Assert.Equal(pushes, f.Body.Player.IsPushing());
        if (pushes)
        {
            Assert.True(back is > 0.08f and < 0.4f, $"{name}: pushed back {back:F3} m");
            // Single also fails when the right hand has no entry or more than one, so the named
            // object must be the only thing pushed.
            Assert.Equal(name, f.Body.Player.pushRight.Keys.Single().SceneObject.Name);
        }
        else
        {
            Assert.True(MathF.Abs(back) < 0.02f, $"{name}: moved {back:F3} m");
        }
    }

    [Fact]
    public void A_held_object_passes_through_the_body_without_pushing_it_and_collides_again_after_release()
    {
        var feet = new Vector3(0f, 0f, -2f);
        var (f, box) = HoldBox(feet);
        var host = f.Body.Host;
        var player = f.Body.Player;
        var physics = host.Scene.Physics();
        var boxCollider = box.GetComponent<BoxCollider>()!;
        Assert.True(physics.GetIgnoreCollision(boxCollider, player.bodyCapsule!));
        Assert.True(physics.GetIgnoreCollision(boxCollider, player.headPhysicsFollower!.headCollider!));

        // The box is drawn right through the body's capsule and back out the other side.
        var start = f.Body.Feet;
        f.MoveControllers(new Vector3(0f, -0.2f, -0.9f), 1.5f);
        host.RunFor(0.5f);
        var drift = new Vector2(f.Body.Feet.X - start.X, f.Body.Feet.Z - start.Z).Length();
        Assert.True(drift < 0.01f, $"the body drifted {drift:F3} m");
        // The box starts 0.6 m in front of the feet and the controllers move 0.9 m back, so it
        // should end about 0.3 m behind them. Passing 0.1 m shows it went beyond the body's
        // middle.
        Assert.True(box.Transform.Position.Z < feet.Z - 0.1f, $"the box stopped at z {box.Transform.Position.Z:F2}");

        host.Do(() => f.Hand(false).Release());
        host.Step();
        Assert.False(physics.GetIgnoreCollision(boxCollider, player.bodyCapsule!));
        Assert.False(physics.GetIgnoreCollision(boxCollider, player.headPhysicsFollower!.headCollider!));
    }

    [Fact]
    public void A_released_object_takes_half_the_body_velocity_once()
    {
        var (f, box) = HoldBox(new Vector3(0f, 0f, -2f));
        var player = f.Body.Player;
        // Setting the velocity, releasing and reading happen in one call, so no step comes between
        // them in which drag could change the 1.5 m/s.
        var gained = f.Body.Host.Do(() =>
        {
            player.body!.Velocity = new Vector3(1.5f, 0f, 0f);
            f.Hand(false).Release();
            return box.body!.Velocity.X;
        });
        // The hand was at rest, so its throw adds next to nothing; the body's share is 0.75 m/s, given once.
        Assert.InRange(gained, 0.7f, 0.8f);
    }

    // A small box on a stand in front of the body at feet, held in the right hand.
    private static (BodyHandsFixture Fixture, Grabbable Box) HoldBox(Vector3 feet)
    {
        // Filled in by the scene callback, which has run by the time Load returns.
        Grabbable box = null!;
        var f = new BodyHandsFixture().Load(feet, scene =>
        {
            // The stand is 1.14 m high and centred at 0.57 m, so its top meets the underside of
            // the box, whose centre is at 1.2 m with a half size of 0.06 m.
            BodyFixture.Box(scene, "Stand", feet + new Vector3(0.15f, 0.57f, 0.6f), new Vector3(0.2f, 1.14f, 0.2f));
            var obj = scene.CreateObject("Held Box");
            obj.Layer = VelmarLayers.Grabbable;
            obj.Transform.Position = feet + new Vector3(0.15f, 1.2f, 0.6f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.12f, 0.12f);
            obj.AddComponent<RigidBody>().Mass = 0.3f;
            box = obj.AddComponent<Grabbable>();
        });
        var host = f.Body.Host;
        host.Do(() => f.TargetAt(left: false, feet + new Vector3(0.15f, 1.2f, 0.45f)));
        host.RunFor(0.5f);
        host.Do(() => f.Hand(false).Grab());
        host.RunFor(0.5f);
        // Checked here so that a failed grab shows up in the setup and not as a puzzling result in
        // the test.
        Assert.Same(box, f.Hand(false).holdingObj);
        return (f, box);
    }
}
