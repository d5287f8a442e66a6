using System.Diagnostics.CodeAnalysis;
using Velmar.Engine;

namespace Velmar.Demo.Props;

/// <summary>
/// Opens a web page in the system browser when a scene button calls <see cref="OpenLinkURL"/>: the link set in the
/// scene (<see cref="URL"/>) goes to the platform's <see cref="IUrlOpener"/> service.
/// </summary>
/// <remarks>
/// Only an absolute <c>http</c> or <c>https</c> link with a host and no spaces or control characters is opened;
/// anything else is refused with one log line per call and nothing is started. Where there is no opener (headless,
/// tests) or the opener cannot start, one log line names the link instead.
/// </remarks>
public class OpenLink : Component
{
    /// <summary>Scene setting: the web link to open.</summary>
    public string URL = "";

    /// <summary>Asks the system to open <see cref="URL"/>; refused or logged as the remarks say.</summary>
    public void OpenLinkURL()
    {
        if (!TryParse(URL, out var link))
        {
            Log.Warning($"OpenLink on '{SceneObject.Name}': refused '{Printable(URL)}': only absolute http or https links are opened.", this);
            return;
        }

        if (Runtime.GetService<IUrlOpener>() is not { } opener)
        {
            Log.Info($"OpenLink on '{SceneObject.Name}': no system browser here; not opened: {link.AbsoluteUri}", this);
            return;
        }

        if (!opener.TryOpen(link, out var failure))
        {
            Log.Warning($"OpenLink on '{SceneObject.Name}': could not open {link.AbsoluteUri}: {failure}", this);
        }
    }

    /// <summary>True for an absolute http or https link with a host and no white space or control characters in it.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? link)
    {
        link = null;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var ch in text)
        {
            // The parser would trim or escape these; a link set in the scene has none.
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        link = parsed;
        return true;
    }

    // The refused text in the log: at most 200 characters, on one line.
    private static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var shown = text.Length > 200 ? text[..200] + "…" : text;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
            {
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
            }
        });
    }
}
