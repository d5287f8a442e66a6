namespace Velmar.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>Scene to load; null picks the default.</summary>
    public string? Scene { get; init; }

    /// <summary>Run without a window or audio, frames stepped at the fixed rate as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Run this many frames, then exit 0; null runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seed of the global random source (the command line always sets one; null seeds from the clock).</summary>
    public int? Seed { get; init; }

    /// <summary>Where every log line goes: a file path, "-" for standard output, or null for none.</summary>
    public string? LogPath { get; init; }

    /// <summary>Press the scene's start control once the scene has run its first frame (after every load).</summary>
    public bool AutoStart { get; init; }

    /// <summary>Frames per second of the fixed-rate headless loop.</summary>
    public float FrameRate { get; init; } = 90f;

    /// <summary>Physics steps per second.</summary>
    public float PhysicsRate { get; init; } = 90f;

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Start the window fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Save a PNG of the final frame here (window runs; with <see cref="Frames"/>, else after 60 frames) and exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Write the frame-time summary as JSON here at exit (window runs).</summary>
    public string? StatsPath { get; init; }

    /// <summary>Print <see cref="App.StateHash.Line"/> on standard output at exit.</summary>
    public bool StateHash { get; init; }

    /// <summary>The name the simulated controllers report (as "NAME - Left" / "NAME - Right"); null keeps the simulator's own.</summary>
    public string? XRDevice { get; init; }

    /// <summary>The name of the XR provider the simulator lists as loaded; null keeps the simulator's own.</summary>
    public string? XRProvider { get; init; }

    /// <summary>The input back end the scenes link through (<c>--links</c>); null keeps the session's default (generic XR).</summary>
    public Rigs.ControllerLinkKind? Links { get; init; }

    /// <summary>The simulator's settings for this run: its defaults with <see cref="XRDevice"/> and <see cref="XRProvider"/> applied.</summary>
    public Engine.Input.Simulation.XRSimulatorSettings SimulatorSettings()
    {
        var settings = new Engine.Input.Simulation.XRSimulatorSettings();
        if (XRDevice is { } device)
        {
            settings.SetControllerName(device);
        }

        if (XRProvider is { } provider)
        {
            settings.ProviderName = provider;
        }

        return settings;
    }

    /// <summary>Let the native window and sound libraries print their own messages.</summary>
    public bool Verbose { get; init; }
}
