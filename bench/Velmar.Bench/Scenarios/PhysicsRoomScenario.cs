using System.Diagnostics;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Rigid bodies in a closed room (434 by default: 400 small spheres, 30 boxes and 4 capsules) dropped in a heap and
/// stepped at 1/90 s while they settle, plus 1000 ray casts and 100 sphere casts per frame against the result, timed
/// apart. The same room is then built directly on Jitter2 and run through the same steps and queries, so the
/// adapter's overhead reads as a ratio measured side by side. Both sides warm up for one simulated second first; the
/// first second is reported apart (what a session's start costs before the code is compiled and tuned).
/// </summary>
/// <remarks>
/// Like is timed with like: before either side is measured, both run their warm-up second once in a throw-away room,
/// so neither side's figures carry the compiling and tuning of the Jitter2 code both share (measured first, the raw
/// side's step read about 7 % slower than measured after the adapter). The adapter's step is the whole engine frame
/// (its update passes and render hooks, empty in this room, around the physics world's step); the raw step is the
/// gravity loop plus <c>World.Step</c>. The engine's passes outside the physics step cost under a microsecond here,
/// so the ratio is that of the two physics steps.
/// </remarks>
public sealed class PhysicsRoomScenario : Scenario
{
    private const int Rays = 1000;
    private const int SphereCasts = 100;
    private const int WarmUpFrames = 90;

    /// <inheritdoc />
    public override string Name => "physics-room";

    /// <inheritdoc />
    public override string Description => "bodies settling in a closed room (--bodies, default 434), with ray and sphere casts, against raw Jitter2";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds) => Run(new BenchOptions(seconds));

    /// <inheritdoc />
    public override BenchResult Run(BenchOptions options)
    {
        var layout = new RoomLayout(options.Bodies ?? RoomLayout.DefaultBodies);
        var frames = (int)((options.Seconds ?? 10f) * 90f);
        // The throw-away room's warm-up second is the session's true first second: nothing is compiled yet.
        var cold = RunAdapter(layout, 0, out _, out _);
        RawJitterRoom.Run(layout, WarmUpFrames, 0, Rays, SphereCasts);
        var adapter = RunAdapter(layout, frames, out var bodies, out var simSpeed);
        var raw = RawJitterRoom.Run(layout, WarmUpFrames, frames, Rays, SphereCasts);
        return new BenchResult(Name)
            .Set("frames", adapter.Step.Count)
            .Set("bodies", bodies)
            .Set("warmup_frames", WarmUpFrames)
            .Set("step_ms_median", FrameMeter.Percentile(adapter.Step, 0.5))
            .Set("step_ms_p95", FrameMeter.Percentile(adapter.Step, 0.95))
            .Set("alloc_bytes_per_frame_median", adapter.AllocMedian)
            .Set("queries_ms_median_1000_rays_100_spheres", FrameMeter.Percentile(adapter.Queries, 0.5))
            .Set("ray_us", FrameMeter.Percentile(adapter.Rays, 0.5) * 1000.0 / Rays)
            .Set("sphere_cast_us", FrameMeter.Percentile(adapter.Spheres, 0.5) * 1000.0 / SphereCasts)
            .Set("raw_step_ms_median", FrameMeter.Percentile(raw.Step, 0.5))
            .Set("raw_step_ms_p95", FrameMeter.Percentile(raw.Step, 0.95))
            .Set("raw_ray_us", FrameMeter.Percentile(raw.Rays, 0.5) * 1000.0 / Rays)
            .Set("raw_sphere_cast_us", FrameMeter.Percentile(raw.Spheres, 0.5) * 1000.0 / SphereCasts)
            .Set("step_ratio", Ratio(adapter.Step, raw.Step))
            .Set("ray_ratio", Ratio(adapter.Rays, raw.Rays))
            .Set("sphere_cast_ratio", Ratio(adapter.Spheres, raw.Spheres))
            .Set("first_second_step_ms_median", FrameMeter.Percentile(cold.WarmUpStep, 0.5))
            .Set("first_second_ratio", FrameMeter.Percentile(cold.WarmUpStep, 0.5) / FrameMeter.Percentile(adapter.Step, 0.5))
            .Set("first_100_sphere_casts_ms", cold.FirstSphereCastsMs)
            .Set("warm_100_sphere_casts_ms", FrameMeter.Percentile(adapter.Spheres, 0.5))
            .Set("sim_speed", simSpeed);
    }

    private static double Ratio(List<double> adapter, List<double> raw)
    {
        var r = FrameMeter.Percentile(raw, 0.5);
        return r > 0 ? FrameMeter.Percentile(adapter, 0.5) / r : 0;
    }

    private static Samples RunAdapter(RoomLayout layout, int frames, out int bodies, out double simSpeed)
    {
        var catalog = new SceneCatalog().Register("room", scene => Build(scene, layout));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 3, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var scene = runner.Runtime.LoadSceneNow("room");
        var physics = scene.Physics();
        bodies = physics.BodyCount;
        var samples = new Samples(frames);
        var random = new RandomSource(5);
        var rays = new Vector3[Rays];
        var spheres = new Vector3[SphereCasts];
        var meter = new FrameMeter();
        for (var i = 0; i < WarmUpFrames + frames; i++)
        {
            var measured = i >= WarmUpFrames;
            if (i == WarmUpFrames)
            {
                meter.BeginRun();
            }

            meter.BeginFrame();
            runner.Step();
            meter.EndFrame();

            RoomLayout.QueryOrigins(random, rays, spheres);
            var start = Stopwatch.GetTimestamp();
            foreach (var origin in rays)
            {
                physics.Raycast(origin, -Vector3.UnitY, out _, 10f, LayerMask.All);
            }

            var mid = Stopwatch.GetTimestamp();
            foreach (var origin in spheres)
            {
                physics.SphereCast(origin, 0.1f, Vector3.UnitX, out _, 0.6f, LayerMask.All);
            }

            var end = Stopwatch.GetTimestamp();
            if (i == 0)
            {
                samples.FirstSphereCastsMs = Ms(mid, end);
            }

            if (measured)
            {
                samples.Rays.Add(Ms(start, mid));
                samples.Spheres.Add(Ms(mid, end));
                samples.Queries.Add(Ms(start, end));
            }
        }

        meter.EndRun();

        // The meter saw the warm-up frames too; only the measured ones count.
        var all = meter.FrameTimes;
        samples.Step.AddRange(all.Skip(WarmUpFrames));
        samples.WarmUpStep.AddRange(all.Take(WarmUpFrames));
        samples.AllocMedian = FrameMeter.Percentile(meter.FrameAllocations.Skip(WarmUpFrames).Select(b => (double)b).ToList(), 0.5);
        simSpeed = frames / runner.FrameRate / (samples.Step.Sum() / 1000.0);
        return samples;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static void Build(Scene scene, RoomLayout layout)
    {
        foreach (var (center, size) in RoomLayout.Walls)
        {
            scene.CreateObject("Wall", center, Quaternion.Identity).AddComponent<BoxCollider>().Size = size;
        }

        var spot = 0;
        for (var i = 0; i < layout.Spheres; i++)
        {
            var ball = scene.CreateObject($"Ball {i}", layout.Spots[spot++], Quaternion.Identity);
            ball.AddComponent<SphereCollider>().Radius = 0.08f;
            ball.AddComponent<RigidBody>().Mass = 0.2f;
        }

        for (var i = 0; i < layout.Boxes; i++)
        {
            var box = scene.CreateObject($"Box {i}", layout.Spots[spot++], Quaternion.Identity);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            box.AddComponent<RigidBody>().Mass = 1f;
        }

        for (var i = 0; i < layout.Capsules; i++)
        {
            var capsule = scene.CreateObject($"Capsule {i}", layout.Spots[spot++], Quaternion.Identity);
            var shape = capsule.AddComponent<CapsuleCollider>();
            shape.Radius = 0.15f;
            shape.Height = 0.8f;
            capsule.AddComponent<RigidBody>().Mass = 2f;
        }
    }
}

/// <summary>Per-frame timings of one side of the room comparison, in milliseconds.</summary>
internal sealed class Samples(int capacity)
{
    public List<double> Step { get; } = new(capacity);

    public List<double> Rays { get; } = new(capacity);

    public List<double> Spheres { get; } = new(capacity);

    public List<double> Queries { get; } = new(capacity);

    public List<double> WarmUpStep { get; } = [];

    public double FirstSphereCastsMs { get; set; }

    public double AllocMedian { get; set; }
}
