using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

/// <summary>A body stand-in that records the velocity the game sets, for logic tests that need no simulation.</summary>
internal sealed class RecordingBody : Body
{
    public override Vector3 Velocity { get; set; }

    public override Vector3 AngularVelocity { get; set; }

    public override float Mass { get; set; } = 1f;

    public override bool IsKinematic { get; set; }
}

/// <summary>A collider stand-in for delivering contacts by hand.</summary>
internal sealed class StandInCollider : Collider
{
    public override bool IsTrigger { get; set; }

    public override Body? AttachedBody => SceneObject.GetComponentInParent<Body>();
}

/// <summary>
/// A minimal arena: the game wired by <see cref="ArenaGame.Wire"/> as the scene wires it, a player rig with a camera,
/// turret and goon markers, and stand-in templates. No meshes, no physics simulation.
/// </summary>
internal sealed class ArenaFixture
{
    public ArenaFixture(int turretMarkers = 20, int goonMarkers = 8, Action<GameController, ProjectileSpawnerController>? configure = null, int seed = 5)
    {
        Host = new HeadlessHost(seed: seed);
        Host.Load(scene => Build(scene, turretMarkers, goonMarkers, configure));
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameController Controller => Scene.FindWithTag(ArenaVocabulary.GameControllerTag)!.GetComponent<GameController>()!;

    public ProjectileSpawnerController Director => Scene.FindWithTag(ArenaVocabulary.SalvoDirectorTag)!.GetComponent<ProjectileSpawnerController>()!;

    public SceneObject Player => Scene.Find("Player Rig")!;

    public static void Build(Scene scene, int turretMarkers, int goonMarkers, Action<GameController, ProjectileSpawnerController>? configure)
    {
        var rig = scene.CreateObject("Player Rig");
        rig.Tag = ArenaVocabulary.PlayerTag;
        var head = scene.CreateObject("Head", rig.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        head.AddComponent<Camera>();

        for (var i = 0; i < turretMarkers; i++)
        {
            var angle = i * MathF.Tau / turretMarkers;
            ArenaGame.TurretMarker(scene, i, null, new Vector3(MathF.Sin(angle) * 12f, 0f, MathF.Cos(angle) * 12f));
        }

        for (var i = 0; i < goonMarkers; i++)
        {
            var angle = i * MathF.Tau / goonMarkers;
            ArenaGame.GoonMarker(scene, i, null, new Vector3(MathF.Sin(angle) * 9f, 0f, MathF.Cos(angle) * 9f));
        }

        var turret = scene.CreateTemplate("Turret");
        turret.AddComponent<ProjectileSpawner>();

        var goon = scene.CreateTemplate("Goon");

        var projectile = scene.CreateTemplate("Projectile");
        projectile.AddComponent<RecordingBody>();
        projectile.AddComponent<StandInCollider>();
        projectile.AddComponent<Projectile>().velocity = 6f;

        var item = scene.CreateTemplate("Item");
        item.AddComponent<RecordingBody>();

        // The scene's own wiring, with stand-in templates and no scenery.
        var game = ArenaGame.Wire(scene, new ArenaTemplates(turret, goon, projectile, [item]), null, new Vector3(4f, 1f, 0f));
        var (controller, director) = (game.Controller, game.Director);
        configure?.Invoke(controller, director);
    }
}
