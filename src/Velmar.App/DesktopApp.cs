using Velmar.Engine;
using Velmar.Engine.Desktop;

namespace Velmar.App;

/// <summary>Runs a scene in a desktop window with real frame times, sound, and the host's overlays.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Opens the window and runs until it closes, the scene quits or the frame budget is spent; returns the exit code
    /// (2 with a message on <paramref name="stderr"/> when no display is reachable).
    /// </summary>
    public static int Run(AppOptions options, SceneCatalog catalog, string scene, Action<Runtime> install, TextWriter? log, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        if (DisplayCheck.Problem() is { } problem)
        {
            stderr.WriteLine($"velmar: {problem}");
            return DisplayCheck.NoDisplayExitCode;
        }

        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            PhysicsStepLength = 1f / options.PhysicsRate,
            Scenes = catalog,
        });
        if (log is not null)
        {
            runtime.Log.AddSink(new TextLogSink(log));
        }

        install(runtime);
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = $"Velmar - {scene}",
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            VSync = options.VSync,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            StatsPath = options.StatsPath,
            // A picture for comparison must not depend on how fast this machine draws: step game time evenly.
            FixedDeltaSeconds = options.ScreenshotPath is null ? null : 1.0 / options.FrameRate,
        });
        host.Plugins.Add(new AutoStartPlugin(new AutoStarter(runtime, options.AutoStart)));
        return host.Run(scene);
    }

    // The auto-starter looks after each frame; the start of the next frame is the same moment.
    private sealed class AutoStartPlugin(AutoStarter starter) : IDesktopPlugin
    {
        private bool _first = true;

        public void OnFrameStart(DesktopHost host)
        {
            if (!_first)
            {
                starter.AfterFrame();
            }

            _first = false;
        }
    }
}
