/*
 * Checks the links between the controller, the salvo director, the projectile pool and the item
 * spawner after the game has been built. One theory runs the same assertions on two builds, which
 * Load selects by name, so a link missing from either build fails under that build's name. A
 * separate test calls ArenaGame.Wire directly with incomplete templates and expects an
 * ArgumentException that names the missing component.
 */
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

/// <summary>The scene and the test fixture wire the game through the one builder, and come out wired alike.</summary>
public sealed class WiringTests
{
    /// <summary>
    /// Load compares these names with "fixture" and builds the registered scene for anything else,
    /// so a new build needs its own branch there.
    /// </summary>
    public static TheoryData<string> Builds => ["scene", "fixture"];

    private static HeadlessHost Load(string build)
    {
        if (build == "fixture")
        {
            return new ArenaFixture().Host;
        }

        var host = new HeadlessHost(seed: 3);
        // The scene is loaded by name, so it has to be registered first.
        host.Scenes.Register(ArenaScene.Name, ArenaScene.Build);
        host.Load(ArenaScene.Name);
        return host;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void The_game_is_wired_the_same_way_in_the_scene_and_in_the_fixture(string build)
    {
        var host = Load(build);
        var scene = host.Scene;

        var controller = scene.FindWithTag(ArenaVocabulary.GameControllerTag)!.GetComponent<GameController>()!;
        var director = scene.FindWithTag(ArenaVocabulary.SalvoDirectorTag)!.GetComponent<ProjectileSpawnerController>()!;
        var pool = scene.FindComponent<ProjectilePool>()!;
        // Inactive objects are included so that the spawner is found even while it is switched
        // off.
        var spawner = scene.FindComponent<ItemSpawner>(includeInactive: true)!;

        Assert.Equal(ArenaVocabulary.TurretTag, controller.projectileSpawner!.Tag);
        Assert.NotNull(controller.projectileSpawner.GetComponent<ProjectileSpawner>());
        Assert.Equal(ArenaVocabulary.EnemyTag, controller.specialSpawner!.Tag);
        Assert.Same(director, pool.projectileSpawnerController);
        // The pool is filled up front with 25 projectiles per allowed turret, all inactive until
        // they are used.
        Assert.Equal(25 * controller.maxProjectileSpawner, director.projectilePool.Count);
        Assert.All(director.projectilePool, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(ArenaVocabulary.ItemSpawnerTag, spawner.SceneObject.Tag);
        Assert.NotEmpty(spawner.items);
        Assert.All(spawner.items, item => Assert.NotNull(item.GetComponent<Body>()));
        Assert.NotEmpty(scene.FindAllWithTag(ArenaVocabulary.TurretMarkerTag));
        Assert.NotEmpty(scene.FindAllWithTag(ArenaVocabulary.GoonMarkerTag));
        Assert.DoesNotContain(host.Log.Entries, e => e.Severity >= LogSeverity.Warning); // every copy translated cleanly
    }

    [Fact]
    public void Wiring_refuses_templates_the_game_cannot_fire()
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            var turret = scene.CreateTemplate("Turret");
            var goon = scene.CreateTemplate("Goon");
            var projectile = scene.CreateTemplate("Projectile");
            // The projectile template is complete, so the first call is left with the missing
            // ProjectileSpawner to complain about.
            projectile.AddComponent<Projectile>();

            var noSpawner = Assert.Throws<ArgumentException>(() => ArenaGame.Wire(scene, new ArenaTemplates(turret, goon, projectile, []), null, default));
            Assert.Contains("ProjectileSpawner", noSpawner.Message, StringComparison.Ordinal);

            turret.AddComponent<ProjectileSpawner>();
            // The turret now has its spawner, and the goon template, which has no Projectile
            // component, is passed as the projectile.
            var noProjectile = Assert.Throws<ArgumentException>(() => ArenaGame.Wire(scene, new ArenaTemplates(turret, goon, goon, []), null, default));
            Assert.Contains("Projectile", noProjectile.Message, StringComparison.Ordinal);
        });
    }
}
