/*
 * Builds a scene of 2,700 small objects plus a pool parent and times how fast the runner steps it.
 * Run registers the scene builder, loads the scene by name, steps it unmeasured, then hands the
 * runner to the frame meter. The load comes from the components' own callbacks: spinners turn,
 * waiters loop in routines, and one churner toggles the pool's children.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Hosting;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The frame loop's own cost: 2000 components with frame, after-update and physics-step callbacks, 500 routines
/// cycling through every wait kind, and 200 pooled objects activated and deactivated each second.
/// </summary>
public sealed class EngineCoreScenario : Scenario
{
    /// <inheritdoc />
    public override string Name => "engine-core";

    /// <inheritdoc />
    public override string Description => "frame loop, callbacks, routines and activation churn without physics";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 1 });
        runner.Runtime.Scenes.Register("bench", Build);
        runner.Runtime.LoadSceneNow("bench");

        runner.Step(90); // warm-up: JIT and pools
        // The cast drops any fractional frame; a null duration means 20 simulated seconds.
        var frames = (int)((seconds ?? 20f) * runner.FrameRate);
        var meter = FrameMeter.Run(runner, frames);
        // The sim_speed figure is simulated seconds per wall-clock second, so 2 means twice real
        // time.
        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("sim_speed", frames / runner.FrameRate / meter.WallSeconds);
    }

    private static void Build(Scene scene)
    {
        for (var i = 0; i < 2000; i++)
        {
            var obj = scene.CreateObject($"Spinner {i}");
            // Integer division makes rows of 50: i = 123 lands at x = 23, z = 2.
            obj.Transform.Position = new Vector3(i % 50, 0f, i / 50);
            obj.AddComponent<Spinner>();
        }

        for (var i = 0; i < 500; i++)
        {
            scene.CreateObject($"Waiter {i}").AddComponent<Waiter>();
        }

        // Churner takes a modulo by the child count, so the pool must keep at least one child.
        var pool = scene.CreateObject("Pool");
        for (var i = 0; i < 200; i++)
        {
            scene.CreateObject($"Pooled {i}", pool.Transform).AddComponent<Spinner>();
        }

        pool.AddComponent<Churner>();
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void OnUpdate() => _angle += Time.FrameTime;

        protected override void OnLateUpdate() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);

        /// <summary>
        /// Adding zero leaves the angle unchanged; the override is there for the cost of the
        /// callback.
        /// </summary>
        protected override void OnPhysicsStep() => _angle += 0f;
    }

    private sealed class Waiter : Component
    {
        protected override void OnStart() => StartRoutine(Cycle());

        private IEnumerator<Wait> Cycle()
        {
            // Never ends, so each routine stays live for the whole run.
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.PhysicsStep;
                yield return Wait.Seconds(0.05f);
                yield return Wait.RealSeconds(0.05f);
                yield return Wait.EndOfFrame;
            }
        }
    }

    private sealed class Churner : Component
    {
        private int _next;

        protected override void OnUpdate()
        {
            var children = Transform.Children;
            // The index wraps: with 200 children, _next = 200 returns to child 0 and flips it
            // back.
            var child = children[_next % children.Count].SceneObject;
            child.SetActive(!child.ActiveSelf);
            _next++;
        }
    }
}
