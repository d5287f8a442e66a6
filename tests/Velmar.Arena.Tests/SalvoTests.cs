/*
 * Tests the projectile side of the arena: how waves escalate, when shots leave, how the pool takes
 * projectiles back and how they steer and kill. ArenaFixture supplies the host, director,
 * controller and player, and its optional callback sets up the director. A projectile leaves
 * projectilePool for activeProjectiles when taken and goes back through Deactivate, on a contact
 * or when too far away. Contacts are raised by hand, and a reload is first seen as pending, then
 * as a new scene after the next step.
 */
using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Arena.Tests;

public sealed class SalvoTests
{
    [Theory]
    [InlineData(1f, 0f, 5, 10, 8, 10)]
    [InlineData(1f, 0f, 9, 10, 12, 13)]
    [InlineData(1f, 1f, 5, 10, 8, 13)]
    public void The_second_wave_escalates_by_chance(float minChance, float maxChance, int min, int max, int expectedMin, int expectedMax)
    {
        // Chances of 0 and 1 take the luck out. In the first row the minimum rises from 5 to 8 and
        // the maximum stays at 10. In the second the minimum goes from 9 to 12, past the old
        // maximum, so the maximum moves to 13 although its own chance is 0.
        var arena = new ArenaFixture(configure: (_, d) =>
        {
            d.minShotIncreaseChance = minChance;
            d.maxShotIncreaseChance = maxChance;
            d.minShotsPerSalve = min;
            d.maxShotsPerSalve = max;
            d.shotCooldownDecreaseChance = 1f;
            d.salveCooldownDecreaseChance = 1f;
        });
        arena.Host.Step();
        var director = arena.Director;
        // The first wave runs with the configured numbers, and escalation begins with the second
        // call.
        director.StartWave();
        Assert.Equal((min, max), (director.minShotsPerSalve, director.maxShotsPerSalve));
        director.StartWave();
        Assert.Equal((expectedMin, expectedMax), (director.minShotsPerSalve, director.maxShotsPerSalve));
        // 0.56 s is four fifths of the 0.7 s between shots in the first wave.
        Assert.Equal(0.56f, director.shotCooldown, 5);
        Assert.Equal(0.8f, director.salveCooldown, 5);
    }

    [Fact]
    public void Difficulty_is_zero_between_waves_and_1_87_in_the_first()
    {
        var arena = new ArenaFixture();
        var director = arena.Director;
        director._difficulty = 5f;
        // Reading the property outside a wave also clears the stored value, so this line has to
        // come before the check of the field.
        Assert.Equal(0f, director.Difficulty);
        Assert.Equal(0f, director._difficulty);
        director.isWaveRunning = true;
        Assert.Equal(1.87f, director.Difficulty);
    }

    [Fact]
    public void The_first_salvo_fires_at_once_and_shots_are_0_7_s_apart()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Controller.StartWave();
        Assert.Single(arena.Director.activeProjectiles); // the first shot fires inside StartWave
        // The checks at 0.69 s and 0.71 s straddle the 0.7 s cooldown.
        arena.Host.RunFor(0.69f);
        Assert.Single(arena.Director.activeProjectiles);
        arena.Host.RunFor(0.02f);
        Assert.Equal(2, arena.Director.activeProjectiles.Count);
    }

    [Fact]
    public void The_pool_holds_25_projectiles_per_turret_and_keeps_its_invariant()
    {
        var arena = new ArenaFixture();
        var director = arena.Director;
        // 25 projectiles for each of 15 turrets make 375.
        Assert.Equal(375, director.projectilePool.Count);
        Assert.All(director.projectilePool, p => Assert.False(p.SceneObject.ActiveSelf));

        var p = director.GetInactiveProjectile();
        Assert.Equal(374, director.projectilePool.Count);
        director.Deactivate(p);
        director.Deactivate(p); // a second contact in the same step
        Assert.Equal(375, director.projectilePool.Count);
        Assert.Empty(director.activeProjectiles);
        // A projectile queued twice could be fired again while still in flight, so the entries
        // must be distinct as well as right in number.
        Assert.Equal(375, director.projectilePool.Distinct().Count());
    }

    [Fact]
    public void Far_projectiles_are_recycled_oldest_first()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        var director = arena.Director;
        var oldest = director.GetInactiveProjectile();
        var newer = director.GetInactiveProjectile();
        oldest.SceneObject.SetActive(true);
        newer.SceneObject.SetActive(true);
        // Far enough to be recycled, but the check starts at the oldest projectile and stops there
        // while that one is near.
        newer.Transform.Position = new Vector3(600f, 0f, 0f);
        arena.Host.Step();
        Assert.Equal(2, director.activeProjectiles.Count); // the near oldest holds the check back

        oldest.Transform.Position = new Vector3(0f, 0f, 600f);
        // With the oldest out of the way, one step clears both.
        arena.Host.Step();
        Assert.Empty(director.activeProjectiles);
    }

    [Fact]
    public void A_director_with_no_turret_able_to_fire_does_not_spin()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Controller.StartWave();
        foreach (var turret in arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag))
        {
            turret.SetActive(false);
        }

        // The first shot left inside StartWave, so the count is taken now and compared later. A
        // director that kept searching for a usable turret would never return from RunFor.
        var fired = arena.Director.activeProjectiles.Count;
        arena.Host.RunFor(5f);
        Assert.Equal(fired, arena.Director.activeProjectiles.Count);
    }

    [Fact]
    public void A_launch_at_the_turret_itself_flies_along_x()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        var turret = arena.Scene.Instantiate(arena.Scene.AllObjects.First(o => o.Name == "Turret")).GetComponent<ProjectileSpawner>()!;
        var projectile = arena.Director.GetInactiveProjectile();
        // Target and muzzle coincide, so the difference is zero and has no direction to normalize.
        // The launch has to fall back to a unit vector instead of producing NaN.
        turret.Shoot(turret.Transform.Position, projectile.SceneObject);
        Assert.Equal(Vector3.UnitX, projectile.direction);
        Assert.True(projectile.directionOffset.Length() <= 1f / 60f);
    }

    [Theory]
    [InlineData(10f, true)]  // 10 degrees off, 10 m away: bends by one degree per frame
    [InlineData(0.5f, false)] // nearly on course: straight
    [InlineData(40f, false)] // far off course: straight
    public void A_projectile_bends_toward_the_player_only_when_nearly_on_course(float degreesOff, bool steers)
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        var head = arena.Player.Transform.Position;
        var projectile = arena.Director.GetInactiveProjectile();
        // From 10 m behind the head on Z, a course along +Z is dead on, so turning it about Y by
        // degreesOff gives exactly that error.
        projectile.Transform.Position = head + new Vector3(0f, 0f, -10f);
        var off = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesOff * MathF.PI / 180f));
        projectile.direction = off;
        projectile.SceneObject.SetActive(true);
        // Cleared so that the angle measured below comes from steering alone.
        projectile.directionOffset = Vector3.Zero;
        var body = (RecordingBody)projectile.GetComponent<Body>()!;
        arena.Host.Step(); // first frame: lookups
        arena.Host.Step();

        var angle = Vector3.AngleBetween(body.Velocity, Vector3.UnitZ);
        if (steers)
        {
            // One or two bends of one degree fit into the two steps, so 10 degrees becomes 9 or 8,
            // with 0.01 to spare for rounding. The speed stays at 6, as a bend only turns the
            // course.
            Assert.InRange(angle, degreesOff - 2.01f, degreesOff - 0.99f);
            Assert.Equal(6f, body.Velocity.Length(), 3);
        }
        else
        {
            Assert.Equal(degreesOff, angle, 1);
        }
    }

    [Fact]
    public void Touching_the_player_reloads_the_scene_and_any_contact_returns_the_projectile()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        var director = arena.Director;
        var floor = arena.Scene.CreateObject("Floor");
        floor.Tag = ArenaVocabulary.FloorTag;
        var floorCollider = floor.AddComponent<StandInCollider>();
        var headFollower = arena.Scene.CreateObject(ArenaVocabulary.HeadFollowerName);
        headFollower.Tag = ArenaVocabulary.PlayerTag;
        var headCollider = headFollower.AddComponent<StandInCollider>();

        var p = director.GetInactiveProjectile();
        p.SceneObject.SetActive(true);
        arena.Host.Step(); // its first frame comes before any contact
        ComponentCallbacks.ContactBegin(p.SceneObject, new Contact(p.GetComponent<Collider>()!, floorCollider));
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal(375, director.projectilePool.Count);
        // The floor contact returns the projectile without asking for a reload, which the head
        // contact below does.
        Assert.False(arena.Host.Runtime.SceneLoadPending);

        var q = director.GetInactiveProjectile();
        q.SceneObject.SetActive(true);
        arena.Host.Step();
        ComponentCallbacks.ContactBegin(q.SceneObject, new Contact(q.GetComponent<Collider>()!, headCollider));
        Assert.True(arena.Host.Runtime.SceneLoadPending);
        Assert.Equal(375, director.projectilePool.Count);
        // The load is carried out in the next step. The director variable still points into the
        // old scene, while arena.Scene gives the current one.
        arena.Host.Step();
        Assert.NotSame(director.Scene, arena.Scene); // reloaded: a fresh scene
    }
}
