using Velmar.Engine;

namespace Velmar;

/// <summary>
/// The framework's misconfiguration report: one error line prefixed "VELMAR: " per component and kind of fault,
/// for as long as the scene lives, however often the fault is met.
/// </summary>
public static class VelmarReport
{
    /// <summary>The prefix of every misconfiguration line.</summary>
    public const string Prefix = "VELMAR: ";

    /// <summary>
    /// Logs "VELMAR: " + <paramref name="message"/> as an error with <paramref name="context"/>, the first time
    /// <paramref name="key"/> is reported for that component in its scene; later reports are dropped. True when
    /// this call wrote the line.
    /// </summary>
    public static bool Once(Component context, string key, string message)
    {
        ArgumentNullException.ThrowIfNull(context);
        var reported = context.Scene.GetOrAddService(static _ => new Reported());
        if (!reported.Keys.Add((context, key)))
        {
            return false;
        }

        context.Log.Error(Prefix + message, context);
        return true;
    }

    private sealed class Reported
    {
        public readonly HashSet<(EngineObject, string)> Keys = [];
    }
}
