using Velmar.Engine;
using Velmar.Engine.Hosting;

namespace Velmar.App;

/// <summary>Runs a scene without a window: fixed frame and physics rates, as fast as the machine allows.</summary>
public static class HeadlessApp
{
    /// <summary>
    /// Runs until the frame budget is spent, the scene quits, a stop is requested or the recording cannot be written
    /// (with a replay and no budget: until the replay ends); returns the exit code. Input is the session's replay
    /// (frames run with the recorded timing) or a source where nothing happens, recorded when asked.
    /// </summary>
    public static int Run(AppSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var options = session.Options;
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            PhysicsStepLength = 1f / options.PhysicsRate,
            Scenes = session.Catalog,
            Clock = clock,
        });
        var runner = new FixedRateRunner(runtime, clock, options.FrameRate);
        session.AttachLog(runtime);
        session.Prepare(runtime);
        var input = session.Input;
        input.InstallHeadless(runtime, options.SimulatorSettings());
        var autoStart = new AutoStarter(runtime, options.AutoStart);
        runtime.LoadSceneNow(session.Scene);
        var frame = 0;
        var replay = input.Replay;
        while (!runtime.QuitRequested && !session.Stop.Requested && !input.RecordingFailed &&
            (options.Frames is { } limit ? frame < limit : replay is not { Finished: true }))
        {
            if (replay is null || !replay.RunNextFrame(runtime, clock))
            {
                runner.Step();
            }

            autoStart.AfterFrame();
            frame++;
        }

        session.Finish(runtime);
        return 0;
    }
}
