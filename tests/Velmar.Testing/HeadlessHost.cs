using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Physics;

namespace Velmar.Testing;

/// <summary>
/// Runs a scene headless at fixed frame and physics rates (90 and 90 per second by default), with a seed, the physics
/// world installed and every log line captured. Frames advance only when the test steps them; the real clock advances one frame per frame.
/// </summary>
public sealed class HeadlessHost
{
    private readonly FixedRateRunner _runner;

    /// <summary>Creates a host; add scenes to <see cref="Scenes"/> or use <see cref="Load(Action{Scene}, string)"/>.</summary>
    public HeadlessHost(float frameRate = 90f, float physicsRate = 90f, int seed = 1234, Action<Runtime>? configure = null)
    {
        var options = new RuntimeOptions { PhysicsStepLength = 1f / physicsRate, Seed = seed };
        _runner = FixedRateRunner.Create(options, frameRate);
        Runtime.Log.AddSink(Log);
        Runtime.UsePhysics();
        configure?.Invoke(Runtime);
    }

    /// <summary>The runtime under test.</summary>
    public Runtime Runtime => _runner.Runtime;

    /// <summary>Every log line written so far.</summary>
    public LogCapture Log { get; } = new();

    /// <summary>The scene catalog of the runtime.</summary>
    public SceneCatalog Scenes => Runtime.Scenes;

    /// <summary>The loaded scene.</summary>
    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>The engine's clocks.</summary>
    public Time Time => Runtime.Time;

    /// <summary>
    /// The real clock (<see cref="Velmar.Engine.Time.RealTime"/>): one frame length per frame. Advance it from inside a
    /// callback to let real time pass within a frame: <c>host.Clock.Advance(0.004)</c>.
    /// </summary>
    public ManualClock Clock => _runner.Clock;

    /// <summary>Frames per second.</summary>
    public float FrameRate => _runner.FrameRate;

    /// <summary>The renderer passed to each frame (none by default).</summary>
    public IFrameRenderer? Renderer
    {
        get => _runner.Renderer;
        set => _runner.Renderer = value;
    }

    /// <summary>Loads the scene registered as <paramref name="name"/>.</summary>
    public Scene Load(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Registers <paramref name="build"/> as a scene named <paramref name="name"/> and loads it.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        Scenes.Register(name, build);
        return Runtime.LoadSceneNow(name);
    }

    /// <summary>
    /// Runs <paramref name="action"/> between frames as a frame runs a callback: with the runtime in scope and in the
    /// same guard, so an exception (its own or an event listener's) is logged as in a frame instead of reaching the
    /// test, and run slots read this run's values. Keep assertions outside: a failed assertion inside is logged too.
    /// </summary>
    public HeadlessHost Do(Action action)
    {
        Runtime.Guard(action, null);
        return this;
    }

    /// <summary>As <see cref="Do(Action)"/> for a function: its result, or <c>default</c> when it threw (logged).</summary>
    public T? Do<T>(Func<T> func) => Runtime.Guard(func, null);

    /// <summary>Runs <paramref name="frames"/> frames (default one).</summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _runner.Step();
        }

        return this;
    }

    /// <summary>Runs as many frames as fit in <paramref name="seconds"/> of real time.</summary>
    public HeadlessHost RunFor(float seconds) => Step((int)Math.Round(seconds * _runner.FrameRate));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame) and returns the number of
    /// frames run; fails when it does not hold within <paramref name="maxFrames"/>.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            if (i < maxFrames)
            {
                _runner.Step();
            }
        }

        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }
}
