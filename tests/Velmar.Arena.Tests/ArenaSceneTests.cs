using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Locomotion;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

/// <summary>The arena scene itself, with real physics: what kills, what recycles, what the scene contains.</summary>
public sealed class ArenaSceneTests
{
    private readonly HeadlessHost _host = new(seed: 11);

    public ArenaSceneTests()
    {
        _host.Scenes.Register(ArenaScene.Name, ArenaScene.Build);
        _host.Load(ArenaScene.Name);
        _host.Step();
    }

    private Scene Scene => _host.Scene;

    private ProjectileSpawnerController Director => Scene.FindComponent<ProjectileSpawnerController>()!;

    [Fact]
    public void The_arena_holds_what_the_game_needs()
    {
        Assert.True(Scene.FindAllWithTag(ArenaVocabulary.TurretMarkerTag).Length >= 20);
        Assert.True(Scene.FindAllWithTag(ArenaVocabulary.GoonMarkerTag).Length >= 8);
        Assert.NotNull(Scene.FindWithTag(ArenaVocabulary.FloorTag));
        Assert.NotNull(Scene.FindComponent<GameController>());
        Assert.Equal(375, Director.projectilePool.Count);
        // Only the body's head follower bears "Player": what the game finds by the tag is the head, and the director
        // aims at the camera it follows.
        var tagged = Assert.Single(Scene.FindAllWithTag(ArenaVocabulary.PlayerTag));
        Assert.Equal(ArenaVocabulary.HeadFollowerName, tagged.Name);
        Assert.Same(Scene.FindComponent<VelmarPlayer>()!.headCamera, Director.player);
        Assert.NotEqual(ArenaVocabulary.PlayerTag, Scene.FindComponent<VelmarPlayer>()!.SceneObject.Tag);
        Assert.False(Scene.Find("Item Spawner").Exists()); // hidden until the first wave
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_player_who_does_not_dodge_is_hit_and_the_arena_reloads_ready_to_start()
    {
        var firstScene = Scene;
        Scene.FindComponent<GameController>()!.StartGame();
        _host.RunUntil(() => _host.Runtime.ActiveScene != firstScene, 90 * 10);

        Assert.Equal(375, Director.projectilePool.Count);
        Assert.False(Scene.FindComponent<GameController>()!.IsStarted);
        Assert.Empty(_host.Log.Errors);

        _host.Step();
        var hud = Scene.FindComponent<Content.ArenaHud>()!;
        Assert.Contains("Run over: you reached wave 1", hud.Lines);
        Assert.Contains(hud.startPrompt, hud.Lines);
    }

    [Fact]
    public void Projectiles_that_miss_hit_the_set_and_return_to_the_pool()
    {
        // Switch the head's sphere off: every shot now flies through and must come back by contact with the set.
        var rig = Scene.FindComponent<VelmarPlayer>()!.Transform;
        Scene.Find(ArenaVocabulary.HeadFollowerName)!.GetComponent<SphereCollider>()!.Enabled = false;
        Scene.FindComponent<GameController>()!.StartGame();
        var firstScene = Scene;
        _host.RunFor(12f);

        Assert.Same(firstScene, _host.Runtime.ActiveScene);
        var director = Director;
        Assert.True(director.wave >= 1);
        // Shots are seconds apart and fly at most about ten seconds to the wall: only the latest few can still be in the air.
        Assert.InRange(director.activeProjectiles.Count, 0, 6);
        Assert.All(director.activeProjectiles, p => Assert.True((p.Transform.Position - rig.Position).Length() < ArenaScene.WallRadius + 2f));
        Assert.Equal(375, director.projectilePool.Count + director.activeProjectiles.Count);
    }

    [Fact]
    public void A_goon_that_reaches_a_player_standing_still_kills()
    {
        var firstScene = Scene;
        var marker = Scene.FindAllWithTag(ArenaVocabulary.GoonMarkerTag)[0].Transform;
        var template = Scene.FindComponent<GameController>()!.specialSpawner!;
        Scene.Instantiate(template, marker.Position, Quaternion.Identity);

        var frames = _host.RunUntil(() => _host.Runtime.ActiveScene != firstScene, 90 * 15);
        // 10 m at 1.4 m/s is about 7 s.
        Assert.InRange(frames, 90 * 6, 90 * 8);
    }

    [Fact]
    public void A_wave_sounds_its_start_cue_turret_shots_and_impacts_and_impacts_spark()
    {
        var output = new Engine.Audio.RecordingAudioOutput();
        _host.Runtime.SetService<Engine.Audio.IAudioOutput>(output);
        var sparks = Scene.Find(ArenaScene.ImpactEffectsName)!.GetComponent<Engine.Particles.ParticleSystem>()!;
        Scene.FindComponent<GameController>()!.StartGame();
        // The first shot meets the player's hands, head or the wall about 4 s after it is fired.
        _host.RunUntil(() => sparks.ParticleCount > 0, 90 * 6);
        _host.RunFor(1f);

        var played = output.Plays.Select(e => e.Clip?.Name).ToHashSet();
        Assert.Contains("Wave Start", played);
        Assert.Contains("Shot", played);
        Assert.Contains("Impact", played);
    }
}
