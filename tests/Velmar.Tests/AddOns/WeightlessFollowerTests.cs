using System.Numerics;
using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Tests.AddOns;

/// <summary>The weightless follower: two hands' midpoint, one hand left, and the restore when the last lets go.</summary>
public sealed class WeightlessFollowerTests
{
    [Fact]
    public void Two_hands_drive_to_their_midpoint_one_keeps_it_and_the_last_release_restores_the_drags()
    {
        Grabbable log = null!;
        Hand second = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            log = HandFixture.Box(s, "Heavy Log", new Vector3(0.05f, 1f, 0.07f), mass: 20f);
            log.ignoreWeight = true;
            second = HandFixture.BuildHand(s, left: true, new Vector3(0.1f, 1f, 0f));
        });
        f.Step();
        var drag = log.body!.Drag;
        f.Hold(log);
        second.CreateGrabConnection(log, second.Transform.Position, second.Transform.Rotation, log.Transform.Position, log.Transform.Rotation, true);
        var follower = log.GetComponent<WeightlessFollower>()!;
        Assert.NotNull(follower.follow1);
        Assert.Equal(f.Body.Drag, log.body.Drag);

        follower.SetMoveTo();
        Assert.Equal((follower.follow!.Position + follower.follow1!.Position) * 0.5f, follower.moveTo!.Position);

        f.Hand.Release();
        Assert.Same(follower.heldMoveTo[second], follower.follow);
        Assert.Null(follower.follow1);

        second.Release();
        Assert.False(follower.Exists());
        Assert.Equal(drag, log.body.Drag);

        // A later grab by the same hands starts a new follower; the old one's handlers are gone.
        f.Hold(log);
        Assert.NotSame(follower, log.GetComponent<WeightlessFollower>());
    }
}
