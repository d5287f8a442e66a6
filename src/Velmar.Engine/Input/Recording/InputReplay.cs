using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Recording;

/// <summary>
/// A loaded input recording, played back as a raw input source: each <see cref="Sample"/> yields the next recorded
/// frame. A host that replays runs each frame with the recorded timing (<see cref="RunNextFrame"/> does it: the real
/// clock set to <see cref="NextFrameClock"/>, the frame run with <see cref="NextFrameSeconds"/>), so every replay of
/// one recording is the same run bit for bit (same scene, seed and settings), and a replay of a fixed-rate headless
/// run repeats that run exactly. After the last frame the source reports nothing held and <see cref="Finished"/> is
/// true.
/// The file's bytes are kept as they are and each frame is decoded when it is played, so a loaded recording takes
/// about its file's size in memory plus 4 bytes per frame.
/// </summary>
public sealed class InputReplay : IRawInputSource
{
    /// <summary>Largest recording <see cref="Load"/> accepts, in bytes (1 GiB: about 60 hours at 90 frames a second).</summary>
    public const long MaxFileBytes = 1L << 30;

    // Offset of each frame's body (just after its tag) in _bytes; the frame's seconds and clock are its first 12 bytes.
    private readonly byte[] _bytes;
    private readonly int[] _offsets;
    private readonly BinaryReader _reader;

    private InputReplay(Dictionary<string, string> metadata, byte[] bytes, int[] offsets)
    {
        Metadata = metadata;
        _bytes = bytes;
        _offsets = offsets;
        _reader = new BinaryReader(new MemoryStream(bytes, writable: false));
    }

    /// <summary>The header's metadata (scene, seed, … as the recorder was given them).</summary>
    public IReadOnlyDictionary<string, string> Metadata { get; }

    /// <summary>Number of recorded frames.</summary>
    public int FrameCount => _offsets.Length;

    /// <summary>Frames played so far.</summary>
    public int Position { get; private set; }

    /// <summary>True once every recorded frame was played.</summary>
    public bool Finished => Position >= _offsets.Length;

    /// <summary>The real length of the next frame to play (of the last frame once finished; 0 for an empty recording).</summary>
    public float NextFrameSeconds => _offsets.Length == 0 ? 0f : FrameSeconds(Math.Min(Position, _offsets.Length - 1));

    /// <summary>The real clock at which the next frame was sampled (of the last frame once finished; 0 when empty).</summary>
    public double NextFrameClock => _offsets.Length == 0 ? 0.0 : FrameClock(Math.Min(Position, _offsets.Length - 1));

    /// <summary>The real length of recorded frame <paramref name="index"/>.</summary>
    public float FrameSeconds(int index) => BitConverter.ToSingle(_bytes, _offsets[index]);

    private double FrameClock(int index) => BitConverter.ToDouble(_bytes, _offsets[index] + sizeof(float));

    /// <summary>
    /// Runs the next recorded frame on <paramref name="runtime"/>, whose real clock must be <paramref name="clock"/>:
    /// the clock is moved to the recorded reading, then the frame runs with the recorded length. False (nothing run)
    /// once finished.
    /// </summary>
    public bool RunNextFrame(Runtime runtime, ManualClock clock, IFrameRenderer? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(clock);
        if (Finished)
        {
            return false;
        }

        var seconds = NextFrameSeconds;
        var target = NextFrameClock;
        if (target > clock.Now)
        {
            clock.Advance(target - clock.Now);
        }

        runtime.RunFrame(seconds, renderer);
        return true;
    }

    /// <summary>
    /// Loads the recording at <paramref name="path"/>. Only a regular file of at most <see cref="MaxFileBytes"/> is
    /// read: a folder, a device or a pipe is refused before it is opened, so a replay never blocks or fills memory.
    /// </summary>
    /// <exception cref="InputReplayException">
    /// Missing, not a regular file, too large, unreadable, foreign, newer, truncated or corrupt; the message says which.
    /// </exception>
    public static InputReplay Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            throw new InputReplayException("Cannot replay '': the path is empty.");
        }

        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // A link is judged by what it points at: a link to a pipe must not be opened either.
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target)
            {
                info = target;
            }

            if (Directory.Exists(path))
            {
                throw new InputReplayException($"Cannot replay '{path}': it is a folder, not a recording.");
            }

            if (!info.Exists)
            {
                throw new InputReplayException($"Cannot replay '{path}': no such file.");
            }

            // Devices, pipes and sockets report no size; an empty regular file is no recording either.
            if (info.Length == 0)
            {
                throw new InputReplayException($"Cannot replay '{path}': empty, or not a regular file.");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new InputReplayException(
                    $"Cannot replay '{path}': {info.Length} bytes is more than the {MaxFileBytes} a recording may have.");
            }

            bytes = ReadAtMost(path, info.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputReplayException($"Cannot replay '{path}': {ex.Message}", ex);
        }

        return Read(bytes, path);
    }

    // Reads the file, refusing it if it grew past the cap since it was measured.
    private static byte[] ReadAtMost(string path, long expected)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[expected];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                return bytes[..read];
            }

            read += n;
        }

        if (stream.ReadByte() >= 0)
        {
            throw new IOException("the file grew while it was read");
        }

        return bytes;
    }

    /// <summary>Parses a recording held in <paramref name="bytes"/> (kept, not copied); <paramref name="name"/> names it in messages.</summary>
    /// <exception cref="InputReplayException">Foreign, newer, truncated or corrupt.</exception>
    public static InputReplay Read(byte[] bytes, string name = "recording")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var magic = InputRecordingFormat.Magic;
        if (bytes.Length < magic.Length + 4 || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            throw new InputReplayException($"Cannot replay '{name}': not a Velmar input recording.");
        }

        var version = BitConverter.ToUInt16(bytes, magic.Length);
        if (version != InputRecordingFormat.Version)
        {
            throw new InputReplayException(
                $"Cannot replay '{name}': recording format {version} is not supported (this build reads format {InputRecordingFormat.Version}).");
        }

        // Every frame is decoded once here to validate it; only its offset is kept.
        var offsets = new List<int>();
        var scratch = new RawInputFrame();
        var metadata = new Dictionary<string, string>(StringComparer.Ordinal);
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
        try
        {
            reader.BaseStream.Position = magic.Length + 4;
            int entries = reader.ReadUInt16();
            for (var i = 0; i < entries; i++)
            {
                var key = InputRecordingFormat.ReadString(reader);
                metadata[key] = InputRecordingFormat.ReadString(reader);
            }

            while (true)
            {
                var tagAt = (int)reader.BaseStream.Position;
                var tag = reader.ReadByte();
                if (tag == InputRecordingFormat.EndTag)
                {
                    var count = reader.ReadUInt32();
                    var hash = reader.ReadUInt32();
                    if (count != offsets.Count)
                    {
                        throw new InputReplayException($"Cannot replay '{name}': corrupt (footer says {count} frames, found {offsets.Count}).");
                    }

                    if (hash != InputRecordingFormat.Fnv1a(InputRecordingFormat.FnvOffset, bytes.AsSpan(0, tagAt)))
                    {
                        throw new InputReplayException($"Cannot replay '{name}': corrupt (checksum mismatch).");
                    }

                    if (reader.BaseStream.Position != bytes.Length)
                    {
                        throw new InputReplayException($"Cannot replay '{name}': corrupt (data after the end of the recording).");
                    }

                    return new InputReplay(metadata, bytes, [.. offsets]);
                }

                if (tag != InputRecordingFormat.FrameTag)
                {
                    throw new InputReplayException($"Cannot replay '{name}': corrupt (unexpected byte 0x{tag:X2} at offset {tagAt}).");
                }

                InputRecordingFormat.ReadFrame(reader, scratch);
                offsets.Add(tagAt + 1);
            }
        }
        catch (EndOfStreamException)
        {
            throw new InputReplayException($"Cannot replay '{name}': truncated after {offsets.Count} frames (the recording was not finished).");
        }
        catch (InvalidDataException ex)
        {
            throw new InputReplayException($"Cannot replay '{name}': corrupt ({ex.Message} in frame {offsets.Count + 1}).");
        }
    }

    /// <summary>Rewinds to the first frame.</summary>
    public void Rewind() => Position = 0;

    /// <inheritdoc />
    public void Sample(RawInputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (Finished)
        {
            frame.Clear();
            return;
        }

        _reader.BaseStream.Position = _offsets[Position];
        InputRecordingFormat.ReadFrame(_reader, frame);
        Position++;
    }
}
