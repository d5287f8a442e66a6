using System.Globalization;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;

namespace Velmar.App;

/// <summary>
/// The input session of one run: a recording being written (<c>--record</c>) or one being played back
/// (<c>--replay</c>). A replay names the scene, seed and rates it was recorded with; the command line may override
/// them, but only the same ones give the same run.
/// </summary>
public sealed class AppInput : IDisposable
{
    /// <summary>Metadata key: the scene recorded.</summary>
    public const string SceneKey = "scene";

    /// <summary>Metadata key: the seed recorded ("" when the clock seeded the run).</summary>
    public const string SeedKey = "seed";

    private AppInput(InputReplay? replay, string? recordPath)
    {
        Replay = replay;
        RecordPath = recordPath;
    }

    /// <summary>The recording played back, if any.</summary>
    public InputReplay? Replay { get; }

    /// <summary>Where the recording goes, if any.</summary>
    public string? RecordPath { get; }

    /// <summary>The recorder once <see cref="Attach"/> started it.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>True once a replay played its last frame (a run without a replay never finishes by itself).</summary>
    public bool Finished => Replay?.Finished ?? false;

    /// <summary>The scene the replay was recorded in, or <c>null</c>.</summary>
    public string? ReplayScene => Replay is not null && Replay.Metadata.TryGetValue(SceneKey, out var s) && s.Length > 0 ? s : null;

    /// <summary>The seed the replay was recorded with, or <c>null</c>.</summary>
    public int? ReplaySeed => Replay is not null && Replay.Metadata.TryGetValue(SeedKey, out var s) &&
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : null;

    /// <summary>
    /// Opens the session the options ask for; returns null and writes one line to <paramref name="stderr"/> when a
    /// replay cannot be loaded (missing, truncated, foreign) or both options are given.
    /// </summary>
    public static AppInput? Open(string? recordPath, string? replayPath, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        if (recordPath is not null && replayPath is not null)
        {
            stderr.WriteLine("velmar: --record and --replay cannot be combined.");
            return null;
        }

        if (replayPath is null)
        {
            return new AppInput(null, recordPath);
        }

        try
        {
            return new AppInput(InputReplay.Load(replayPath), null);
        }
        catch (InputReplayException ex)
        {
            stderr.WriteLine($"velmar: {ex.Message}");
            return null;
        }
    }

    /// <summary>The raw source of a headless run: the replay, or nothing at all.</summary>
    public IRawInputSource HeadlessSource => Replay ?? (IRawInputSource)new NullRawInput();

    /// <summary>
    /// Starts recording into <see cref="RecordPath"/> (when asked) on <paramref name="input"/>, with the run's scene
    /// and seed in the header.
    /// </summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public void Attach(XRInputSystem input, string scene, int? seed)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (RecordPath is null)
        {
            return;
        }

        Recorder = InputRecorder.Create(RecordPath, new Dictionary<string, string>
        {
            [SceneKey] = scene,
            [SeedKey] = seed?.ToString(CultureInfo.InvariantCulture) ?? "",
        });
        input.Recorder = Recorder;
    }

    /// <summary>The real length to run the next frame with: the recorded one during a replay, else <paramref name="live"/>.</summary>
    public double NextFrameSeconds(double live) => Replay is { Finished: false } r ? r.NextFrameSeconds : live;

    /// <summary>Finishes the recording (writes its footer).</summary>
    public void Dispose() => Recorder?.Dispose();
}
