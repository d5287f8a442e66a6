using Velmar.Engine;

namespace Velmar.App;

/// <summary>
/// Writes the engine log to a text writer (a file or standard output) and survives it failing: the guards report
/// through the log, so a full disk must not end the run. The first write error is told once on standard error, and the
/// sink stays silent after it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly TextWriter _stderr;
    private readonly string _name;
    private readonly bool _owned;

    /// <summary>
    /// Writes to <paramref name="writer"/>, named <paramref name="name"/> in the error line on <paramref name="stderr"/>;
    /// <paramref name="owned"/> writers are closed by <see cref="Dispose"/>.
    /// </summary>
    public FileLogSink(TextWriter writer, string name, TextWriter stderr, bool owned)
    {
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _stderr = stderr ?? throw new ArgumentNullException(nameof(stderr));
        _name = name;
        _owned = owned;
    }

    /// <summary>The first write error, or <c>null</c>.</summary>
    public Exception? Failure { get; private set; }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (Failure is not null)
        {
            return;
        }

        var line = entry.ToString();
        Guarded(() =>
        {
            _writer.WriteLine(line);
            _writer.Flush();
        });
    }

    /// <summary>Flushes and (when owned) closes the writer; never throws for a write error.</summary>
    public void Dispose()
    {
        if (Failure is null)
        {
            Guarded(_writer.Flush);
        }

        if (_owned)
        {
            try
            {
                _writer.Dispose();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // The flush above already told of a failure; closing a broken file has nothing more to say.
            }
        }
    }

    private void Guarded(Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Failure = ex;
            _stderr.WriteLine($"velmar: cannot write the log to '{_name}' ({ex.Message}); the run goes on without it.");
        }
    }
}
