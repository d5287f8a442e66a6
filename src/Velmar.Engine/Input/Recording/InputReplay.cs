using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Recording;

/// <summary>
/// A loaded input recording, played back as a raw input source: each <see cref="Sample"/> yields the next recorded
/// frame. A host that replays runs each frame with the recorded timing (<see cref="RunNextFrame"/> does it: the real
/// clock set to <see cref="NextFrameClock"/>, the frame run with <see cref="NextFrameSeconds"/>), so every replay of
/// one recording is the same run bit for bit (same scene, seed and settings), and a replay of a fixed-rate headless
/// run repeats that run exactly. After the last frame the source reports nothing held and <see cref="Finished"/> is
/// true.
/// </summary>
public sealed class InputReplay : IRawInputSource
{
    private readonly List<RawInputFrame> _frames;
    private readonly List<(float Seconds, double Clock)> _times;

    private InputReplay(Dictionary<string, string> metadata, List<RawInputFrame> frames, List<(float, double)> times)
    {
        Metadata = metadata;
        _frames = frames;
        _times = times;
    }

    /// <summary>The header's metadata (scene, seed, … as the recorder was given them).</summary>
    public IReadOnlyDictionary<string, string> Metadata { get; }

    /// <summary>Number of recorded frames.</summary>
    public int FrameCount => _frames.Count;

    /// <summary>Frames played so far.</summary>
    public int Position { get; private set; }

    /// <summary>True once every recorded frame was played.</summary>
    public bool Finished => Position >= _frames.Count;

    /// <summary>The real length of the next frame to play (of the last frame once finished; 0 for an empty recording).</summary>
    public float NextFrameSeconds => _times.Count == 0 ? 0f : _times[Math.Min(Position, _times.Count - 1)].Seconds;

    /// <summary>The real clock at which the next frame was sampled (of the last frame once finished; 0 when empty).</summary>
    public double NextFrameClock => _times.Count == 0 ? 0.0 : _times[Math.Min(Position, _times.Count - 1)].Clock;

    /// <summary>The real length of recorded frame <paramref name="index"/>.</summary>
    public float FrameSeconds(int index) => _times[index].Seconds;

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

    /// <summary>Loads the recording at <paramref name="path"/>.</summary>
    /// <exception cref="InputReplayException">Missing, unreadable, foreign, newer, truncated or corrupt; the message says which.</exception>
    public static InputReplay Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            throw new InputReplayException($"Cannot replay '{path}': no such file.");
        }
        catch (DirectoryNotFoundException)
        {
            throw new InputReplayException($"Cannot replay '{path}': no such file.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputReplayException($"Cannot replay '{path}': {ex.Message}", ex);
        }

        return Read(bytes, path);
    }

    /// <summary>Parses a recording held in <paramref name="bytes"/>; <paramref name="name"/> names it in messages.</summary>
    /// <exception cref="InputReplayException">Foreign, newer, truncated or corrupt.</exception>
    public static InputReplay Read(byte[] bytes, string name = "recording")
    {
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

        var frames = new List<RawInputFrame>();
        var times = new List<(float, double)>();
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
                    if (count != frames.Count)
                    {
                        throw new InputReplayException($"Cannot replay '{name}': corrupt (footer says {count} frames, found {frames.Count}).");
                    }

                    if (hash != InputRecordingFormat.Fnv1a(InputRecordingFormat.FnvOffset, bytes.AsSpan(0, tagAt)))
                    {
                        throw new InputReplayException($"Cannot replay '{name}': corrupt (checksum mismatch).");
                    }

                    if (reader.BaseStream.Position != bytes.Length)
                    {
                        throw new InputReplayException($"Cannot replay '{name}': corrupt (data after the end of the recording).");
                    }

                    return new InputReplay(metadata, frames, times);
                }

                if (tag != InputRecordingFormat.FrameTag)
                {
                    throw new InputReplayException($"Cannot replay '{name}': corrupt (unexpected byte 0x{tag:X2} at offset {tagAt}).");
                }

                var frame = new RawInputFrame();
                times.Add(InputRecordingFormat.ReadFrame(reader, frame));
                frames.Add(frame);
            }
        }
        catch (EndOfStreamException)
        {
            throw new InputReplayException($"Cannot replay '{name}': truncated after {frames.Count} frames (the recording was not finished).");
        }
        catch (InvalidDataException ex)
        {
            throw new InputReplayException($"Cannot replay '{name}': corrupt ({ex.Message} in frame {frames.Count + 1}).");
        }
    }

    /// <summary>Rewinds to the first frame.</summary>
    public void Rewind() => Position = 0;

    /// <inheritdoc />
    public void Sample(RawInputFrame frame)
    {
        if (Finished)
        {
            frame.Clear();
            return;
        }

        frame.CopyFrom(_frames[Position]);
        Position++;
    }
}
