/*
 * Plays the full arena scene headless and steers it by moving a controller, calling the hands or
 * firing a shot directly. The constructor registers and loads the scene and steps it once, so a
 * test starts from a running arena. Being hit replaces the active scene, and the tests use that as
 * their sign that the player was struck. Scene and Controller are therefore looked up afresh on
 * each access, while a test that needs the old scene keeps its own reference.
 */
using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Locomotion;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

/// <summary>The arena on the player body and hands: the start by hand, what shots meet, the trail by the eye, the end of a run.</summary>
public sealed class ArenaPlayerTests
{
    /// <summary>
    /// A fixed seed keeps the random choices of a run the same each time.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 11);

    public ArenaPlayerTests()
    {
        _host.Scenes.Register(ArenaScene.Name, ArenaScene.Build);
        _host.Load(ArenaScene.Name);
        _host.Step();
    }

    /// <summary>
    /// Follows the host to the current scene, so objects fetched before a hit belong to the old
    /// scene and have to be fetched again after it.
    /// </summary>
    private Scene Scene => _host.Scene;

    private GameController Controller => Scene.FindComponent<GameController>()!;

    [Fact]
    public void Grabbing_the_start_orb_starts_the_game_once()
    {
        var player = Scene.FindComponent<VelmarPlayer>()!;
        var hand = player.handRight!;
        var orb = Scene.Find(ArenaScene.StartOrbName)!;
        var controller = Scene.Find("Right Controller")!.Transform;
        // The pose driver is switched off so that it does not overwrite the controller position
        // set by the test.
        controller.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;

        // The hand lowered over the orb, palm down, then the trigger's grab.
        controller.Position = orb.Transform.Position + new Vector3(0f, 0.08f, -0.02f);
        // The hand follows its controller over time, so it gets half a second to arrive before it
        // is told to grab.
        _host.RunFor(0.5f);
        _host.Do(hand.Grab);
        _host.RunUntil(() => hand.grabbed, 60);

        Assert.Same(orb.GetComponent<Grabbable>(), hand.holdingObj);
        Assert.True(Controller.IsStarted);
        Assert.Equal(1, Controller.WavesStarted);

        // Letting go and grabbing again starts no second wave loop.
        _host.Do(hand.Release);
        _host.RunFor(0.3f);
        _host.Do(hand.Grab);
        _host.RunFor(0.5f);
        // The orb still counts as pressed after the second grab, and the wave count stays at 1.
        Assert.True(orb.GetComponent<StartButton>()!.IsPressed);
        Assert.Equal(1, Controller.WavesStarted);
    }

    [Fact]
    public void Shots_pass_the_body_capsule_and_meet_the_head()
    {
        var player = Scene.FindComponent<VelmarPlayer>()!;
        Controller.StartGame();
        _host.Step();

        // Single also fixes the timing: one step after the start exactly one shot is in flight.
        var shot = Assert.Single(Scene.FindComponent<ProjectileSpawnerController>()!.activeProjectiles);
        var physics = Scene.Physics();
        // The pair of shot and body capsule is ignored while shot and head collide, so only the
        // head can be hit. Both halves matter, because ignoring the whole player would pass the
        // first check alone.
        Assert.True(physics.GetIgnoreCollision(shot.GetComponent<SphereCollider>()!, player.bodyCapsule!));
        Assert.False(physics.GetIgnoreCollision(shot.GetComponent<SphereCollider>()!, Scene.Find(ArenaVocabulary.HeadFollowerName)!.GetComponent<SphereCollider>()!));
        // It steers at the head follower, the one "Player"-tagged object.
        Assert.Equal(ArenaVocabulary.HeadFollowerName, shot.player!.Name);
    }

    [Fact]
    public void A_crate_held_before_the_face_blocks_a_shot()
    {
        var player = Scene.FindComponent<VelmarPlayer>()!;
        var hand = player.handLeft!;
        var crate = Scene.Find("Shield Crate")!;
        var controller = Scene.Find("Left Controller")!.Transform;
        controller.SceneObject.GetComponent<TrackedPoseDriver>()!.Enabled = false;
        controller.Position = crate.Transform.Position + new Vector3(0f, 0.2f, -0.02f);
        _host.RunFor(0.5f);
        _host.Do(hand.Grab);
        _host.RunUntil(() => hand.grabbed, 60);
        Assert.Same(crate.GetComponent<Grabbable>(), hand.holdingObj);

        // Raised before the eyes, then a shot from 6 m ahead straight at the head.
        var eye = player.headCamera!.Transform.Position;
        // The hand goes slightly above and 0.35 m ahead of the eyes so that the crate held under
        // it covers the line of the shot.
        controller.Position = eye + new Vector3(0f, 0.15f, 0.35f);
        _host.RunFor(1f);
        var first = Scene;
        var director = Scene.FindComponent<ProjectileSpawnerController>()!;
        // The shot comes from the director's pool because the end of the test looks for it in the
        // director's list of active shots.
        var shot = director.GetInactiveProjectile();
        var turret = Scene.CreateObject("Test Turret");
        turret.Transform.Position = eye + new Vector3(0f, 0f, 6f);
        var spawner = turret.AddComponent<ProjectileSpawner>();
        _host.Do(() => spawner.Shoot(eye, shot.SceneObject));
        _host.RunFor(3f);

        // These checks belong together. The same scene means the head was not hit, the shot gone
        // from the active list means its flight ended, and the crate still in the hand means the
        // blow did not knock it loose.
        Assert.Same(first, _host.Runtime.ActiveScene);
        Assert.DoesNotContain(shot, director.activeProjectiles);
        Assert.Same(crate.GetComponent<Grabbable>(), hand.holdingObj);
    }

    [Fact]
    public void The_trail_stops_short_of_the_eye()
    {
        var pool = Scene.FindComponent<ProjectileSpawnerController>()!;
        var eye = Scene.FindComponent<VelmarPlayer>()!.headCamera!.Transform.Position;
        // Peek leaves the projectile in the pool; the test only borrows it.
        var projectile = pool.projectilePool.Peek();
        var trail = projectile.GetComponent<ProjectileTrail>()!;

        // Launched 3 m ahead along the view, then moved past the eye: the points near the eye are dropped.
        projectile.Transform.Position = eye + new Vector3(0.3f, 0f, 3f);
        projectile.SceneObject.SetActive(true);
        // Kinematic and with its own script disabled, the projectile moves only where the loop
        // puts it.
        projectile.GetComponent<RigidBody>()!.IsKinematic = true;
        projectile.Enabled = false;
        // Runs from 3 m ahead to 0.75 m behind the eye in 16 steps. With the sideways offset of
        // 0.3 m the closest pass, at z 0, is 0.3 m from the eye.
        for (var z = 3f; z > -1f; z -= 0.25f)
        {
            projectile.Transform.Position = eye + new Vector3(0.3f, 0f, z);
            _host.Step();
            var line = projectile.GetComponent<Engine.Rendering.LineRenderer>()!;
            for (var i = 0; i < line.PositionCount; i++)
            {
                Assert.True(Vector3.Distance(line.GetPosition(i), eye) >= trail.cameraClearance, $"trail point {i} at z {z}");
            }
        }

        // At the last position the projectile is about 0.81 m from the eye, yet no part of the
        // trail may be left on show.
        Assert.Equal(0, trail.DrawnPoints);
    }

    [Fact]
    public void A_hit_flashes_logs_and_leaves_the_wave_banner_until_the_next_start()
    {
        var output = new Engine.Audio.RecordingAudioOutput();
        // The recorder is set on the runtime before the game starts, so the hit sound is still
        // found in it after the scene has changed.
        _host.Runtime.SetService<Engine.Audio.IAudioOutput>(output);
        var first = Scene;
        Controller.StartGame();
        // Nobody defends the player here, so a shot gets through and the scene changes; the limit
        // keeps a run without a hit from going on for ever.
        _host.RunUntil(() => _host.Runtime.ActiveScene != first, 90 * 10);
        _host.Step();

        var hud = Scene.FindComponent<ArenaHud>()!;
        Assert.True(hud.IsFlashing);
        Assert.Contains(output.Plays, p => p.Clip?.Name == "Hit");
        Assert.Contains(_host.Log.Entries, e => e.Message.StartsWith("Run over: reached wave 1", StringComparison.Ordinal));

        // Long enough for the flash to fade, which separates it from the banner: that one stays
        // until the start button is pressed.
        _host.RunFor(20f);
        Assert.False(hud.IsFlashing);
        Assert.Contains("Run over: you reached wave 1", hud.Lines);

        Scene.FindComponent<StartButton>()!.Press();
        _host.Step();
        Assert.DoesNotContain("Run over: you reached wave 1", hud.Lines);
        Assert.Contains(hud.Lines, l => l.StartsWith("Salvo: 5-9 shots", StringComparison.Ordinal));
    }
}
