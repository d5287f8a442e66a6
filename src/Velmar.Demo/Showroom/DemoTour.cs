using System.Numerics;
using Velmar.Demo.Props;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Showroom;

/// <summary>
/// A scripted player's walk through the showroom, frame by frame, for the integration test and the bench: at each
/// station it is put on the stand point (as a teleport would), uses the station's prop with its hands, and records
/// what happened. Call <see cref="Advance"/> once before every frame until it returns false.
/// </summary>
/// <remarks>
/// The walk: the bowling lane (a pin knocked over, the reset button touched), the smashing table (the pistol fired at
/// the plate, the grenade's pin pulled by the other hand and its blast, the cube struck by the bat), the gadget movers
/// (the wheel turned, the fan follows) and the spawner (its button pressed). Props are used as a hand uses them: held
/// through a grab connection, touch buttons touched, the bat swung by moving its body.
/// </remarks>
public sealed class DemoTour
{
    private readonly Scene _scene;
    private readonly DemoRig _rig;
    private readonly IEnumerator<int> _script;
    private int _wait;

    /// <summary>Starts the walk in a showroom built by <see cref="DemoScene.Build(Scene, out DemoRig)"/>.</summary>
    public DemoTour(Scene scene, DemoRig rig)
    {
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        _rig = rig ?? throw new ArgumentNullException(nameof(rig));
        _script = Script().GetEnumerator();
    }

    /// <summary>Whether the knocked pin stood up again after the reset button.</summary>
    public bool PinStoodAgain { get; private set; }

    /// <summary>Whether the pistol's shot hit the target plate.</summary>
    public bool PlateHit { get; private set; }

    /// <summary>Whether the grenade's pin came off when pulled.</summary>
    public bool PinPulled { get; private set; }

    /// <summary>Blasts of the grenade seen.</summary>
    public int GrenadeBlasts { get; private set; }

    /// <summary>Whether the grenade came back to the table after its blast.</summary>
    public bool GrenadeBack { get; private set; }

    /// <summary>Whether the cube broke under the bat.</summary>
    public bool CubeBroke { get; private set; }

    /// <summary>Whether the fan turned with the wheel.</summary>
    public bool FanTurned { get; private set; }

    /// <summary>Tomatoes the spawner dropped.</summary>
    public int TomatoesSpawned { get; private set; }

    /// <summary>Runs the walk's work due before the next frame; false once the walk is over.</summary>
    public bool Advance()
    {
        if (_wait > 0)
        {
            _wait--;
            return true;
        }

        var more = false;
        _scene.Runtime.Guard(() => more = _script.MoveNext(), null);
        if (more)
        {
            _wait = Math.Max(0, _script.Current - 1);
        }

        return more;
    }

    private T Station<T>(string name) => (T)_rig.Stations.Single(s => s.Name == name).Parts;

    // Each yield waits that many frames.
    private IEnumerable<int> Script()
    {
        var right = _rig.Player.Tracking.RightHand.Hand;
        var left = _rig.Player.Tracking.LeftHand.Hand;

        GoTo(DemoScene.Bowling);
        yield return 20;
        var bowling = Station<BowlingStation>(DemoScene.Bowling);
        var pin = bowling.Pins[0].GetComponent<RigidBody>()!;
        pin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        yield return 30;
        bowling.ResetPinsButton.PressButton(right);
        yield return 5;
        PinStoodAgain = Vector3.Dot(Vector3.Transform(Vector3.UnitY, pin.Rotation), Vector3.UnitY) > 0.99f;

        GoTo(DemoScene.Smashing);
        yield return 20;
        var smash = Station<SmashStation>(DemoScene.Smashing);
        var pistol = smash.Pistol.current!.GetComponentInChildren<Grabbable>()!;
        Hold(right, pistol);
        right.Squeeze();
        yield return 20;
        PlateHit = pistol.GetComponent<Pistol>() is { } gun && gun.lastHit.Body == smash.Target;
        right.Unsqueeze();
        right.Release();
        yield return 10;

        var grenadeGrip = smash.Grenade.current!.GetComponentInChildren<Grabbable>()!;
        var grenade = grenadeGrip.GetComponent<Grenade>()!;
        var spawnsBefore = smash.Grenade.spawnCount;
        grenade.explosionEvent.AddListener(() => GrenadeBlasts++);
        Hold(right, grenadeGrip);
        Hold(left, grenade.pin!);
        var leftFollow = left.follow;
        var pull = _scene.CreateObject("Tour Pull", left.Transform.Position, left.Transform.Rotation).Transform;
        left.follow = pull;
        for (var i = 0; i < 60 && grenade.pinJoint.Exists(); i++)
        {
            pull.Position += new Vector3(-0.04f, 0f, 0f);
            yield return 1;
        }

        PinPulled = !grenade.pinJoint.Exists();
        yield return 270;
        left.Release();
        left.follow = leftFollow;
        _scene.Destroy(pull.SceneObject);
        yield return 270;
        GrenadeBack = smash.Grenade.spawnCount > spawnsBefore;

        var cube = smash.Cube.current!;
        var bat = smash.Bat.current!.GetComponentInChildren<RigidBody>()!;
        var barrel = bat.Transform.FindChild("Bat Barrel")!;
        bat.IsKinematic = true;
        bat.Position += cube.Transform.Position + new Vector3(0f, 0.05f, -0.35f) - barrel.Position;
        yield return 2;
        for (var i = 0; i < 20 && cube.Exists(); i++)
        {
            bat.MovePosition(bat.Position + new Vector3(0f, 0f, 0.05f));
            yield return 1;
        }

        yield return 10;
        CubeBroke = !cube.Exists();
        bat.IsKinematic = false;

        GoTo(DemoScene.GadgetMovers);
        yield return 20;
        var movers = Station<GadgetMoverStation>(DemoScene.GadgetMovers);
        var fanAt = movers.Fan.Rotation;
        var wheel = movers.Wheel.GetComponent<RigidBody>()!;
        for (var i = 0; i < 30; i++)
        {
            wheel.AngularVelocity = Vector3.Transform(new Vector3(0f, 0f, 3f), wheel.Rotation);
            yield return 1;
        }

        FanTurned = Quaternion.Dot(fanAt, movers.Fan.Rotation) < 0.999f;

        GoTo(DemoScene.Spawners);
        yield return 20;
        var spawner = Station<SpawnerStation>(DemoScene.Spawners).Spawner;
        for (var i = 0; i < 3; i++)
        {
            spawner.SpawnTomato();
            yield return 30;
        }

        TomatoesSpawned = spawner.spawned.Count;
        yield return 60;
    }

    private void GoTo(string name)
    {
        var station = _rig.Stations.Single(s => s.Name == name);
        _rig.Player.Player.SetPosition(station.StandAt, Quaternion.Identity);
    }

    private static void Hold(Hand hand, Grabbable grabbable) =>
        hand.CreateGrabConnection(grabbable, hand.Transform.Position, hand.Transform.Rotation,
            grabbable.Transform.Position, grabbable.Transform.Rotation, executeGrabEvents: true);
}
