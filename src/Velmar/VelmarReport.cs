using Velmar.Engine;

namespace Velmar;

/// <summary>
/// The framework's misconfiguration report: one error line prefixed "VELMAR: " per component and kind of fault, until
/// the next scene load, however often the fault is met (through the engine log's report-once lines).
/// </summary>
public static class VelmarReport
{
    /// <summary>The prefix of every misconfiguration line.</summary>
    public const string Prefix = "VELMAR: ";

    /// <summary>
    /// Logs "VELMAR: " + <paramref name="message"/> as an error with <paramref name="context"/>, the first time
    /// <paramref name="fault"/> is reported for that component; later reports are dropped. True when this call wrote
    /// the line.
    /// </summary>
    public static bool Once(Component context, string fault, string message)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Log.ErrorOnce((context, fault), Prefix + message, context);
    }

    /// <summary>
    /// Logs "VELMAR: " + <paramref name="message"/> as a warning with <paramref name="context"/>, once per component and
    /// <paramref name="fault"/> until the next scene load: for things that go wrong at run time without a scene fault
    /// (a controller lost mid-hold). True when this call wrote the line.
    /// </summary>
    public static bool WarnOnce(Component context, string fault, string message)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Log.WriteOnce(LogSeverity.Warning, (context, fault), Prefix + message, context);
    }
}
