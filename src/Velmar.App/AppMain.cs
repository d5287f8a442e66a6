using System.CommandLine;
using System.Security.Cryptography;

namespace Velmar.App;

/// <summary>
/// The command line of <c>velmar</c>. Exit codes: 0 done (also after a shutdown signal, which ends the run cleanly);
/// 1 an exception escaped the frame loop, or a recording, stats file or screenshot could not be written during the
/// run; 2 a wrong option, an unknown scene, a file that cannot be read or written (a mesh to simplify too), or no
/// display for a window.
/// </summary>
public static partial class AppMain
{
    /// <summary>
    /// Parses <paramref name="args"/>, runs, and returns the exit code; <paramref name="stop"/> ends the run early.
    /// <paramref name="headlessInput"/> is the raw input of a headless run without <c>--replay</c> (none by default: a
    /// run where nothing is pressed); tests script a live session through it, recorded like any other.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, StopRequest? stop = null, Engine.Input.Raw.IRawInputSource? headlessInput = null)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var cli = new CommandLine();
        var parse = cli.Root().Parse(args);
        if (parse.Errors.Count > 0)
        {
            stderr.WriteLine($"velmar: {parse.Errors[0].Message}");
            return 2;
        }

        // The root has no action of its own: an action here is help or version.
        if (parse.Action is not null)
        {
            return parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        }

        // Simplifying a mesh is a command of its own: no scene is built for it.
        if (parse.GetValue(cli.Simplify) is { } meshPath)
        {
            return SimplifyCommand.Run(meshPath, parse.GetValue(cli.Ratio) ?? SimplifyCommand.DefaultRatio, parse.GetValue(cli.Out), stdout, stderr);
        }

        if (parse.GetResult(cli.Ratio) is not null || parse.GetResult(cli.Out) is not null)
        {
            stderr.WriteLine("velmar: --ratio and --out go with --simplify PATH.");
            return 2;
        }

        var catalog = AppScenes.CreateCatalog();
        if (parse.GetValue(cli.ListScenes))
        {
            foreach (var definition in catalog.All)
            {
                stdout.WriteLine(string.IsNullOrEmpty(definition.Description) ? definition.Name : $"{definition.Name} - {definition.Description}");
            }

            return 0;
        }

        var headless = parse.GetValue(cli.Headless);
        var screenshot = parse.GetValue(cli.Screenshot);
        var stats = parse.GetValue(cli.Stats);
        var log = parse.GetValue(cli.Log);
        var record = parse.GetValue(cli.Record);
        var replay = parse.GetValue(cli.Replay);
        if (Refuse(CheckFiles(headless, log, record, replay, screenshot, stats), stderr))
        {
            return 2;
        }

        using var input = AppInput.Open(record, replay, stderr, headlessInput);
        if (input is null)
        {
            return 2;
        }

        var sceneName = parse.GetValue(cli.Scene) ?? input.ReplayScene ?? AppScenes.DefaultScene(catalog);
        if (!catalog.Contains(sceneName))
        {
            stderr.WriteLine($"velmar: unknown scene '{sceneName}'; known scenes: {string.Join(", ", catalog.Names)}.");
            return 2;
        }

        var options = new AppOptions
        {
            Scene = sceneName,
            Headless = headless,
            Frames = parse.GetValue(cli.Frames),
            // A run is always seeded, so that its recording replays and its log says how to repeat it.
            Seed = parse.GetValue(cli.Seed) ?? input.ReplaySeed ?? RandomNumberGenerator.GetInt32(int.MaxValue),
            LogPath = log,
            AutoStart = parse.GetValue(cli.AutoStart) || input.ReplayAutoStart,
            ScreenshotPath = screenshot,
            StatsPath = stats,
            StateHash = parse.GetValue(cli.StateHash),
            Width = parse.GetValue(cli.Width) ?? 1280,
            Height = parse.GetValue(cli.Height) ?? 720,
            Fullscreen = parse.GetValue(cli.Fullscreen),
            VSync = !parse.GetValue(cli.NoVsync),
            // A replay runs with the step it was recorded with, so that it plays the same.
            PhysicsRate = 1000f / (parse.GetValue(cli.StepMs) ?? input.ReplayStepMs ?? 1000f / 90f),
            Verbose = parse.GetValue(cli.Verbose),
            XRDevice = parse.GetValue(cli.XRDevice) ?? input.ReplayXRDevice,
            XRProvider = parse.GetValue(cli.XRProvider) ?? input.ReplayXRProvider,
            Links = parse.GetValue(cli.Links) ?? input.ReplayLinks,
        };

        FileLogSink? logSink;
        try
        {
            logSink = log switch
            {
                null => null,
                "-" => new FileLogSink(stdout, "standard output", stderr, owned: false),
                var path => new FileLogSink(new StreamWriter(path, append: false), path, stderr, owned: true),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"velmar: cannot write the log to '{log}': {ex.Message}");
            return 2;
        }

        try
        {
            if (!input.BeginRecording(sceneName, options.Seed, options.AutoStart, 1000f / options.PhysicsRate, stderr, options.XRDevice, options.XRProvider, options.Links))
            {
                return 2;
            }

            var session = new AppSession(options, catalog, AppInstall.Install, logSink, stdout, stderr, input, stop ?? new StopRequest());
            int code;
            try
            {
                code = options.Headless ? HeadlessApp.Run(session) : DesktopApp.Run(session);
            }
            catch (Exception ex)
            {
                stderr.WriteLine($"velmar: {ex.GetType().Name}: {ex.Message}");
                code = 1;
            }

            // The footer goes in whatever ended the run, so the recording replays.
            input.Dispose();
            if (input.RecordingProblem() is { } problem)
            {
                stderr.WriteLine($"velmar: {problem}");
                code = Math.Max(code, 1);
            }

            return code;
        }
        finally
        {
            logSink?.Dispose();
        }
    }

    // One line for the first problem with the files of this run, or null: the outputs are checked before it starts.
    private static string? CheckFiles(bool headless, string? log, string? record, string? replay, string? screenshot, string? stats)
    {
        if (headless && (screenshot is not null || stats is not null))
        {
            return "--screenshot and --stats need a window; drop --headless.";
        }

        if (record is not null && replay is not null)
        {
            return "--record and --replay cannot be combined.";
        }

        if (OutputPaths.SameFile([("--replay", replay), ("--log", log), ("--record", record), ("--stats", stats), ("--screenshot", screenshot)]) is var (first, second))
        {
            return $"{first} and {second} name the same file; give each its own.";
        }

        if (screenshot is not null && OutputPaths.ImageFormatProblem(screenshot) is { } format)
        {
            return $"cannot save the screenshot to '{screenshot}': {format}.";
        }

        foreach (var (option, what, path) in new[] { ("--log", "the log", log), ("--record", "the recording", record), ("--stats", "the stats", stats), ("--screenshot", "the screenshot", screenshot) })
        {
            if (path is null || (option == "--log" && path == "-"))
            {
                continue;
            }

            if (OutputPaths.Prepare(path) is { } reason)
            {
                return $"cannot write {what} to '{path}': {reason.TrimEnd('.')}.";
            }
        }

        return null;
    }

    private static bool Refuse(string? problem, TextWriter stderr)
    {
        if (problem is null)
        {
            return false;
        }

        stderr.WriteLine($"velmar: {problem}");
        return true;
    }
}
