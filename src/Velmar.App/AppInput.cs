using System.Globalization;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;

namespace Velmar.App;

/// <summary>
/// The input session of one run: a recording being written (<c>--record</c>) or one being played back
/// (<c>--replay</c>). A replay names the scene, seed and auto-start it was recorded with and runs with them unless the
/// command line says otherwise; only the same ones give the same run.
/// </summary>
public sealed class AppInput : IDisposable
{
    /// <summary>Metadata key: the scene recorded.</summary>
    public const string SceneKey = "scene";

    /// <summary>Metadata key: the seed recorded (older recordings may have "" when the clock seeded the run).</summary>
    public const string SeedKey = "seed";

    /// <summary>Metadata key: "true" when the run pressed the scene's start control by itself.</summary>
    public const string AutoStartKey = "autostart";

    /// <summary>Metadata key: the physics step length in milliseconds (older recordings have none: the default step).</summary>
    public const string StepKey = "step_ms";

    /// <summary>Metadata key: the simulated controllers' name (--xr-device), when one was given.</summary>
    public const string XRDeviceKey = "xr-device";

    /// <summary>Metadata key: the simulated XR provider's name (--xr-provider), when one was given.</summary>
    public const string XRProviderKey = "xr-provider";

    /// <summary>Metadata key: the input back end (--links), when one was given.</summary>
    public const string LinksKey = "links";

    private readonly IRawInputSource? _live;

    private AppInput(InputReplay? replay, string? recordPath, IRawInputSource? live = null)
    {
        Replay = replay;
        RecordPath = recordPath;
        _live = live;
    }

    /// <summary>The recording played back, if any.</summary>
    public InputReplay? Replay { get; }

    /// <summary>Where the recording goes, if any.</summary>
    public string? RecordPath { get; }

    /// <summary>The recorder once <see cref="BeginRecording"/> created it.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>True once a replay played its last frame (a run without a replay never finishes by itself).</summary>
    public bool Finished => Replay?.Finished ?? false;

    /// <summary>The scene the replay was recorded in, or <c>null</c>.</summary>
    public string? ReplayScene => Replay is not null && Replay.Metadata.TryGetValue(SceneKey, out var s) && s.Length > 0 ? s : null;

    /// <summary>The seed the replay was recorded with, or <c>null</c>.</summary>
    public int? ReplaySeed => Replay is not null && Replay.Metadata.TryGetValue(SeedKey, out var s) &&
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : null;

    /// <summary>The simulated controllers' name the replay was recorded with, or <c>null</c>.</summary>
    public string? ReplayXRDevice => Replay is not null && Replay.Metadata.TryGetValue(XRDeviceKey, out var s) ? s : null;

    /// <summary>The simulated XR provider's name the replay was recorded with, or <c>null</c>.</summary>
    public string? ReplayXRProvider => Replay is not null && Replay.Metadata.TryGetValue(XRProviderKey, out var s) ? s : null;

    /// <summary>The input back end the replay was recorded with, or <c>null</c>.</summary>
    public Rigs.ControllerLinkKind? ReplayLinks => Replay is not null && Replay.Metadata.TryGetValue(LinksKey, out var s) ? AppMain.ParseLinks(s) : null;

    /// <summary>True when the replay's run pressed the start control by itself (--autostart).</summary>
    public bool ReplayAutoStart => Replay is not null && Replay.Metadata.TryGetValue(AutoStartKey, out var s) && s == "true";

    /// <summary>The physics step length in milliseconds the replay was recorded with, or <c>null</c>.</summary>
    public float? ReplayStepMs => Replay is not null && Replay.Metadata.TryGetValue(StepKey, out var s) &&
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms >= AppMain.MinStepMs && ms <= AppMain.MaxStepMs ? ms : null;

    /// <summary>
    /// Opens the session the options ask for; returns null and writes one line to <paramref name="stderr"/> when a
    /// replay cannot be loaded (missing, truncated, foreign) or both options are given. <paramref name="live"/> is the
    /// raw input of a headless run without a replay (none: nothing is pressed).
    /// </summary>
    public static AppInput? Open(string? recordPath, string? replayPath, TextWriter stderr, IRawInputSource? live = null)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        if (recordPath is not null && replayPath is not null)
        {
            stderr.WriteLine("velmar: --record and --replay cannot be combined.");
            return null;
        }

        if (replayPath is null)
        {
            return new AppInput(null, recordPath, live);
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

    /// <summary>The raw source of a headless run: the replay, the live source given, or nothing at all.</summary>
    public IRawInputSource HeadlessSource => Replay ?? _live ?? new NullRawInput();

    /// <summary>
    /// Creates the recording file (when <c>--record</c> asked for one) with the run's scene, seed, physics step length
    /// (<paramref name="stepMs"/>, milliseconds), the simulated device and provider names and the input back end (when
    /// given) in its header;
    /// returns false and writes one line to <paramref name="stderr"/> when the file cannot be created.
    /// </summary>
    public bool BeginRecording(string scene, int? seed, bool autoStart, float stepMs, TextWriter stderr, string? xrDevice = null, string? xrProvider = null, Rigs.ControllerLinkKind? links = null)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        if (RecordPath is null)
        {
            return true;
        }

        try
        {
            var metadata = new Dictionary<string, string>
            {
                [SceneKey] = scene,
                [SeedKey] = seed?.ToString(CultureInfo.InvariantCulture) ?? "",
                [AutoStartKey] = autoStart ? "true" : "false",
                [StepKey] = stepMs.ToString("R", CultureInfo.InvariantCulture),
            };
            if (xrDevice is not null)
            {
                metadata[XRDeviceKey] = xrDevice;
            }

            if (xrProvider is not null)
            {
                metadata[XRProviderKey] = xrProvider;
            }

            if (links is { } kind)
            {
                metadata[LinksKey] = AppMain.LinksWord(kind);
            }

            Recorder = InputRecorder.Create(RecordPath, metadata);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"velmar: cannot write the recording to '{RecordPath}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Installs headless input (the replay, or a source where nothing happens) and attaches the recorder.</summary>
    public XRInputSystem InstallHeadless(Runtime runtime, Engine.Input.Simulation.XRSimulatorSettings? settings = null) =>
        Attach(XRInputSystem.Install(runtime, HeadlessSource, settings));

    /// <summary>Makes <paramref name="input"/> write every sampled frame to the recording, if one was begun.</summary>
    public XRInputSystem Attach(XRInputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Recorder is not null)
        {
            input.Recorder = Recorder;
        }

        return input;
    }

    /// <summary>The real length to run the next frame with: the recorded one during a replay, else <paramref name="live"/>.</summary>
    public double NextFrameSeconds(double live) => Replay is { Finished: false } r ? r.NextFrameSeconds : live;

    /// <summary>True once a write to the recording failed (the run should end: what follows would be lost).</summary>
    public bool RecordingFailed => Recorder?.Failure is not null;

    /// <summary>One line saying why the recording could not be written, or null when it was (or none was asked for).</summary>
    public string? RecordingProblem() => Recorder?.Failure is { } failure
        ? $"cannot write the recording to '{RecordPath}' ({failure.Message.TrimEnd('.')}); it stopped after about {Recorder.FrameCount} frames and cannot be replayed."
        : null;

    /// <summary>Finishes the recording (writes its footer); never throws for a write error, see <see cref="RecordingProblem"/>.</summary>
    public void Dispose() => Recorder?.Dispose();
}
