using System.Numerics;
using Velmar.Demo.Playground;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Locomotion;
using Xunit.Abstractions;

namespace Velmar.Tests.Locomotion;

/// <summary>The body's bookkeeping of pushing and climbing hands, the hand carry correction and bad climbables.</summary>
public sealed class HandSideTests(ITestOutputHelper output)
{
    [Fact]
    public void Contact_counts_grabs_and_climbs_keep_and_clear_the_push_entries()
    {
        Grabbable crate = null!;
        var f = new BodyHandsFixture().Load(new Vector3(0f, 0f, -2f), scene =>
        {
            var obj = scene.CreateObject("Pushable Crate");
            obj.Transform.Position = new Vector3(2f, 0.2f, -2f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            obj.AddComponent<RigidBody>().Mass = 5f;
            crate = obj.AddComponent<Grabbable>();
            obj.AddComponent<Pushable>();
        });
        var host = f.Body.Host;
        var player = f.Body.Player;
        var right = f.Hand(false);
        var left = f.Hand(true);
        var wall = host.Scene.Find("Pushable Wall")!;
        var wallPushable = wall.GetComponent<Pushable>()!;
        var cratePushable = crate.GetComponent<Pushable>()!;
        var hold = host.Scene.Find("Climb Hold 1")!.GetComponent<Grabbable>()!;
        host.Do(() =>
        {
            // Two contact starts need two stops; each side keeps its own count.
            player.StartPush(right, wall);
            player.StartPush(right, wall);
            player.StartPush(left, wall);
            player.StopPush(right, wall);
            Assert.Equal(1, player.pushRightCount[wallPushable]);
            player.StopPush(right, wall);
            Assert.Empty(player.pushRight);
            Assert.Equal(1, player.pushLeftCount[wallPushable]);

            // A grab of a touched pushable changes nothing; its release removes it whatever its count.
            player.StartPush(right, crate.SceneObject);
            player.StartPush(right, crate.SceneObject);
            player.StartGrabPush(right, crate);
            Assert.Equal(2, player.pushRightCount[cratePushable]);
            player.EndGrabPush(right, crate);
            Assert.Empty(player.pushRight);
            player.StartGrabPush(right, crate);
            Assert.Equal(1, player.pushRightCount[cratePushable]);
            Assert.True(player.IsPushing());

            // A climb clears every push entry, and contact pushes are refused while it lasts.
            player.StartClimb(left, hold);
            Assert.True(player.IsClimbing());
            Assert.Empty(player.pushRight);
            Assert.Empty(player.pushLeft);
            player.StartPush(right, wall);
            Assert.Empty(player.pushRight);
            player.EndClimb(left, hold);
            Assert.False(player.IsClimbing());

            // A disabled pushable does not enter.
            wallPushable.Enabled = false;
            player.StartPush(right, wall);
            Assert.Empty(player.pushRight);
        });
    }

    [Fact]
    public void A_hand_the_walking_body_carries_toward_a_wall_is_kept_out_of_it()
    {
        // The body walks at the climbing wall with the right hand held out ahead of it at the holds' height.
        var f = new BodyHandsFixture().Load(new Vector3(-0.55f, 0f, 0.9f));
        var host = f.Body.Host;
        var face = BodyStations.ClimbWallOffset.Z;
        host.Do(() => f.TargetAt(left: false, new Vector3(-0.45f, 0.8f, 1.55f)));
        host.RunFor(0.5f);
        host.Do(() => f.Body.Player.Move(new Vector2(0f, 1f)));
        var deepest = 0f;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            deepest = MathF.Max(deepest, DepthPast(f.Hand(false), face));
        }

        output.WriteLine($"deepest hand collider past the wall face: {deepest * 100f:F2} cm; feet at z {f.Body.Feet.Z:F2}");
        Assert.True(f.Body.Feet.Z > 1.4f, "the body walked up to the wall");
        // Carried along with the play space, the hand would sit 10 cm inside; what is left is the contact's own give.
        Assert.True(deepest < 0.025f, $"the hand went {deepest * 100f:F2} cm into the wall");
    }

    [Theory]
    [InlineData(false, "Climbable 'Bad Hold' has no Grabbable on its object; no hand can grip it, so it never carries the player.")]
    [InlineData(true, "Climbable 'Bad Hold' has no rigid body; no hand can grip it, so it never carries the player.")]
    public void A_climbable_no_hand_can_grip_is_reported_once(bool withGrabbable, string message)
    {
        var f = new BodyHandsFixture().Load(new Vector3(0f, 0f, -2f), scene =>
        {
            var obj = scene.CreateObject("Bad Hold");
            obj.Transform.Position = new Vector3(0f, 1f, -1f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
            if (withGrabbable)
            {
                obj.AddComponent<Grabbable>();
            }

            obj.AddComponent<Climbable>();
        });
        f.Body.Host.RunFor(1f);
        Assert.Equal(1, f.Body.Host.Log.Count("VELMAR: " + message));
    }

    private static float DepthPast(Hand hand, float face)
    {
        var deepest = float.NegativeInfinity;
        foreach (var collider in hand.handColliders)
        {
            if (collider.Exists() && collider.Enabled && !collider.IsTrigger)
            {
                deepest = MathF.Max(deepest, collider.Bounds.Max.Z - face);
            }
        }

        return deepest;
    }
}
