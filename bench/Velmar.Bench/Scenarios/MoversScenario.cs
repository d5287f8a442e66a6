using Velmar.Demo.Movers;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Testing.Input;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The movers scene with the scripted simulator, at 90 frames and 90 physics steps per second: each rig in turn (keys
/// 4, 5, 6) walks a fixed path of its bay: forward up to the angled wall and along it, a turn, across to the ramp,
/// up onto the ledge and off its edge, then back. Reports the frame cost and how far the driven rigs walked.
/// </summary>
/// <remarks>The script runs once unmeasured on a first load, then again, measured, in a freshly loaded scene.</remarks>
public sealed class MoversScenario : Scenario
{
    private const float DefaultSeconds = 18f;

    // The path of one bay: (key held, seconds). Q / E turn, W A S D walk, R / F step the action rig's height.
    private static readonly (Key Key, float Seconds)[] Path =
    [
        (Key.W, 2f), (Key.E, 0.4f), (Key.W, 0.8f), (Key.Q, 0.8f), (Key.A, 1.2f), (Key.W, 2.2f), (Key.D, 1.5f),
        (Key.R, 0.2f), (Key.S, 1f), (Key.F, 0.2f),
    ];

    private static readonly Key[] BayKeys = [Key.F8, Key.F9, Key.F10];

    /// <inheritdoc />
    public override string Name => "movers";

    /// <inheritdoc />
    public override string Description => "the Movers scene: each simple mover in turn walks its bay, slides along the wall, climbs the ramp and drops off the ledge";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        MoverSwitcher switcher = null!;
        var catalog = new SceneCatalog().Register(MoversScene.Name, scene => MoversScene.Build(scene, out switcher));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 19, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var input = ScriptedRawInput.Install(runner.Runtime);

        runner.Runtime.LoadSceneNow(MoversScene.Name);
        new Course(runner, input, switcher, null).Run(seconds ?? DefaultSeconds);

        runner.Runtime.LoadSceneNow(MoversScene.Name);
        var meter = new FrameMeter();
        meter.BeginRun();
        var walked = new Course(runner, input, switcher, meter).Run(seconds ?? DefaultSeconds);
        meter.EndRun();

        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("walked_m", walked)
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    private sealed class Course(FixedRateRunner runner, ScriptedRawInput input, MoverSwitcher switcher, FrameMeter? meter)
    {
        private int _left;

        public float Run(float seconds)
        {
            _left = (int)MathF.Round(seconds * runner.FrameRate);
            var walked = 0f;
            Frames(10);
            while (_left > 0)
            {
                for (var bay = 0; bay < BayKeys.Length && _left > 0; bay++)
                {
                    input.Tap(BayKeys[bay]);
                    Frames(1);
                    var last = switcher.bays[bay].Controller.Transform.Position;
                    foreach (var (key, time) in Path)
                    {
                        input.Press(key);
                        var frames = (int)MathF.Round(time * runner.FrameRate);
                        for (var i = 0; i < frames && _left > 0; i++)
                        {
                            Frames(1);
                            var now = switcher.bays[bay].Controller.Transform.Position;
                            walked += System.Numerics.Vector3.Distance(last, now);
                            last = now;
                        }

                        input.Release(key);
                    }
                }
            }

            return walked;
        }

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                _left--;
                if (meter is null)
                {
                    runner.Step();
                }
                else
                {
                    meter.BeginFrame();
                    runner.Step();
                    meter.EndFrame();
                }
            }
        }
    }
}
