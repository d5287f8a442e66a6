/*
 * Runs the arena game on a headless host and checks what a wave places, when it places it and what
 * is gone after it ends. The tests that start a wave build an ArenaFixture, step the host once,
 * then call StartGame or StartWave and read the outcome from scene tags, the controller's
 * activeSpawner list and the host log. The timing tests advance the host by steps or seconds and
 * compare game time or log counts. Two theories check the yaw calculations alone, without a host.
 */
using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Mathematics;

namespace Velmar.Arena.Tests;

public sealed class WaveCycleTests
{
    [Fact]
    public void A_wave_places_distinct_raised_turrets_facing_the_centre_and_logs_its_lines()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Controller.StartGame();

        var turrets = arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag);
        Assert.Equal(15, turrets.Length);
        // X and Z are compared as a pair, so two turrets may share one coordinate but not the same
        // spot.
        Assert.Equal(15, turrets.Select(t => (t.Transform.Position.X, t.Transform.Position.Z)).Distinct().Count());
        foreach (var turret in turrets)
        {
            Assert.Equal(3.5f, turret.Transform.Position.Y, 4);
            // The local backward axis points at the arena centre.
            var backward = -turret.Transform.Forward;
            // Y is left at 0, so the direction is level: a turret 3.5 up must face across the
            // arena and not tilt down.
            var toCentre = Vector3.Normalize(new Vector3(-turret.Transform.Position.X, 0f, -turret.Transform.Position.Z));
            Assert.True(Vector3.Dot(backward, toCentre) > 0.9999f);
        }

        Assert.True(arena.Host.Log.Contains("Wave Start"));
        Assert.True(arena.Host.Log.Contains("Test"));
        Assert.True(arena.Host.Log.Contains("Difficulty: 1.87"));
        Assert.True(arena.Scene.Find("Item Spawner")!.ActiveSelf);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, -5f, 180f)]
    [InlineData(0f, 3f, 5f, 30.96f)]
    public void The_turret_yaw_is_the_signed_3d_angle_from_backward_to_the_centre(float x, float y, float z, float expected)
    {
        // The up axis decides only the sign, so height still counts in the angle. At (0, 3, 5) the
        // centre lies along (0, -3, -5), the cosine is 5 / sqrt(34) = 0.857 and the result is
        // 30.96, not 0.
        var yaw = Vector3.SignedAngle(new Vector3(0f, 0f, -1f), -new Vector3(x, y, z), Vector3.UnitY);
        Assert.Equal(expected, yaw, 1);
    }

    /// <summary>
    /// From (0, 0, 5) the target is straight behind, so -90 and 90 are equally short turns. From
    /// (5, 0, 0) it already lies to the left, so no turn is needed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, -90f)] // tie: the left candidate wins
    [InlineData(5f, 0f, 0f, 0f)]
    public void Goons_turn_the_smaller_way_to_put_a_side_toward_the_target(float x, float y, float z, float expected) =>
        Assert.Equal(expected, GameController.SideFacingYaw(new Vector3(x, y, z), Vector3.Zero), 3);

    [Fact]
    public void Goons_appear_at_their_fixed_times_into_the_wave()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Controller.StartGame();
        var start = arena.Host.Time.GameTime;
        var times = new List<float>();
        var seen = 0;
        // The 25 s limit makes a missing goon fail the count below instead of looping forever.
        while (times.Count < 4 && arena.Host.Time.GameTime - start < 25f)
        {
            arena.Host.Step();
            // The list holds the wave's turrets too, so goons are picked out by name.
            var goons = arena.Controller.activeSpawner!.Count(o => o.Name.StartsWith("Goon", StringComparison.Ordinal));
            if (goons > seen)
            {
                seen = goons;
                times.Add(arena.Host.Time.GameTime - start);
            }
        }

        float[] expected = [3.125f, 7.8125f, 12.5f, 17.1875f];
        Assert.Equal(4, times.Count);
        for (var i = 0; i < 4; i++)
        {
            // A goon is noticed only after the step that placed it, so the window opens at the
            // expected time and allows 1.5 / 90 s, about 0.017 s, of delay.
            Assert.InRange(times[i], expected[i], expected[i] + 1.5f / 90f);
        }
    }

    [Fact]
    public void Waves_start_30_seconds_apart_and_end_wave_clears_what_they_placed()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Controller.StartGame();
        arena.Host.RunFor(29.9f);
        Assert.Equal(1, arena.Host.Log.Count("Wave Start"));
        // One start at 29.9 s and two at 30.1 s pin the interval between waves.
        arena.Host.RunFor(0.2f);
        Assert.Equal(2, arena.Host.Log.Count("Wave Start"));
        // The director ends a wave 5 s after the first salvo boundary past its 25 s.
        arena.Host.RunFor(6f);
        Assert.True(arena.Host.Log.Contains("Wave End"));

        // The first wave has already ended by now, so this call has the second wave's objects to
        // clear.
        arena.Controller.EndWave();
        Assert.Empty(arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag));
        Assert.Empty(arena.Controller.activeSpawner!);
        Assert.False(arena.Scene.Find("Item Spawner").Exists());
    }

    [Fact]
    public void Exactly_as_many_markers_as_turrets_fills_every_marker()
    {
        // With 15 markers for 15 turrets the draw has no spare, which is the smallest marker count
        // that can succeed.
        var arena = new ArenaFixture(turretMarkers: 15);
        arena.Host.Step();
        arena.Controller.StartWave();
        Assert.Equal(15, arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag).Length);
    }

    [Fact]
    public void Too_few_turret_markers_end_the_wave_loop_before_anything_is_placed()
    {
        var arena = new ArenaFixture(turretMarkers: 10);
        arena.Host.Step();
        arena.Controller.StartGame();
        arena.Host.Step();
        Assert.Empty(arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag));
        // The failure is read from the host log; StartGame itself does not throw it to the caller.
        Assert.Contains(arena.Host.Log.Errors, e => e.Message.Contains("Can only create 10 (max - min) unique integers.", StringComparison.Ordinal));
    }

    [Fact]
    public void Unique_random_numbers_are_a_permutation_or_an_argument_error()
    {
        var arena = new ArenaFixture();
        // The arguments are the count, the exclusive maximum and the inclusive minimum. Three
        // numbers from 0 up to 3 can only be 0, 1 and 2, and sorting removes the random order.
        var all = arena.Controller.GetUniqueRandomNumbers(3, 3, 0);
        Assert.Equal([0, 1, 2], all.Order());
        var error = Assert.Throws<ArgumentException>(() => arena.Controller.GetUniqueRandomNumbers(4, 3, 0));
        Assert.Equal("Can only create 3 (max - min) unique integers.", error.Message);
    }

    [Fact]
    public void Without_a_player_the_game_does_nothing()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Scene.Destroy(arena.Player);
        arena.Controller.StartGame();
        arena.Host.Step(10);
        Assert.False(arena.Host.Log.Contains("Wave Start"));
        Assert.Empty(arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag));
    }

    [Fact]
    public void The_end_of_a_wave_that_lands_after_the_next_wave_started_keeps_the_new_wave()
    {
        var arena = new ArenaFixture();
        arena.Host.Step();
        arena.Controller.StartGame();
        arena.Host.RunFor(30.1f); // the second wave has just started
        // Both waves are in activeSpawner here, the first wave's 15 turrets at the front, so
        // removing those leaves the second wave's. ToArray fixes the set before the first wave's
        // clean-up changes the list.
        var secondWave = arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag).Except(FirstWaveTurrets()).ToArray();
        Assert.Equal(2, arena.Host.Log.Count("Wave Start"));

        arena.Host.RunUntil(() => arena.Host.Log.Contains("Wave End"), 90 * 10);
        arena.Host.Step();

        // The first wave's turrets are gone, the second wave's stay and keep firing, the item spawner stays out.
        Assert.All(secondWave, t => Assert.True(t.Exists()));
        Assert.Equal(15, arena.Scene.FindAllWithTag(ArenaVocabulary.TurretTag).Length);
        Assert.True(arena.Scene.Find("Item Spawner").Exists());
        // Projectiles in use and those waiting in the pool are added up, so the total, 25 for each
        // of 15 turrets, does not depend on how many are out at this moment.
        var fired = arena.Director.activeProjectiles.Count + arena.Director.projectilePool.Count;
        Assert.Equal(375, fired);

        IEnumerable<SceneObject> FirstWaveTurrets() => arena.Controller.activeSpawner!.Take(15);
    }
}
