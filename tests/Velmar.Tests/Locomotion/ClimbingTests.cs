/*
 * Drives the player body up the playground's climbing wall using only its hands. A held hold does
 * not move, so pulling the controllers down lifts the body by about the same distance, and pulling
 * them back carries it forward. Both tests go through BodyHandsFixture, which turns a world target
 * into a controller pose. They let the simulation run between placing a hand, closing it and
 * pulling, because a hand has to reach its target before a grab can find the hold.
 */
using System.Numerics;
using Velmar.Demo.Playground;
using Xunit.Abstractions;

namespace Velmar.Tests.Locomotion;

public sealed class ClimbingTests(ITestOutputHelper output)
{
    [Fact]
    public void Both_hands_on_the_holds_pull_the_body_up_and_letting_go_drops_it()
    {
        // The feet start at z = 1.45, close enough to the wall for both hands to reach the holds
        // without walking.
        var f = new BodyHandsFixture().Load(new Vector3(0f, 0f, 1.45f));
        var host = f.Body.Host;
        var wall = BodyStations.ClimbWallOffset;
        var row = BodyStations.HoldHeights[1];
        host.Do(() =>
        {
            f.TargetAt(left: true, new Vector3(-BodyStations.HoldColumn, row, wall.Z - 0.2f));
            f.TargetAt(left: false, new Vector3(BodyStations.HoldColumn, row, wall.Z - 0.2f));
        });
        host.RunFor(0.5f);
        host.Do(() =>
        {
            f.Hand(true).Grab();
            f.Hand(false).Grab();
        });
        host.RunFor(0.5f);
        // An empty hand gives a null name here and fails, so the pull below is only measured with
        // both holds gripped.
        Assert.StartsWith("Climb Hold", f.Hand(true).holdingObj?.SceneObject.Name);
        Assert.StartsWith("Climb Hold", f.Hand(false).holdingObj?.SceneObject.Name);
        Assert.True(f.Body.Player.IsClimbing());

        // The baseline is read after the grip has settled, so any shift caused by grabbing is not
        // counted as climbing.
        var startFeet = f.Body.Feet.Y;
        f.MoveControllers(new Vector3(0f, -0.6f, 0f), 1.5f);
        host.RunFor(1f);
        var climbed = f.Body.Feet.Y - startFeet;
        output.WriteLine($"climb_height_m {climbed:F3}");
        // The hands travel 0.6 m down in 135 steps (1.5 s at 90 frames a second), so the body
        // should rise by roughly 0.6 m. The range leaves room for lag and for the hands giving a
        // little.
        Assert.InRange(climbed, 0.45f, 0.7f);

        host.Do(() =>
        {
            f.Hand(true).Release();
            f.Hand(false).Release();
        });
        host.RunFor(1.5f);
        Assert.False(f.Body.Player.IsClimbing());
        Assert.InRange(f.Body.Feet.Y, 0f, 0.05f);
    }

    [Fact]
    public void Hand_over_hand_up_the_holds_and_over_onto_the_ledge()
    {
        var f = new BodyHandsFixture().Load(new Vector3(0f, 0f, 1.45f));
        var host = f.Body.Host;
        var scene = host.Scene;
        Vector3 Hold(int i) => scene.Find($"Climb Hold {i}")!.Transform.Position;

        // Moves one hand to a numbered hold while the other, once it has a grip, carries the body.
        // The order matters: release, clear the old hold, travel, then grab. The closing assert
        // names the exact hold, so a grab that misses or catches a neighbour fails here and not at
        // the ledge.
        void Take(bool left, int hold, bool fromAbove)
        {
            host.Do(() => f.Hand(left).Release());
            host.RunFor(0.1f);
            var at = Hold(hold);
            host.Do(() =>
            {
                if (fromAbove)
                {
                    // From above, the hand comes down 0.12 m over the hold with no rotation,
                    // instead of 0.16 m in front of it with the palm facing the wall.
                    f.TargetAt(left, at + new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
                }
                else
                {
                    f.TargetAt(left, at - new Vector3(0f, 0f, 0.16f));
                }
            });
            host.RunFor(0.4f);
            host.Do(() => f.Hand(left).Grab());
            host.RunFor(0.4f);
            Assert.Equal($"Climb Hold {hold}", f.Hand(left).holdingObj?.SceneObject.Name);
        }

        Take(left: true, 3, fromAbove: false);
        Take(left: false, 4, fromAbove: false);
        f.MoveControllers(new Vector3(0f, -0.6f, 0f), 1.5f);
        output.WriteLine($"after the first pull: feet {f.Body.Feet}");
        Take(left: true, 5, fromAbove: false);
        Take(left: false, 6, fromAbove: false);
        f.MoveControllers(new Vector3(0f, -0.6f, 0f), 1.5f);
        output.WriteLine($"after the second pull: feet {f.Body.Feet}");
        Take(left: true, 7, fromAbove: true);
        Take(left: false, 8, fromAbove: true);
        f.MoveControllers(new Vector3(0f, -0.75f, 0f), 1.5f);
        output.WriteLine($"after the third pull: feet {f.Body.Feet}");
        // With the hands still gripping, moving the controllers 0.6 m toward -Z pushes the body
        // toward +Z, over the ledge. Letting go before this would drop it in front of the wall.
        f.MoveControllers(new Vector3(0f, 0f, -0.6f), 1.5f);
        output.WriteLine($"after the pull over: feet {f.Body.Feet}");
        host.Do(() =>
        {
            f.Hand(true).Release();
            f.Hand(false).Release();
        });
        host.RunFor(1.5f);
        output.WriteLine($"climb_height_m {f.Body.Feet.Y:F3}, feet {f.Body.Feet}");
        Assert.True(f.Body.Player.IsGrounded());
        // Being grounded alone would also hold on the floor below, so the height shows that it
        // stands on the ledge.
        Assert.InRange(f.Body.Feet.Y, BodyStations.LedgeHeight, BodyStations.LedgeHeight + 0.05f);
    }
}
