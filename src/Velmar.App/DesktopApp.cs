using Velmar.Engine;
using Velmar.Engine.Desktop;
using Velmar.Engine.Desktop.Input;
using Velmar.Engine.Input.Recording;

namespace Velmar.App;

/// <summary>Runs a scene in a desktop window with real frame times, sound, and the host's overlays.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Opens the window and runs until it closes, the scene quits, the frame budget is spent, a stop is requested or
    /// the recording cannot be written; returns the exit code (2 with a line on standard error when no window can
    /// open).
    /// </summary>
    /// <remarks>
    /// Input comes from the window, or from the session's replay, whose frames then run with the recorded timing and
    /// real clock; the run ends when the replay does unless --frames says otherwise.
    /// </remarks>
    public static int Run(AppSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var options = session.Options;
        if (DisplayCheck.Problem() is { } problem)
        {
            session.Stderr.WriteLine($"velmar: {problem}");
            return DisplayCheck.NoDisplayExitCode;
        }

        var input = session.Input;
        var replay = input.Replay;
        var replayClock = replay is null ? null : new ManualClock();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            PhysicsStepLength = 1f / options.PhysicsRate,
            Scenes = session.Catalog,
            Clock = replayClock,
        });
        session.AttachLog(runtime);
        session.Prepare(runtime);
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = $"Velmar - {session.Scene}",
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            VSync = options.VSync,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            StatsPath = options.StatsPath,
            // A picture for comparison must not depend on how fast this machine draws: step game time evenly.
            FixedDeltaSeconds = options.ScreenshotPath is null ? null : 1.0 / options.FrameRate,
            FrameSeconds = replay is null ? null : () => replay.NextFrameSeconds,
            Verbose = options.Verbose,
            Notice = line => session.Stderr.WriteLine($"velmar: {line}"),
        });
        var xr = DesktopInput.Install(runtime, host, options.SimulatorSettings(), replay);
        input.Attach(xr);
        if (replay is not null && replayClock is not null)
        {
            host.Plugins.Add(new ReplayClockPlugin(replay, replayClock, stopAtEnd: options.Frames is null));
        }

        host.Plugins.Add(new AutoStartPlugin(new AutoStarter(runtime, options.AutoStart)));
        host.Plugins.Add(new StopPlugin(session));
        host.Plugins.Add(new LinksPlugin(runtime));
        var code = host.Run(session.Scene);
        if (host.FrameCount > 0)
        {
            session.Finish(runtime);
        }

        return code;
    }

    // Ends the loop at the next frame once a shutdown signal came or the recording can no longer be written.
    private sealed class StopPlugin(AppSession session) : IDesktopPlugin
    {
        public void OnFrameStart(DesktopHost host)
        {
            if (session.Stop.Requested || session.Input.RecordingFailed)
            {
                host.Runtime.Quit();
            }
        }
    }

    // Sets the real clock to the recorded reading before each replayed frame; ends the run after the last one.
    private sealed class ReplayClockPlugin(InputReplay replay, ManualClock clock, bool stopAtEnd) : IDesktopPlugin
    {
        public void OnFrameStart(DesktopHost host)
        {
            if (replay.Finished)
            {
                if (stopAtEnd)
                {
                    host.Runtime.Quit();
                }

                clock.Advance(replay.NextFrameSeconds);
                return;
            }

            if (replay.NextFrameClock > clock.Now)
            {
                clock.Advance(replay.NextFrameClock - clock.Now);
            }
        }
    }

    // The auto-starter looks after each frame; the start of the next frame is the same moment.
    // Names on the cheat sheet the input back end the scenes link through, and how to pick another.
    private sealed class LinksPlugin(Runtime runtime) : IDesktopPlugin
    {
        public IEnumerable<(string Keys, string Action)> CheatSheet =>
        [
            ("--links " + AppMain.LinksWord(Rigs.SessionSettings.Of(runtime).LinkBackEnd), "input links of this run (xr | actions | vendor): same keys on each"),
        ];
    }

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
