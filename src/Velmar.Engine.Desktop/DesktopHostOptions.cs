namespace Velmar.Engine.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Velmar";

    /// <summary>True to start fullscreen (F11 toggles while running).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>True to wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>True to let the user resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Frame rate cap when vsync is off or unavailable; 0 runs as fast as possible.</summary>
    public int TargetFps { get; init; }

    /// <summary>True to ask for 4× multisampling.</summary>
    public bool Msaa { get; init; }

    /// <summary>Stop after this many frames (null runs until the window closes or the game quits).</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the final frame (with <see cref="Frames"/>; 60 frames when that is not set).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the screenshot key saves pictures.</summary>
    public string ScreenshotDirectory { get; init; } = "screenshots";

    /// <summary>Where to write the frame-time summary as JSON at exit, or <c>null</c>.</summary>
    public string? StatsPath { get; init; }

    /// <summary>
    /// Seconds of game time per frame regardless of the real frame time (for reproducible screenshots), or
    /// <c>null</c> to pass the real frame time.
    /// </summary>
    public double? FixedDeltaSeconds { get; init; }

    /// <summary>
    /// When set, asked for the real length of each frame just before it runs (after the plug-ins' frame start), in
    /// place of the measured or fixed length: an input replay runs its recorded timing this way.
    /// </summary>
    public Func<double>? FrameSeconds { get; init; }

    /// <summary>
    /// True to let the native window and sound libraries print their own messages (the sound library's probing of
    /// absent devices is kept off the terminal otherwise).
    /// </summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Receives the host's one-line messages for the person at the terminal: no window could open, sound is off, the
    /// final screenshot or the stats could not be written. Null writes them to standard error.
    /// </summary>
    public Action<string>? Notice { get; init; }

    /// <summary>True to show the stats view from the start.</summary>
    public bool ShowStats { get; init; }
}
