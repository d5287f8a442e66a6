namespace Velmar.Engine.Desktop;

/// <summary>
/// Tells whether a window can open: raylib crashes the process when it opens a window with no display, so the host
/// checks first and fails with a message instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Exit code of a run that could not open a window.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>
    /// Null when a display is reachable, else the message to show. On Linux and BSD that means DISPLAY or
    /// WAYLAND_DISPLAY is set; other systems always have one.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, bool isUnixDesktop)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!isUnixDesktop)
        {
            return null;
        }

        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can open. Run headless " +
            "(--headless), or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.";
    }

    /// <summary><see cref="Problem(Func{string, string?}, bool)"/> for this process.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
