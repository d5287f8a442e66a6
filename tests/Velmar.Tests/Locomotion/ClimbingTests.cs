using System.Numerics;
using Velmar.Demo.Playground;
using Xunit.Abstractions;

namespace Velmar.Tests.Locomotion;

public sealed class ClimbingTests(ITestOutputHelper output)
{
    [Fact]
    public void Both_hands_on_the_holds_pull_the_body_up_and_letting_go_drops_it()
    {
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
        Assert.StartsWith("Climb Hold", f.Hand(true).holdingObj?.SceneObject.Name);
        Assert.StartsWith("Climb Hold", f.Hand(false).holdingObj?.SceneObject.Name);
        Assert.True(f.Body.Player.IsClimbing());

        var startFeet = f.Body.Feet.Y;
        f.MoveControllers(new Vector3(0f, -0.6f, 0f), 1.5f);
        host.RunFor(1f);
        var climbed = f.Body.Feet.Y - startFeet;
        output.WriteLine($"climb_height_m {climbed:F3}");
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
}
