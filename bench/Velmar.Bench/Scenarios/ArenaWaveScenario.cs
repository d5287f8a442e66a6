using System.Diagnostics;
using System.Numerics;
using Velmar.Arena;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Locomotion;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The real game at wave 10 intensity: the arena with the player body and both physics hands, started, the salvo
/// director set as after nine escalations with every chance succeeding (and no further escalation), the head
/// follower's sphere switched off so no shot ends the run, the left hand holding the shield tray and the right one the
/// shield crate, and a fire burning on the floor throughout (a primed bottle dropped 4 m ahead of the player, where goons come in, bursts; when its
/// fire has burnt out the next one falls), then measured over simulated time at 90 frames and 90 physics steps per
/// second. <c>sim_speed</c> is simulated seconds per wall second.
/// </summary>
public sealed class ArenaWaveScenario : Scenario
{
    /// <summary>
    /// Simulated seconds run before measuring (a couple of minutes of play): the runtime's tiered compiler profiles the
    /// frame's hot paths (hands, body, the physics step) and optimises them only after that long; a shorter warm-up
    /// measures the compiler instead (20 s gives about 30 for <c>sim_speed</c>, 120 s about 52, at the same salvo
    /// intensity, which the escalation switched off keeps).
    /// </summary>
    public const float WarmUpSeconds = 120f;

    /// <inheritdoc />
    public override string Name => "arena-wave";

    /// <inheritdoc />
    public override string Description => "the arena at wave-10 salvo intensity: body, both hands holding shields, a fire burning, the head out of the way";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var catalog = new SceneCatalog();
        ArenaScene.Register(catalog);
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 10, Scenes = catalog });
        var runtime = runner.Runtime;
        runtime.UsePhysics();
        var scene = runtime.LoadSceneNow(ArenaScene.Name);
        runner.Step();

        EscalateToWaveTen(scene.FindComponent<ProjectileSpawnerController>()!);
        ParkHeadFollower(scene);
        var timer = scene.CreateObject("Step Timer").AddComponent<StepTimer>();
        var controller = scene.FindComponent<GameController>()!;
        var director = scene.FindComponent<ProjectileSpawnerController>()!;
        var (left, right) = HoldShields(runner, scene);
        var molotov = controller.itemSpawner!.items.First(t => t.GetComponent<MolotovEffect>() is not null);
        controller.StartGame();

        // Warm-up: the compiler's optimising tier, the pools, the first salvos and the first fire.
        var fire = new FireKeeper(scene, molotov);
        for (var i = 0; i < (int)(WarmUpSeconds * runner.FrameRate); i++)
        {
            fire.Tick();
            runner.Step();
        }

        timer.Samples.Clear();
        var frames = (int)((seconds ?? 60f) * runner.FrameRate);
        var wavesBefore = controller.WavesStarted;
        long activeSum = 0;
        var framesBurning = 0;
        var framesHolding = 0;
        var meter = FrameMeter.Run(runner, frames, () =>
        {
            activeSum += director.activeProjectiles.Count;
            framesBurning += fire.Tick() ? 1 : 0;
            framesHolding += left.holdingObj is not null && right.holdingObj is not null ? 1 : 0;
        });
        if (runtime.ActiveScene != scene)
        {
            throw new InvalidOperationException("The run ended during the benchmark: the head follower was not out of the way.");
        }

        var waves = Math.Max(1, controller.WavesStarted - wavesBefore + 1);
        return new BenchResult(Name)
            .Set("frames", meter.Frames)
            .Set("frame_ms_median", meter.FrameMsMedian)
            .Set("frame_ms_p95", meter.FrameMsP95)
            .Set("step_ms_median", FrameMeter.Percentile(timer.Samples, 0.5))
            .Set("alloc_bytes_per_frame_median", meter.AllocMedian)
            .Set("alloc_bytes_per_wave", meter.AllocTotal / (double)waves)
            .Set("active_projectiles_mean", activeSum / (double)frames)
            .Set("sim_speed", frames / runner.FrameRate / meter.WallSeconds)
            .Set("fire_burning_fraction", framesBurning / (double)frames)
            .Set("both_hands_holding_fraction", framesHolding / (double)frames);
    }

    /// <summary>
    /// Puts the shield tray in the left hand and the shield crate in the right, each taken at once into the palm, and
    /// steps until both hold; the hands then stay at rest before the face, the way a player stands guard.
    /// </summary>
    private static (Hand Left, Hand Right) HoldShields(FixedRateRunner runner, Scene scene)
    {
        var player = scene.FindComponent<VelmarPlayer>()!;
        var hands = new[] { player.handLeft!, player.handRight! };
        var shields = new[] { scene.Find("Shield Tray")!.GetComponent<Grabbable>()!, scene.Find("Shield Crate")!.GetComponent<Grabbable>()! };
        for (var i = 0; i < 60 && !hands.All(h => h.grabbed); i++)
        {
            for (var h = 0; h < hands.Length; h++)
            {
                if (hands[h].holdingObj is null)
                {
                    hands[h].TryGrab(shields[h]);
                }
            }

            runner.Step();
        }

        if (!hands.All(h => h.grabbed))
        {
            throw new InvalidOperationException("arena-wave: the hands did not both take hold of their shields.");
        }

        return (hands[0], hands[1]);
    }

    /// <summary>
    /// Keeps a molotov fire on the floor: while none burns, drops a primed bottle 4 m ahead of the player, which
    /// bursts on the floor; when that fire has burnt out (about 7 s), the next bottle falls. Called between frames.
    /// </summary>
    private sealed class FireKeeper(Scene scene, SceneObject molotov)
    {
        private SceneObject? _bottle;
        private MolotovFire? _fire;

        /// <summary>Drops or primes the next bottle as needed; true while a fire burns.</summary>
        public bool Tick()
        {
            if (_fire.Exists())
            {
                return true;
            }

            if (_bottle.Exists())
            {
                // Primed on every call: the bottle clears its flag on its first frame.
                _bottle.GetComponent<MolotovEffect>()!.isPrimed = true;
                return false;
            }

            if (_bottle is not null)
            {
                // It has burst: its fire is the one there is.
                _bottle = null;
                _fire = scene.FindComponent<MolotovFire>();
                return _fire is not null;
            }

            _bottle = scene.Instantiate(molotov, new Vector3(0f, 0.8f, 4f), Quaternion.Identity);
            return false;
        }
    }

    /// <summary>The counters after nine escalations with every chance succeeding; further waves do not escalate.</summary>
    internal static void EscalateToWaveTen(ProjectileSpawnerController director)
    {
        director.minShotsPerSalve = 5 + 9 * 3;
        director.maxShotsPerSalve = 10 + 9 * 3;
        director.shotCooldown = 0.7f * MathF.Pow(0.8f, 9);
        director.salveCooldown = 1f * MathF.Pow(0.8f, 9);
        director.wave = 9;
        director.minShotIncreaseChance = 0f;
        director.maxShotIncreaseChance = 0f;
        director.shotCooldownDecreaseChance = 0f;
        director.salveCooldownDecreaseChance = 0f;
    }

    /// <summary>
    /// A benchmark fixture: the head follower's sphere stops colliding, so shots fly through the head into the wall and
    /// waves keep coming; the follower still follows the head and the body still holds the camera to it.
    /// </summary>
    internal static void ParkHeadFollower(Scene scene)
    {
        var follower = scene.Find(Velmar.Arena.Game.ArenaVocabulary.HeadFollowerName)!;
        follower.GetComponent<SphereCollider>()!.Enabled = false;
    }

    /// <summary>Times each physics step: from the first step handler to the routines resumed after the simulation.</summary>
    [ExecutionOrder(int.MinValue)]
    private sealed class StepTimer : Component
    {
        private long _start;

        public List<double> Samples { get; } = new(8192);

        protected override void OnStart() => StartRoutine(Measure());

        protected override void OnPhysicsStep() => _start = Stopwatch.GetTimestamp();

        private IEnumerator<Wait> Measure()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                if (_start != 0)
                {
                    Samples.Add((Stopwatch.GetTimestamp() - _start) * 1000.0 / Stopwatch.Frequency);
                }
            }
        }
    }
}
