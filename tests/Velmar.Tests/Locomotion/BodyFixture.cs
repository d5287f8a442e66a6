using System.Numerics;
using Velmar.Demo.Body;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Locomotion;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Locomotion;

/// <summary>
/// A player body for the locomotion tests, from the shared player rig builder: on a flat floor (top at y = 0) with
/// optional extra set pieces, or in the Body course. No input system is installed, so the tracked head stays where
/// the test puts it (its local pose in the tracking container).
/// </summary>
internal sealed class BodyFixture
{
    public BodyFixture(float frameRate = 90f) => Host = new HeadlessHost(frameRate, physicsRate: 90f, seed: 5);

    public HeadlessHost Host { get; }

    public PlayerRig Rig { get; private set; } = null!;

    public VelmarPlayer Player => Rig.Player;

    public Scene Scene => Host.Scene;

    /// <summary>The body's feet, world.</summary>
    public Vector3 Feet => Player.Transform.Position;

    /// <summary>The head camera, world.</summary>
    public Vector3 Head => Rig.Head.Position;

    /// <summary>A floor with the player's feet at <paramref name="feet"/>, plus whatever <paramref name="extra"/> builds.</summary>
    public BodyFixture Load(Vector3 feet = default, Action<Scene>? extra = null, Action<VelmarPlayer>? configure = null, int settle = 10)
    {
        Host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            Box(scene, "Floor", new Vector3(0f, -0.1f, 0f), new Vector3(30f, 0.2f, 30f));
            extra?.Invoke(scene);
            Rig = PlayerRig.Build(scene, feet);
            configure?.Invoke(Rig.Player);
        });
        Host.Step(settle);
        return this;
    }

    /// <summary>The Body course, settled.</summary>
    public BodyFixture LoadCourse()
    {
        PlayerRig rig = null!;
        Host.Load(scene => BodyScene.Build(scene, out rig));
        Rig = rig;
        Host.Step(10);
        return this;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>Moves the tracked head to <paramref name="local"/> in the tracking container.</summary>
    public void HeadAt(Vector3 local) => Rig.Head.LocalPosition = local;

    /// <summary>Holds the stick at <paramref name="axis"/> for <paramref name="seconds"/>, then lets go.</summary>
    public BodyFixture Walk(Vector2 axis, float seconds)
    {
        Host.Do(() => Player.Move(axis));
        Host.RunFor(seconds);
        Host.Do(() => Player.Move(Vector2.Zero));
        return this;
    }

    /// <summary>Teleports the body to <paramref name="feet"/> facing +Z and lets it settle.</summary>
    public BodyFixture PlaceAt(Vector3 feet)
    {
        Host.Do(() => Player.SetPosition(feet, Quaternion.Identity));
        Host.Step(20);
        return this;
    }
}
