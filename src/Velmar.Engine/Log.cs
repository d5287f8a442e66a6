namespace Velmar.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogSeverity
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something odd that still works.</summary>
    Warning,

    /// <summary>A fault.</summary>
    Error,
}

/// <summary>One log line: severity, message, optional context object, and the frame it was written in.</summary>
public readonly record struct LogEntry(LogSeverity Severity, string Message, EngineObject? Context, long Frame)
{
    /// <summary>The line as sinks print it: "[Info] message" with " (context: Name)" when there is a context.</summary>
    public override string ToString() =>
        Context is null ? $"[{Severity}] {Message}" : $"[{Severity}] {Message} (context: {Context.Name})";
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    /// <summary>Called on the main thread for each line.</summary>
    void Write(in LogEntry entry);
}

/// <summary>The engine log. Lines go to every sink in the order sinks were added.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly HashSet<object> _reported = [];
    private Func<long>? _frame;

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>An information line.</summary>
    public void Info(string message, EngineObject? context = null) => Write(LogSeverity.Info, message, context);

    /// <summary>A warning line.</summary>
    public void Warning(string message, EngineObject? context = null) => Write(LogSeverity.Warning, message, context);

    /// <summary>An error line.</summary>
    public void Error(string message, EngineObject? context = null) => Write(LogSeverity.Error, message, context);

    /// <summary>An exception caught by a guard, as an error line with its type, message and stack.</summary>
    public void Exception(Exception exception, EngineObject? context = null) =>
        Write(LogSeverity.Error, $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);

    /// <summary>Writes one line.</summary>
    public void Write(LogSeverity severity, string message, EngineObject? context)
    {
        var entry = new LogEntry(severity, message, context, _frame?.Invoke() ?? 0);
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
    }

    /// <summary>
    /// Writes <paramref name="message"/> as an error line the first time <paramref name="key"/> is reported, and
    /// returns whether it was written. For misconfiguration that still works: the framework passes its lines with
    /// their "VELMAR: " prefix as they stand (nothing is added), and calls this every time it meets the fault, so the
    /// line appears once instead of once per frame.
    /// <para>The key names the fault, not the text: use the object at fault, or a value tuple such as
    /// <c>(this, nameof(field))</c> when one object can be wrong in several ways. Keys are compared by
    /// <see cref="object.Equals(object)"/>.</para>
    /// <para>Remembered per runtime until the next scene load: after a load (a reload too) each fault is reported
    /// once more.</para>
    /// </summary>
    public bool ErrorOnce(object key, string message, EngineObject? context = null) =>
        WriteOnce(LogSeverity.Error, key, message, context);

    /// <summary>As <see cref="ErrorOnce"/> for a line of any severity; one memory of keys serves every severity.</summary>
    public bool WriteOnce(LogSeverity severity, object key, string message, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_reported.Add(key))
        {
            return false;
        }

        Write(severity, message, context);
        return true;
    }

    /// <summary>Forgets every key reported once, so each is reported again (called at every scene load).</summary>
    internal void ForgetReported() => _reported.Clear();

    internal void SetFrameSource(Func<long> frame) => _frame = frame;
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Lines in the order written.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <inheritdoc />
    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>True when some line's message is exactly <paramref name="message"/>.</summary>
    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    /// <summary>Number of lines whose message is exactly <paramref name="message"/>.</summary>
    public int Count(string message) => _entries.Count(e => e.Message == message);

    /// <summary>Lines of error severity.</summary>
    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Severity == LogSeverity.Error);

    /// <summary>Forgets every line.</summary>
    public void Clear() => _entries.Clear();
}

/// <summary>Writes each line, formatted by <see cref="LogEntry.ToString"/>, to a text writer.</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        writer.WriteLine(entry.ToString());
        writer.Flush();
    }
}
