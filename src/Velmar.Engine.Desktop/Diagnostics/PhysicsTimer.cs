namespace Velmar.Engine.Desktop.Diagnostics;

/// <summary>
/// Measures the physics part of each frame: a pair of scene systems that run first and last in every physics step,
/// so the time between them is the step's simulation and notifications. Install with <see cref="Install"/>.
/// </summary>
public sealed class PhysicsTimer
{
    private readonly IRealClock _clock;
    private double _stepStart;

    private PhysicsTimer(IRealClock clock)
    {
        _clock = clock;
    }

    /// <summary>Milliseconds spent in physics steps since the last <see cref="TakeFrameMs"/>.</summary>
    public double AccumulatedMs { get; private set; }

    /// <summary>Adds the timer to <paramref name="runtime"/>'s scenes (those loaded from now on).</summary>
    public static PhysicsTimer Install(Runtime runtime, IRealClock clock)
    {
        var timer = new PhysicsTimer(clock);
        runtime.AddSceneSystem(s => new Edge(s, timer, start: true));
        runtime.AddSceneSystem(s => new Edge(s, timer, start: false));
        return timer;
    }

    /// <summary>Returns the accumulated milliseconds and starts a new count.</summary>
    public double TakeFrameMs()
    {
        var ms = AccumulatedMs;
        AccumulatedMs = 0;
        return ms;
    }

    private sealed class Edge(Scene scene, PhysicsTimer timer, bool start) : SceneSystem(scene)
    {
        public override int Order => start ? int.MinValue : int.MaxValue;

        protected override void OnPhysicsStep(float stepLength)
        {
            if (start)
            {
                timer._stepStart = timer._clock.Now;
            }
            else
            {
                timer.AccumulatedMs += (timer._clock.Now - timer._stepStart) * 1000.0;
            }
        }
    }
}
