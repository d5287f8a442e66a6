using System.Diagnostics;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Rigid bodies in a closed room (434 by default: 400 small spheres, 30 boxes and 4 capsules) dropped in a heap and
/// stepped at 1/90 s while they settle, plus 1000 ray casts and 100 sphere casts per frame against the result, timed
/// apart. The same room is also built directly on Jitter2 and run through the same steps and queries, so the
/// adapter's overhead reads as a ratio measured side by side. Both sides warm up for one simulated second first; the
/// adapter's warm-up second is reported apart (what a session's start costs before the code is compiled and tuned).
/// </summary>
/// <remarks>
/// Like is timed with like. Both rooms live at once and run in alternating blocks of one simulated second (adapter,
/// raw, adapter, ...), after a warm-up second each and a second unmeasured block each, so that neither side carries
/// the compiling and tuning of the Jitter2 code both share and both meet the same load of a shared machine (run one
/// after the other, the side measured first read up to 7 % slower, and the ratio wandered from 1.09 to 1.29 between
/// runs). The adapter's step is the whole engine frame (its update passes and render hooks, empty in this room,
/// around the physics world's step); the raw step is the gravity loop plus <c>World.Step</c>. The engine's passes
/// outside the physics step cost under a microsecond here, so the ratio is that of the two physics steps.
/// </remarks>
public sealed class PhysicsRoomScenario : Scenario
{
    private const int Rays = 1000;
    private const int SphereCasts = 100;
    private const int WarmUpFrames = 90;
    private const int BlockFrames = 90;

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
        var adapterRoom = new AdapterRoom(layout);
        using var rawRoom = new RawJitterRoom(layout, Rays, SphereCasts);
        for (var i = 0; i < WarmUpFrames; i++)
        {
            adapterRoom.Frame(measured: false);
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            rawRoom.Frame(measured: false);
        }

        for (var block = -1; block * BlockFrames < frames; block++)
        {
            var measured = block >= 0;
            var count = measured ? Math.Min(BlockFrames, frames - block * BlockFrames) : BlockFrames;
            for (var i = 0; i < count; i++)
            {
                adapterRoom.Frame(measured);
            }

            for (var i = 0; i < count; i++)
            {
                rawRoom.Frame(measured);
            }
        }

        var adapter = adapterRoom.Samples;
        var raw = rawRoom.Samples;
        var simSpeed = frames / adapterRoom.FrameRate / (adapter.Step.Sum() / 1000.0);
        return new BenchResult(Name)
            .Set("frames", adapter.Step.Count)
            .Set("bodies", adapterRoom.Bodies)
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
            .Set("first_second_step_ms_median", FrameMeter.Percentile(adapter.WarmUpStep, 0.5))
            .Set("first_second_ratio", FrameMeter.Percentile(adapter.WarmUpStep, 0.5) / FrameMeter.Percentile(adapter.Step, 0.5))
            .Set("first_100_sphere_casts_ms", adapter.FirstSphereCastsMs)
            .Set("warm_100_sphere_casts_ms", FrameMeter.Percentile(adapter.Spheres, 0.5))
            .Set("sim_speed", simSpeed);
    }

    private static double Ratio(List<double> adapter, List<double> raw)
    {
        var r = FrameMeter.Percentile(raw, 0.5);
        return r > 0 ? FrameMeter.Percentile(adapter, 0.5) / r : 0;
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

    /// <summary>The room on the engine with the physics adapter: one engine frame per step, then the queries.</summary>
    private sealed class AdapterRoom
    {
        private readonly FixedRateRunner _runner;
        private readonly PhysicsWorld _physics;
        private readonly RandomSource _random = new(5);
        private readonly Vector3[] _rays = new Vector3[Rays];
        private readonly Vector3[] _spheres = new Vector3[SphereCasts];
        private readonly FrameMeter _meter = new();
        private int _frame;

        public AdapterRoom(RoomLayout layout)
        {
            var catalog = new SceneCatalog().Register("room", scene => Build(scene, layout));
            _runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 3, Scenes = catalog });
            _runner.Runtime.UsePhysics();
            _physics = _runner.Runtime.LoadSceneNow("room").Physics();
            Bodies = _physics.BodyCount;
        }

        public int Bodies { get; }

        public double FrameRate => _runner.FrameRate;

        /// <summary>Measured frames; the warm-up frames (the first second of the session) in <see cref="Samples.WarmUpStep"/>.</summary>
        public Samples Samples { get; } = new(0);

        public void Frame(bool measured)
        {
            _meter.BeginFrame();
            _runner.Step();
            _meter.EndFrame();
            var stepMs = _meter.FrameTimes[^1];
            var alloc = _meter.FrameAllocations[^1];

            RoomLayout.QueryOrigins(_random, _rays, _spheres);
            var start = Stopwatch.GetTimestamp();
            foreach (var origin in _rays)
            {
                _physics.Raycast(origin, -Vector3.UnitY, out _, 10f, LayerMask.All);
            }

            var mid = Stopwatch.GetTimestamp();
            foreach (var origin in _spheres)
            {
                _physics.SphereCast(origin, 0.1f, Vector3.UnitX, out _, 0.6f, LayerMask.All);
            }

            var end = Stopwatch.GetTimestamp();
            if (_frame == 0)
            {
                Samples.FirstSphereCastsMs = Ms(mid, end);
            }

            if (_frame < WarmUpFrames)
            {
                Samples.WarmUpStep.Add(stepMs);
            }

            _frame++;
            if (measured)
            {
                Samples.Step.Add(stepMs);
                Samples.Rays.Add(Ms(start, mid));
                Samples.Spheres.Add(Ms(mid, end));
                Samples.Queries.Add(Ms(start, end));
                Samples.Allocations.Add(alloc);
            }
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

    public List<double> Allocations { get; } = [];

    public double AllocMedian => FrameMeter.Percentile(Allocations, 0.5);
}
