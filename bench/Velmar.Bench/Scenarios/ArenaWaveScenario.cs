using System.Diagnostics;
using Velmar.Arena;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The arena at wave 10 intensity: started, the salvo director set as after nine escalations with every chance
/// succeeding (and no further escalation), the head follower parked below the floor so no shot ends the run, then
/// measured over simulated time at 90 frames and 90 physics steps per second.
/// </summary>
public sealed class ArenaWaveScenario : Scenario
{
    /// <inheritdoc />
    public override string Name => "arena-wave";

    /// <inheritdoc />
    public override string Description => "the arena at wave-10 salvo intensity with the head out of the way";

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
        controller.StartGame();

        runner.Step(90); // warm-up: JIT, pools, the first salvo
        timer.Samples.Clear();
        var frames = (int)((seconds ?? 60f) * runner.FrameRate);
        var wavesBefore = controller.WavesStarted;
        long activeSum = 0;
        var meter = FrameMeter.Run(runner, frames, () => activeSum += director.activeProjectiles.Count);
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
            .Set("sim_speed", frames / runner.FrameRate / meter.WallSeconds);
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
