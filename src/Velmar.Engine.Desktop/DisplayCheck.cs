using System.Runtime.InteropServices;

namespace Velmar.Engine.Desktop;

/// <summary>
/// Tells whether a window can open: the window library crashes the process when it opens a window without a display
/// it can reach, so the host checks first and fails with a message instead. The library speaks X11 only (under a
/// Wayland session, XWayland provides the X11 display).
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Exit code of a run that could not open a window.</summary>
    public const int NoDisplayExitCode = 2;

    internal const string Hint =
        "Run headless (--headless), or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.";

    /// <summary>
    /// Null when a display is reachable, else the message to show. On Linux and BSD that means DISPLAY is set and
    /// <paramref name="reachable"/> (asked only then) can connect to it; other systems always have one.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, bool isUnixDesktop, Func<bool> reachable)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(reachable);
        if (!isUnixDesktop)
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = environment("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can open. " + Hint
                : $"No display: only WAYLAND_DISPLAY={wayland} is set and the window needs an X11 display (DISPLAY, which XWayland provides). " + Hint;
        }

        return reachable()
            ? null
            : $"No display: DISPLAY={display} cannot be reached (a stopped virtual display or a closed remote session?), so no window can open. " + Hint;
    }

    /// <summary><see cref="Problem(Func{string, string?}, bool, Func{bool})"/> for this process: connects to the X11 display once to see.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), CanConnectX11);

    // Opens and closes a connection to the display DISPLAY names, as the window library will.
    private static bool CanConnectX11()
    {
        try
        {
            var connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X11 client library the window library cannot open a window either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
