using Velmar.Demo.Showroom;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The showroom walked by the scripted player of <see cref="DemoTour"/> at 90 frames and 90 physics steps per second:
/// the bowling reset, the pistol, the grenade's pin and blast, the cube struck by the bat, the wheel, the spawner.
/// Reports the frame cost (breaking and the blast included), the allocations per frame (goal 0) and what the walk did.
/// </summary>
/// <remarks>The walk runs once unmeasured on a first load, then again, measured, in a freshly loaded scene.</remarks>
public sealed class DemoScenario : Scenario
{
    /// <inheritdoc />
    public override string Name => "demo";

    /// <inheritdoc />
    public override string Description => "the showroom walked by a scripted player: reset, pistol, grenade, cube, wheel, spawner";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        DemoRig rig = null!;
        var catalog = new SceneCatalog().Register(DemoScene.Name, scene => DemoScene.Build(scene, out rig));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 23, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var log = new LogCapture();
        runner.Runtime.Log.AddSink(log);

        runner.Runtime.LoadSceneNow(DemoScene.Name);
        Walk(runner, rig, meter: null);

        runner.Runtime.LoadSceneNow(DemoScene.Name);
        var meter = new FrameMeter();
        meter.BeginRun();
        var tour = Walk(runner, rig, meter);
        meter.EndRun();

        var done = new[] { tour.PinStoodAgain, tour.PlateHit, tour.PinPulled, tour.GrenadeBlasts == 1, tour.GrenadeBack, tour.CubeBroke, tour.FanTurned, tour.TomatoesSpawned == 3 };
        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("outcomes_matched", done.Count(d => d))
            .Set("outcomes", done.Length)
            .Set("errors", log.Errors.Count())
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    private static DemoTour Walk(FixedRateRunner runner, DemoRig rig, FrameMeter? meter)
    {
        // Let the room settle first, as a player would look around before walking.
        for (var i = 0; i < 90; i++)
        {
            runner.Step();
        }

        var tour = new DemoTour(runner.Runtime.ActiveScene!, rig);
        while (tour.Advance())
        {
            meter?.BeginFrame();
            runner.Step();
            meter?.EndFrame();
        }

        return tour;
    }
}
