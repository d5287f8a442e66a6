namespace Velmar.Engine.Hosting;

/// <summary>
/// Runs a runtime at a fixed frame rate as fast as the machine allows, with a manual real clock that advances exactly
/// one frame per frame, so runs are reproducible. Used by headless runs, tests and benchmarks.
/// </summary>
public sealed class FixedRateRunner
{
    private readonly ManualClock _clock;

    /// <summary>Creates a runner for <paramref name="runtime"/>, whose clock must be <paramref name="clock"/>.</summary>
    public FixedRateRunner(Runtime runtime, ManualClock clock, float frameRate = 90f)
    {
        if (!(frameRate > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
        }

        Runtime = runtime;
        _clock = clock;
        FrameRate = frameRate;
    }

    /// <summary>The runtime stepped.</summary>
    public Runtime Runtime { get; }

    /// <summary>
    /// The runtime's real clock. Each <see cref="Step()"/> advances it by one frame length; a test may advance it
    /// further at any time, also from inside a callback, to model real time passing within a frame
    /// (<see cref="Time.RealTime"/> reads it live).
    /// </summary>
    public ManualClock Clock => _clock;

    /// <summary>Frames per real second.</summary>
    public float FrameRate { get; }

    /// <summary>Real seconds per frame.</summary>
    public double FrameLength => 1.0 / FrameRate;

    /// <summary>The renderer passed to every frame (none by default).</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Creates a runtime with a manual clock and a runner for it.</summary>
    public static FixedRateRunner Create(RuntimeOptions options, float frameRate = 90f)
    {
        var clock = new ManualClock();
        var runtime = new Runtime(options with { Clock = clock });
        return new FixedRateRunner(runtime, clock, frameRate);
    }

    /// <summary>Runs one frame: the clock advances by one frame length, then the frame runs.</summary>
    public void Step()
    {
        _clock.Advance(FrameLength);
        Runtime.RunFrame(FrameLength, Renderer);
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the runtime asks to quit.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Step();
        }
    }
}
