using System.ComponentModel;
using System.Diagnostics;

namespace Velmar.Engine.Desktop;

/// <summary>
/// Opens web links in the system browser through the system's own opener: <c>xdg-open</c> on Linux and the other
/// free desktops, the system shell's open-document call elsewhere. The link goes to the opener as one argument
/// (argument list, no shell command line), so nothing in it is ever read as a command. Only absolute http(s) links
/// are opened. The desktop host registers one as the <see cref="IUrlOpener"/> service when its window opens.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, Process?> _start;

    /// <summary>An opener that starts the system opener process.</summary>
    public SystemUrlOpener()
        : this(Process.Start)
    {
    }

    /// <summary>An opener that hands its start request to <paramref name="start"/> (tests look at the request instead of starting it).</summary>
    public SystemUrlOpener(Func<ProcessStartInfo, Process?> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        _start = start;
    }

    /// <summary>The start request for <paramref name="url"/> on this system (the link is the one argument).</summary>
    public static ProcessStartInfo StartInfoFor(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
            info.ArgumentList.Add(url.AbsoluteUri);
            return info;
        }

        // Windows and macOS: the shell's open-document call, given the link itself as the thing to open.
        return new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
    }

    /// <inheritdoc />
    public bool TryOpen(Uri url, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            failure = "only absolute http and https links are opened";
            return false;
        }

        try
        {
            // Not waited for: the opener hands the link to the browser and exits on its own.
            using var process = _start(StartInfoFor(url));
            failure = null;
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            failure = "the system opener could not be started (" + e.Message + ")";
            return false;
        }
    }
}
