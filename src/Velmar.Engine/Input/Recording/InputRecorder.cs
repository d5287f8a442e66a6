using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Recording;

/// <summary>
/// Writes an input recording: the header at creation, one frame per <see cref="Write"/> (the raw input of a frame and
/// its real length), and the footer at <see cref="Finish"/> (or disposal). A recording whose footer is missing is
/// refused on replay as cut short. The header reaches the file at creation, so a place that cannot be written fails
/// there. A write that fails later (a full disk) does not throw into the frame: the first error is kept in
/// <see cref="Failure"/>, later frames are dropped and no footer is written, and the owner reports it once.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Stream _stream;
    private readonly bool _leaveOpen;
    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _writer;
    private uint _hash = InputRecordingFormat.FnvOffset;
    private bool _finished;

    /// <summary>Starts a recording on <paramref name="stream"/> with <paramref name="metadata"/> (scene, seed, …) in its header.</summary>
    public InputRecorder(Stream stream, IReadOnlyDictionary<string, string>? metadata = null, bool leaveOpen = false)
    {
        _stream = stream;
        _leaveOpen = leaveOpen;
        _writer = new BinaryWriter(_buffer);
        _writer.Write(InputRecordingFormat.Magic);
        _writer.Write((ushort)InputRecordingFormat.Version);
        _writer.Write((ushort)0);
        var entries = metadata ?? new Dictionary<string, string>();
        _writer.Write((ushort)entries.Count);
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            InputRecordingFormat.WriteString(_writer, key);
            InputRecordingFormat.WriteString(_writer, value);
        }

        Flush();
        _stream.Flush();
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The first write error, or <c>null</c> while every byte reached the stream.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> and starts a recording in it.</summary>
    public static InputRecorder Create(string path, IReadOnlyDictionary<string, string>? metadata = null) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), metadata);

    /// <summary>
    /// Appends one frame: <paramref name="frame"/> as sampled, the frame's real length <paramref name="seconds"/> (as
    /// the engine counted it) and the real clock <paramref name="clock"/> when it was sampled.
    /// </summary>
    /// <exception cref="InvalidOperationException">The recording was finished.</exception>
    public void Write(RawInputFrame frame, float seconds, double clock)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        if (Failure is not null)
        {
            return;
        }

        InputRecordingFormat.WriteFrame(_writer, frame, seconds, clock);
        if (Guarded(Flush))
        {
            FrameCount++;
        }
    }

    /// <summary>
    /// Writes the footer and flushes; later calls do nothing. Never throws for a write error: check
    /// <see cref="Failure"/> (after a failure no footer is written, so the file reads as cut short).
    /// </summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        if (Failure is not null)
        {
            return;
        }

        Guarded(() =>
        {
            Span<byte> tail = stackalloc byte[9];
            tail[0] = InputRecordingFormat.EndTag;
            BitConverter.TryWriteBytes(tail[1..5], (uint)FrameCount);
            BitConverter.TryWriteBytes(tail[5..], _hash);
            _stream.Write(tail);
            _stream.Flush();
        });
    }

    /// <summary>Finishes the recording and closes the stream (unless left open); never throws for a write error.</summary>
    public void Dispose()
    {
        Finish();
        if (!_leaveOpen)
        {
            Guarded(_stream.Dispose);
        }
    }

    // Runs a write; an I/O error becomes the recording's failure instead of an exception in the caller's frame.
    private bool Guarded(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Failure ??= ex;
            return false;
        }
    }

    private void Flush()
    {
        _writer.Flush();
        var bytes = _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length);
        _hash = InputRecordingFormat.Fnv1a(_hash, bytes);
        _stream.Write(bytes);
        _buffer.SetLength(0);
    }
}
