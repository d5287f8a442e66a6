using System.Diagnostics;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// A stand-in for two physics hands, measuring what many moving child colliders cost the physics adapter: two
/// gravity-free bodies, each with 20 finger colliders (<c>--fingers</c>) on child nodes that curl every step, driven
/// by velocity along circles just above 200 props resting in one layer on a floor (the hands brush some, most sleep),
/// so the frame is mostly the adapter's per-hand work; 90 frames and 90 physics steps per second.
/// </summary>
public sealed class HandsStandInScenario : Scenario
{
    private const int WarmUpFrames = 90;
    private const int Props = 200;

    /// <inheritdoc />
    public override string Name => "hands-standin";

    /// <inheritdoc />
    public override string Description => "two bodies with 20 moving finger colliders each among 200 props (--fingers)";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds) => Run(new BenchOptions(seconds));

    /// <inheritdoc />
    public override BenchResult Run(BenchOptions options)
    {
        var fingers = Math.Max(1, options.Fingers ?? 20);
        var catalog = new SceneCatalog().Register("hands", scene => Build(scene, fingers));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 4, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var scene = runner.Runtime.LoadSceneNow("hands");
        var timer = scene.CreateObject("Step Timer").AddComponent<StepTimer>();
        runner.Step(WarmUpFrames);
        timer.Samples.Clear();
        var frames = (int)((options.Seconds ?? 10f) * runner.FrameRate);
        var meter = FrameMeter.Run(runner, frames);
        return new BenchResult(Name)
            .Set("frames", meter.Frames)
            .Set("fingers_per_hand", fingers)
            .Set("bodies", scene.Physics().BodyCount)
            .Set("frame_ms_median", meter.FrameMsMedian)
            .Set("frame_ms_p95", meter.FrameMsP95)
            .Set("step_ms_median", FrameMeter.Percentile(timer.Samples, 0.5))
            .Set("alloc_bytes_per_frame_median", meter.AllocMedian)
            .Set("sim_speed", frames / runner.FrameRate / meter.FrameSeconds);
    }

    private static void Build(Scene scene, int fingers)
    {
        scene.CreateObject("Floor", new Vector3(0f, -0.5f, 0f), Quaternion.Identity).AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        for (var i = 0; i < Props; i++)
        {
            // One layer resting on the floor: most props sleep, those the hands brush wake.
            var prop = scene.CreateObject($"Prop {i}", new Vector3(-2.1f + 0.3f * (i % 15), 0.1f, -2.1f + 0.3f * (i / 15)), Quaternion.Identity);
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            prop.AddComponent<RigidBody>().Mass = 0.5f;
        }

        for (var h = 0; h < 2; h++)
        {
            var hand = scene.CreateObject(h == 0 ? "Hand L" : "Hand R", new Vector3(h == 0 ? -1f : 1f, 0.6f, 0f), Quaternion.Identity);
            hand.AddComponent<BoxCollider>().Size = new Vector3(0.09f, 0.02f, 0.1f);
            var body = hand.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Mass = 1f;
            var driver = hand.AddComponent<HandDriver>();
            driver.Phase = h * MathF.PI;
            for (var f = 0; f < fingers; f++)
            {
                var finger = scene.CreateObject($"Finger {f}", hand.Transform.Position, Quaternion.Identity);
                finger.Transform.SetParent(hand.Transform);
                finger.Transform.LocalPosition = new Vector3(-0.04f + 0.08f * (f % 5) / 4f, 0f, 0.05f + 0.02f * (f / 5));
                var capsule = finger.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.008f;
                capsule.Height = 0.03f;
                capsule.Direction = 2;
                driver.Fingers.Add(finger.Transform);
            }
        }
    }

    /// <summary>Drives its body along a circle by velocity and curls its finger nodes, every physics step.</summary>
    private sealed class HandDriver : Component
    {
        private float _time;

        public float Phase { get; set; }

        public List<Transform> Fingers { get; } = [];

        protected override void OnPhysicsStep()
        {
            var dt = Scene.Runtime.Time.PhysicsStepLength;
            _time += dt;
            var body = GetComponent<RigidBody>()!;
            var target = new Vector3(1.2f * MathF.Cos(_time + Phase), 0.25f + 0.1f * MathF.Sin(2f * _time), 1.2f * MathF.Sin(_time + Phase));
            body.Velocity = (target - body.Position) / 0.1f;
            body.AngularVelocity = Vector3.Zero;
            var curl = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f + 0.5f * MathF.Sin(3f * _time));
            foreach (var finger in Fingers)
            {
                finger.LocalRotation = curl;
            }
        }
    }

    /// <summary>Times each physics step: from the first step handler to the routines resumed after the simulation.</summary>
    [ExecutionOrder(int.MinValue)]
    private sealed class StepTimer : Component
    {
        private long _start;

        public List<double> Samples { get; } = [];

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
