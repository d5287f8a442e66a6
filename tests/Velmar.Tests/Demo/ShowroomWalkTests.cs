using System.Numerics;
using Velmar.Demo.Props;
using Velmar.Demo.Showroom;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Testing;
using Velmar.Tests.Demo.Smashing;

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

    private static T Station<T>(DemoRig rig, string name) => (T)rig.Stations.Single(s => s.Name == name).Parts;

    private static void GoTo(HeadlessHost host, DemoRig rig, string name)
    {
        var station = rig.Stations.Single(s => s.Name == name);
        host.Do(() => rig.Player.Player.SetPosition(station.StandAt, Quaternion.Identity));
        host.Step(20);
    }

    private static void Hold(HeadlessHost host, Hand hand, Grabbable grabbable) =>
        host.Do(() => hand.CreateGrabConnection(grabbable, hand.Transform.Position, hand.Transform.Rotation,
            grabbable.Transform.Position, grabbable.Transform.Rotation, executeGrabEvents: true));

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
        var right = rig.Player.Tracking.RightHand.Hand;
        var left = rig.Player.Tracking.LeftHand.Hand;

        // Bowling: a knocked pin stands again when the reset button is touched.
        GoTo(host, rig, DemoScene.Bowling);
        var bowling = Station<BowlingStation>(rig, DemoScene.Bowling);
        var pin = bowling.Pins[0].GetComponent<RigidBody>()!;
        host.Do(() => pin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        host.Step(30);
        host.Do(() => bowling.ResetPinsButton.PressButton(right));
        host.Step(5);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, pin.Rotation), Vector3.UnitY) > 0.99f);

        // Smashing: fire the pistol at the plate, pull the grenade's pin, break the cube with the bat.
        GoTo(host, rig, DemoScene.Smashing);
        var smash = Station<SmashStation>(rig, DemoScene.Smashing);
        var pistol = smash.Pistol.current!.GetComponentInChildren<Grabbable>()!;
        Hold(host, right, pistol);
        host.Do(right.Squeeze);
        host.Step(20);
        Assert.Same(smash.Target, pistol.GetComponent<Pistol>()!.lastHit.Body);
        host.Do(right.Unsqueeze);
        host.Do(right.Release);

        var grenadeGrip = smash.Grenade.current!.GetComponentInChildren<Grabbable>()!;
        var grenade = grenadeGrip.GetComponent<Grenade>()!;
        var blasts = 0;
        grenade.explosionEvent.AddListener(() => blasts++);
        Hold(host, right, grenadeGrip);
        Hold(host, left, grenade.pin!);
        var pull = host.Scene.CreateObject("Pull", left.Transform.Position, left.Transform.Rotation).Transform;
        left.follow = pull;
        for (var i = 0; i < 60 && grenade.pinJoint.Exists(); i++)
        {
            pull.Position += new Vector3(-0.04f, 0f, 0f);
            host.Step();
        }

        Assert.False(grenade.pinJoint.Exists());
        host.RunFor(3f);
        Assert.Equal(1, blasts);
        Assert.False(grenadeGrip.Exists());
        host.RunFor(3f);
        Assert.True(smash.Grenade.spawnCount >= 2, "the grenade comes back after it exploded");

        var cube = smash.Cube.current!;
        var bat = smash.Bat.current!.GetComponentInChildren<RigidBody>()!;
        var barrel = bat.Transform.FindChild("Bat Barrel")!;
        bat.IsKinematic = true;
        bat.Position += cube.Transform.Position + new Vector3(0f, 0.05f, -0.35f) - barrel.Position;
        host.Step(2);
        bat.SceneObject.AddComponent<StepDriver>().step = new Vector3(0f, 0f, 0.05f);
        host.RunFor(1f);
        Assert.False(cube.Exists());
        Assert.True(host.Scene.FindComponents<CubeBreak>().Length >= 8, "the cube broke into eight");

        // Gadget movers: turning the wheel spins the fan.
        GoTo(host, rig, DemoScene.GadgetMovers);
        var movers = Station<GadgetMoverStation>(rig, DemoScene.GadgetMovers);
        var fanAt = movers.Fan.Rotation;
        var wheel = movers.Wheel.GetComponent<RigidBody>()!;
        for (var i = 0; i < 30; i++)
        {
            wheel.AngularVelocity = Vector3.Transform(new Vector3(0f, 0f, 3f), wheel.Rotation);
            host.Step();
        }

        Assert.True(Quaternion.Dot(fanAt, movers.Fan.Rotation) < 0.999f, "the fan turned with the wheel");
        Assert.Empty(host.Log.Errors);
    }
}
