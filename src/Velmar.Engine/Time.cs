namespace Velmar.Engine;

/// <summary>
/// The engine's clocks, owned by the running <see cref="Runtime"/> (never a static). Seconds throughout. Scaled
/// values follow <see cref="Scale"/>; the physics step has a fixed length in game seconds, so the time scale changes
/// how many steps run per real second, not how long one is.
/// </summary>
public sealed class Time
{
    private readonly IRealClock _clock;
    private float _scale = 1f;
    private float _physicsStepLength;

    internal Time(IRealClock clock, float physicsStepLength, float maxFrameTime)
    {
        _clock = clock;
        PhysicsStepLength = physicsStepLength;
        MaxFrameTime = maxFrameTime;
    }

    /// <summary>Scaled length of the current frame: real frame time (capped at <see cref="MaxFrameTime"/>) × scale.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Real length of the current frame, capped at <see cref="MaxFrameTime"/>.</summary>
    public float UnscaledFrameTime { get; internal set; }

    /// <summary>The longest real frame time counted; a longer frame (a stall) is counted as this.</summary>
    public float MaxFrameTime { get; set; }

    /// <summary>The fixed physics step in game seconds (default 1/90). Not changed by the time scale.</summary>
    public float PhysicsStepLength
    {
        get => _physicsStepLength;
        set => _physicsStepLength = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
    }

    /// <summary>Real seconds between physics steps: step length / scale (infinite at scale 0).</summary>
    public float UnscaledPhysicsStepLength => _scale > 0f ? _physicsStepLength / _scale : float.PositiveInfinity;

    /// <summary>The global time scale (1 is normal speed, 0.5 half speed). Scales frame time, game time and the physics rate.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
    }

    /// <summary>Scaled game time at this frame (the sum of every frame's scaled time so far, this one included).</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Scaled time of the current (or last) physics step: step count × step length.</summary>
    public float PhysicsTime => (float)PhysicsTimeExact;

    /// <summary>Real seconds since start-up, read from the live clock at call time (not stamped once per frame).</summary>
    public float RealTime => (float)_clock.Now;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps completed so far (simulation and notifications done).</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the engine runs a physics step (its handlers, simulation and notifications).</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double GameTimeExact { get; set; }

    internal double PhysicsTimeExact { get; set; }

    internal double RealTimeExact => _clock.Now;
}

/// <summary>A continuous real clock in seconds since start-up.</summary>
public interface IRealClock
{
    /// <summary>Seconds since start-up, read now.</summary>
    double Now { get; }
}

/// <summary>A real clock that only moves when told to: fixed-rate hosts advance it by exactly one frame per frame.</summary>
public sealed class ManualClock : IRealClock
{
    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Clocks do not run backwards.");
        }

        Now += seconds;
    }
}

/// <summary>The machine's monotonic clock, for interactive hosts.</summary>
public sealed class SystemClock : IRealClock
{
    // The one place that reads the machine clock: everything else asks the engine's Time.
#pragma warning disable RS0030
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => (System.Diagnostics.Stopwatch.GetTimestamp() - _start) / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
}
