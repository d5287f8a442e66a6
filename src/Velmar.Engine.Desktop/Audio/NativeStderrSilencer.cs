using System.Runtime.InteropServices;

namespace Velmar.Engine.Desktop.Audio;

/// <summary>
/// Points the process's standard error at the null device while a native call runs, then restores it. The sound
/// library probes every configured device on start and its backend prints dozens of lines for each one that is
/// absent, straight to file descriptor 2 where no managed writer can filter them. Linux and BSD only; elsewhere the
/// call simply runs.
/// </summary>
internal static partial class NativeStderrSilencer
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs <paramref name="call"/> with native standard error discarded (managed writers are flushed first).</summary>
    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            call();
            return;
        }

        Console.Error.Flush();
        var saved = -1;
        var devNull = -1;
        try
        {
            saved = Dup(StderrFd);
            devNull = Open("/dev/null", WriteOnly);
            if (saved >= 0 && devNull >= 0)
            {
                _ = Dup2(devNull, StderrFd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: the messages stay on the terminal.
        }

        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StderrFd);
                _ = Close(saved);
            }

            if (devNull >= 0)
            {
                _ = Close(devNull);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
