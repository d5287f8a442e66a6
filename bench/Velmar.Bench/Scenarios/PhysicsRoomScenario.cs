using System.Diagnostics;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// Rigid bodies in a closed room: 400 small spheres, 30 boxes and 4 capsules dropped in a heap, stepped at 1/90 s
/// while they settle; plus 1000 ray casts and 100 sphere casts per frame against the result, timed apart.
/// </summary>
public sealed class PhysicsRoomScenario : Scenario
{
    /// <inheritdoc />
    public override string Name => "physics-room";

    /// <inheritdoc />
    public override string Description => "434 bodies settling in a closed room, with ray and sphere casts";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var catalog = new SceneCatalog().Register("room", Build);
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 3, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var scene = runner.Runtime.LoadSceneNow("room");
        var physics = scene.Physics();

        var frames = (int)((seconds ?? 10f) * runner.FrameRate);
        var meter = new FrameMeter();
        var queryMs = new List<double>(frames);
        var random = new RandomSource(5);
        meter.BeginRun();
        for (var i = 0; i < frames; i++)
        {
            meter.BeginFrame();
            runner.Step();
            meter.EndFrame();

            var start = Stopwatch.GetTimestamp();
            for (var r = 0; r < 1000; r++)
            {
                physics.Raycast(new Vector3(random.Range(-4f, 4f), 3.5f, random.Range(-4f, 4f)), -Vector3.UnitY, out _, 10f, LayerMask.All);
            }

            for (var s = 0; s < 100; s++)
            {
                physics.SphereCast(new Vector3(random.Range(-4f, 4f), 1f, random.Range(-4f, 4f)), 0.1f, Vector3.UnitX, out _, 0.6f, LayerMask.All);
            }

            queryMs.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        }

        meter.EndRun();
        return new BenchResult(Name)
            .Set("frames", meter.Frames)
            .Set("bodies", physics.BodyCount)
            .Set("step_ms_median", meter.FrameMsMedian)
            .Set("step_ms_p95", meter.FrameMsP95)
            .Set("alloc_bytes_per_frame_median", meter.AllocMedian)
            .Set("queries_ms_median_1000_rays_100_spheres", FrameMeter.Percentile(queryMs, 0.5))
            .Set("sim_speed", frames / runner.FrameRate / meter.FrameSeconds);
    }

    private static void Build(Scene scene)
    {
        void Wall(Vector3 position, Vector3 size) => scene.CreateObject("Wall", position, Quaternion.Identity).AddComponent<BoxCollider>().Size = size;

        Wall(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        Wall(new Vector3(0f, 6.5f, 0f), new Vector3(10f, 1f, 10f));
        Wall(new Vector3(-5.5f, 3f, 0f), new Vector3(1f, 6f, 10f));
        Wall(new Vector3(5.5f, 3f, 0f), new Vector3(1f, 6f, 10f));
        Wall(new Vector3(0f, 3f, -5.5f), new Vector3(10f, 6f, 1f));
        Wall(new Vector3(0f, 3f, 5.5f), new Vector3(10f, 6f, 1f));

        var random = new RandomSource(9);
        Vector3 Spot() => new(random.Range(-4f, 4f), random.Range(0.5f, 5.5f), random.Range(-4f, 4f));
        for (var i = 0; i < 400; i++)
        {
            var ball = scene.CreateObject($"Ball {i}", Spot(), Quaternion.Identity);
            ball.AddComponent<SphereCollider>().Radius = 0.08f;
            ball.AddComponent<RigidBody>().Mass = 0.2f;
        }

        for (var i = 0; i < 30; i++)
        {
            var box = scene.CreateObject($"Box {i}", Spot(), Quaternion.Identity);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            box.AddComponent<RigidBody>().Mass = 1f;
        }

        for (var i = 0; i < 4; i++)
        {
            var capsule = scene.CreateObject($"Capsule {i}", Spot(), Quaternion.Identity);
            var shape = capsule.AddComponent<CapsuleCollider>();
            shape.Radius = 0.15f;
            shape.Height = 0.8f;
            capsule.AddComponent<RigidBody>().Mass = 2f;
        }
    }
}
