using System.CommandLine;

namespace Velmar.App;

/// <summary>
/// The command line of <c>velmar</c>. Exit codes: 0 done, 1 an exception escaped the frame loop, 2 a wrong option,
/// an unknown scene, or no display for a window.
/// </summary>
public static class AppMain
{
    /// <summary>Parses <paramref name="args"/>, runs, and returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to run (default: the arena, or the demo while there is no arena)." };
        var listScenes = new Option<bool>("--list-scenes") { Description = "List the scenes and exit." };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio: frames stepped at the fixed rate as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then exit 0." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the global random source." };
        var log = new Option<string>("--log") { Description = "Write every engine log line to PATH, or to standard output with '-'." };
        var autoStart = new Option<bool>("--autostart") { Description = "Press the scene's start control once it has run its first frame." };
        var screenshot = new Option<string>("--screenshot") { Description = "Window runs: save a PNG of the final frame to PATH (after --frames, default 60) and exit 0." };
        var width = new Option<int?>("--width") { Description = "Window width in pixels (default 1280)." };
        var height = new Option<int?>("--height") { Description = "Window height in pixels (default 720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start the window fullscreen (F11 toggles)." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display's refresh between frames." };
        var stats = new Option<string>("--stats") { Description = "Window runs: write frame times (frames, fps_median, frame_ms_median, frame_ms_p95, render_ms_median) as JSON to PATH at exit." };
        var record = new Option<string>("--record") { Description = "Write the raw input of every frame to PATH (a versioned recording)." };
        var replay = new Option<string>("--replay") { Description = "Play the recording at PATH instead of live input (its scene and seed unless given); stops when it ends unless --frames says otherwise." };
        var root = new RootCommand("Velmar: physics hands and the arena wave game")
        {
            scene, listScenes, headless, frames, seed, log, autoStart, screenshot, width, height, fullscreen, noVsync, stats, record, replay,
        };

        var parse = root.Parse(args);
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

        var catalog = AppScenes.CreateCatalog();
        if (parse.GetValue(listScenes))
        {
            foreach (var definition in catalog.All)
            {
                stdout.WriteLine(string.IsNullOrEmpty(definition.Description) ? definition.Name : $"{definition.Name} - {definition.Description}");
            }

            return 0;
        }

        if (parse.GetValue(frames) is < 0)
        {
            stderr.WriteLine("velmar: --frames must be zero or more.");
            return 2;
        }

        if (parse.GetValue(width) is <= 0 || parse.GetValue(height) is <= 0)
        {
            stderr.WriteLine("velmar: --width and --height must be positive.");
            return 2;
        }

        if (parse.GetValue(headless) && (parse.GetValue(screenshot) is not null || parse.GetValue(stats) is not null))
        {
            stderr.WriteLine("velmar: --screenshot and --stats need a window; drop --headless.");
            return 2;
        }

        using var input = AppInput.Open(parse.GetValue(record), parse.GetValue(replay), stderr);
        if (input is null)
        {
            return 2;
        }

        var sceneName = parse.GetValue(scene) ?? input.ReplayScene ?? AppScenes.DefaultScene(catalog);
        if (!catalog.Contains(sceneName))
        {
            stderr.WriteLine($"velmar: unknown scene '{sceneName}'; known scenes: {string.Join(", ", catalog.Names)}.");
            return 2;
        }

        var options = new AppOptions
        {
            Scene = sceneName,
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Seed = parse.GetValue(seed) ?? input.ReplaySeed,
            LogPath = parse.GetValue(log),
            AutoStart = parse.GetValue(autoStart) || input.ReplayAutoStart,
            ScreenshotPath = parse.GetValue(screenshot),
            StatsPath = parse.GetValue(stats),
            Width = parse.GetValue(width) ?? 1280,
            Height = parse.GetValue(height) ?? 720,
            Fullscreen = parse.GetValue(fullscreen),
            VSync = !parse.GetValue(noVsync),
        };

        TextWriter? logWriter = null;
        try
        {
            logWriter = options.LogPath switch
            {
                null => null,
                "-" => stdout,
                var path => new StreamWriter(path, append: false),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"velmar: cannot write the log to '{options.LogPath}': {ex.Message}");
            return 2;
        }

        if (!input.BeginRecording(sceneName, options.Seed, options.AutoStart, stderr))
        {
            return 2;
        }

        try
        {
            return options.Headless
                ? HeadlessApp.Run(options, catalog, sceneName, AppInstall.Install, logWriter, input)
                : DesktopApp.Run(options, catalog, sceneName, AppInstall.Install, logWriter, stderr, input);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"velmar: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            if (logWriter is not null && !ReferenceEquals(logWriter, stdout))
            {
                logWriter.Dispose();
            }
        }
    }
}
