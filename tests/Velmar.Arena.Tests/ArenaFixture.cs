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
/// The game's components wired as a minimal arena: controller, director, pool, item spawner, a player rig with a
/// camera, turret and goon markers, and templates. No meshes, no physics simulation.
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
            var marker = scene.CreateObject($"Turret Marker {i}");
            marker.Tag = ArenaVocabulary.TurretMarkerTag;
            marker.Transform.Position = new Vector3(MathF.Sin(angle) * 12f, 0f, MathF.Cos(angle) * 12f);
        }

        for (var i = 0; i < goonMarkers; i++)
        {
            var angle = i * MathF.Tau / goonMarkers;
            var marker = scene.CreateObject($"Goon Marker {i}");
            marker.Tag = ArenaVocabulary.GoonMarkerTag;
            marker.Transform.Position = new Vector3(MathF.Sin(angle) * 9f, 0f, MathF.Cos(angle) * 9f);
        }

        var turret = scene.CreateTemplate("Turret");
        turret.Tag = ArenaVocabulary.TurretTag;
        turret.AddComponent<ProjectileSpawner>();

        var goon = scene.CreateTemplate("Goon");
        goon.Tag = ArenaVocabulary.EnemyTag;

        var projectile = scene.CreateTemplate("Projectile");
        projectile.AddComponent<RecordingBody>();
        projectile.AddComponent<StandInCollider>();
        projectile.AddComponent<Projectile>().velocity = 6f;

        var item = scene.CreateTemplate("Item");
        item.AddComponent<RecordingBody>();

        var controllerObject = scene.CreateObject("Game Controller");
        controllerObject.Tag = ArenaVocabulary.GameControllerTag;
        var controller = controllerObject.AddComponent<GameController>();
        controller.projectileSpawner = turret;
        controller.specialSpawner = goon;

        var directorObject = scene.CreateObject("Salvo Director");
        directorObject.Tag = ArenaVocabulary.SalvoDirectorTag;
        var director = directorObject.AddComponent<ProjectileSpawnerController>();

        var poolObject = scene.CreateObject("Projectile Pool");
        var pool = poolObject.AddComponent<ProjectilePool>();
        pool.projectileSpawnerController = director;
        pool.projectile = projectile;

        var spawnerObject = scene.CreateObject("Item Spawner");
        spawnerObject.Tag = ArenaVocabulary.ItemSpawnerTag;
        spawnerObject.Transform.Position = new Vector3(4f, 1f, 0f);
        spawnerObject.AddComponent<ItemSpawner>().items.Add(item);

        configure?.Invoke(controller, director);
    }
}
