/*
 * Checks the wiring of the player rig once it is loaded, and then that walking takes the hands
 * along because they hang below the tracking container.
 */
using System.Numerics;
using Velmar.Rigs;

namespace Velmar.Tests.Locomotion;

/// <summary>The shared player rig: how the body, the play space and the hands are put together.</summary>
public sealed class PlayerRigTests
{
    [Fact]
    public void The_body_moves_the_tracked_rig_and_only_the_head_follower_is_tagged_Player()
    {
        var f = new BodyFixture().Load();

        Assert.Same(f.Rig.TrackingContainer, f.Player.trackingContainer);
        Assert.Same(f.Rig.Camera, f.Player.headCamera);
        Assert.Same(f.Rig.LeftHand.Hand, f.Player.handLeft);
        Assert.Same(f.Rig.RightHand.Hand, f.Player.handRight);
        Assert.Equal(VelmarLayers.HandPlayer, f.Player.SceneObject.Layer);
        Assert.True(f.Player.groundLayerMask.Contains(VelmarLayers.Default));
        Assert.Single(f.Scene.FindAllWithTag("Player"));
        // The player moves the container, so a hand outside it would stay behind when the body
        // walks.
        Assert.True(f.Rig.LeftHand.Root.IsChildOf(f.Rig.TrackingContainer));
    }

    [Fact]
    public void Walking_carries_the_hands_along_with_the_play_space()
    {
        var f = new BodyFixture().Load();
        // The stick is given once and stays in effect for the two seconds that follow.
        f.Host.Do(() => f.Player.Move(new Vector2(0f, 1f)));
        f.Host.RunFor(2f);

        foreach (var hand in new[] { f.Rig.LeftHand, f.Rig.RightHand })
        {
            Assert.True(Vector3.Distance(hand.Root.Position, hand.Follow!.Position) < 0.02f,
                $"{hand.Root.Name} {Vector3.Distance(hand.Root.Position, hand.Follow!.Position)} m from its target");
        }

        // Being near the target is not enough, since both could have stayed at the start; this
        // shows that the hand travelled.
        Assert.True(f.Rig.RightHand.Root.Position.Z > 2.5f);
    }
}
