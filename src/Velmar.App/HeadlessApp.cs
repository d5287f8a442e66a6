using Velmar.Engine;
using Velmar.Engine.Hosting;

namespace Velmar.App;

/// <summary>Runs a scene without a window: fixed frame and physics rates, as fast as the machine allows.</summary>
public static class HeadlessApp
{
    /// <summary>
    /// Runs until the frame budget is spent or the scene quits (with a replay and no budget: until the replay ends);
    /// returns the exit code. Input is <paramref name="input"/>'s replay (frames run with the recorded timing) or a
    /// source where nothing happens, recorded when asked.
    /// </summary>
    public static int Run(AppOptions options, SceneCatalog catalog, string scene, Action<Runtime> install, TextWriter? log, AppInput? input = null)
    {
        var runtimeOptions = new RuntimeOptions
        {
            Seed = options.Seed,
            PhysicsStepLength = 1f / options.PhysicsRate,
            Scenes = catalog,
        };
        var clock = new ManualClock();
        var runtime = new Runtime(runtimeOptions with { Clock = clock });
        var runner = new FixedRateRunner(runtime, clock, options.FrameRate);
        if (log is not null)
        {
            runtime.Log.AddSink(new TextLogSink(log));
        }

        install(runtime);
        input?.InstallHeadless(runtime);
        var autoStart = new AutoStarter(runtime, options.AutoStart);
        runtime.LoadSceneNow(scene);
        var frame = 0;
        var replay = input?.Replay;
        while (!runtime.QuitRequested && (options.Frames is { } limit ? frame < limit : replay is not { Finished: true }))
        {
            if (replay is null || !replay.RunNextFrame(runtime, clock))
            {
                runner.Step();
            }

            autoStart.AfterFrame();
            frame++;
        }

        return 0;
    }
}

/// <summary>Presses the scene's start control once the freshly loaded scene has run its first frame.</summary>
public sealed class AutoStarter
{
    private readonly Runtime _runtime;
    private bool _due;
    private long _loadedAtFrame;

    /// <summary>Watches <paramref name="runtime"/>'s scene loads when <paramref name="enabled"/>.</summary>
    public AutoStarter(Runtime runtime, bool enabled)
    {
        _runtime = runtime;
        if (enabled)
        {
            runtime.SceneLoaded += _ =>
            {
                _due = true;
                _loadedAtFrame = runtime.Time.FrameCount;
            };
        }
    }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        // A scene loaded at the end of frame N has run its first frame once frame N + 1 is over.
        if (!_due || _runtime.SceneLoadPending || _runtime.Time.FrameCount <= _loadedAtFrame)
        {
            return;
        }

        _due = false;
        var scene = _runtime.ActiveScene;
        var control = scene?.FindComponent<IStartControl>();
        if (control is null)
        {
            _runtime.Log.Warning($"--autostart: the scene '{scene?.Name}' has no start control.");
            return;
        }

        _runtime.Guard(control.PressStart, control as EngineObject);
    }
}
