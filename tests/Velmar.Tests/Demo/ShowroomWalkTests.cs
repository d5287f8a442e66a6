using Velmar.Demo.Showroom;
using Velmar.Engine.Physics;
using Velmar.Testing;

namespace Velmar.Tests.Demo;

/// <summary>
/// The showroom walked through by a scripted player, as an integration test of the whole framework: the player is
/// put at each station's stand point (as a teleport would), uses its prop with the hands, and the outcome is checked.
/// </summary>
public sealed class ShowroomWalkTests
{
    private static (HeadlessHost Host, DemoRig Rig) Load()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 11);
        DemoRig rig = null!;
        host.Load(scene => DemoScene.Build(scene, out rig), DemoScene.Name);
        host.Step(90);
        return (host, rig);
    }

    [Fact]
    public void The_room_settles_with_every_station_and_the_framework_pieces_in_place_and_no_fault()
    {
        var (host, rig) = Load();
        host.RunFor(2f);

        Assert.Empty(host.Log.Errors);
        Assert.Equal(8, rig.Stations.Count);
        Assert.Equal(2, rig.Previews.Count);
        Assert.Equal(4, rig.Reachables.Count);
        Assert.Equal(2, rig.PlacePoints.Count);
        Assert.NotNull(rig.Teleporter.Teleporter);
        Assert.All(rig.Stations, s => Assert.InRange(s.StandAt.X, -DemoScene.HalfWidth + 1f, DemoScene.HalfWidth - 1f));
        // Nothing fell through the floor while the room settled.
        Assert.All(host.Scene.FindComponents<RigidBody>(), b => Assert.True(b.Position.Y > -0.5f, b.Name));
    }

    [Fact]
    public void A_player_walks_the_stations_and_each_prop_does_its_thing()
    {
        var (host, rig) = Load();
        var tour = new DemoTour(host.Scene, rig);
        var frames = 0;
        while (tour.Advance() && frames++ < 5000)
        {
            host.Step();
        }

        Assert.True(tour.PinStoodAgain, "the reset button stood the knocked pin up");
        Assert.True(tour.PlateHit, "the pistol hit the plate");
        Assert.True(tour.PinPulled, "the grenade's pin came off");
        Assert.Equal(1, tour.GrenadeBlasts);
        Assert.True(tour.GrenadeBack, "the grenade came back after its blast");
        Assert.True(tour.CubeBroke, "the bat broke the cube");
        Assert.True(tour.FanTurned, "the fan turned with the wheel");
        Assert.Equal(3, tour.TomatoesSpawned);
        Assert.Empty(host.Log.Errors);
    }
}
