using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmar.Engine.Audio;
using Velmar.Engine.Desktop.Audio;
using Velmar.Engine.Desktop.Diagnostics;
using Velmar.Engine.Desktop.Rendering;
using Velmar.Engine.Overlay;
using EngineCamera = Velmar.Engine.Rendering.Camera;

namespace Velmar.Engine.Desktop;

/// <summary>
/// The desktop window: opens it, runs the engine one frame per displayed frame with the real frame time (the runtime
/// keeps the fixed physics steps and the interpolation factor), draws every enabled camera and then the 2D overlays,
/// plays sound, and handles the host's own keys. One thread: every raylib call happens on the thread that called
/// <see cref="Run"/>.
/// </summary>
/// <remarks>
/// Host keys: F1 cheat sheet (the XR simulator's switch when one is installed), F5 stats, F6 physics debug view,
/// F11 or Alt+Enter fullscreen, F12 screenshot. F2 to F4 belong to the simulator.
/// </remarks>
public sealed partial class DesktopHost
{
    private readonly SystemClock _clock = new();
    private readonly List<KeyboardKey> _keysPressed = [];
    private readonly List<(string Keys, string Action)> _hostKeys =
    [
        ("F1", "show or hide this cheat sheet"),
        ("F5", "show or hide stats"),
        ("F6", "show or hide the physics debug view"),
        ("F11 / Alt+Enter", "toggle fullscreen"),
        ("F12", "save a screenshot"),
    ];

    private string? _pendingScreenshot;
    private double _renderMs;
    private PhysicsTimer? _physicsTimer;
    private RollingStats _rolling = new();

    /// <summary>Creates a host for <paramref name="runtime"/> (whose clock should be a real one, the default).</summary>
    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new DesktopHostOptions();
        StatsVisible = Options.ShowStats;
        Plugins.Add(new PhysicsDebugView());
    }

    /// <summary>The engine being run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The options the host runs with.</summary>
    public DesktopHostOptions Options { get; }

    /// <summary>Plug-ins (raw input, debug views); add them before <see cref="Run"/>. The physics debug view is the first.</summary>
    public List<IDesktopPlugin> Plugins { get; } = [];

    /// <summary>Keys pressed since the previous frame, in order, from raylib's key queue (so a press and release within one frame still counts).</summary>
    public IReadOnlyList<KeyboardKey> KeysPressed => _keysPressed;

    /// <summary>True when <paramref name="key"/> was pressed since the previous frame.</summary>
    public bool WasPressed(KeyboardKey key) => _keysPressed.Contains(key);

    /// <summary>True while the cheat sheet shows (with an XR simulator installed, its own switch).</summary>
    public bool CheatSheetVisible
    {
        get => Simulator is { } sim ? sim.CheatSheetVisible : _cheatSheetVisible;
        set
        {
            _cheatSheetVisible = value;
            if (Simulator is { } sim)
            {
                sim.CheatSheetVisible = value;
            }
        }
    }

    private bool _cheatSheetVisible;

    private global::Velmar.Engine.Input.Simulation.XRSimulator? Simulator => Runtime.GetSystem<global::Velmar.Engine.Input.XRInputSystem>()?.Simulator;

    /// <summary>True while the stats view shows.</summary>
    public bool StatsVisible { get; set; }

    /// <summary>True while the physics debug view is on (plug-ins draw it in <see cref="IDesktopPlugin.OnDrawDebug"/>).</summary>
    public bool PhysicsDebugVisible { get; set; }

    /// <summary>Frame timings so far.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The renderer (valid while running).</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>The sound output (valid while running).</summary>
    public RaylibAudioOutput? Audio { get; private set; }

    /// <summary>Path of the last screenshot saved, or <c>null</c>.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Saves a screenshot of the current frame once it is drawn; without a path, a numbered file in the screenshot folder.</summary>
    public void RequestScreenshot(string? path = null) =>
        _pendingScreenshot = path ?? Path.Combine(Options.ScreenshotDirectory, string.Create(CultureInfo.InvariantCulture, $"velmar-{FrameCount:D6}.png"));

    /// <summary>
    /// Opens the window, loads <paramref name="sceneName"/> (unless a scene is loaded already), runs until the window
    /// closes, the game quits or <see cref="DesktopHostOptions.Frames"/> have run, and closes the window. Returns the
    /// process exit code: 0 on success, 1 when the final screenshot or stats could not be written, and
    /// <see cref="DisplayCheck.NoDisplayExitCode"/> when no window can open (the reason goes to standard error).
    /// </summary>
    public int Run(string? sceneName = null)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Notify(problem);
            return DisplayCheck.NoDisplayExitCode;
        }

        if (!OpenWindow())
        {
            // The window library failed after the display check passed: nothing else of it may be called now.
            Notify("No display: the window library could not open a window on this display. " + DisplayCheck.Hint);
            return DisplayCheck.NoDisplayExitCode;
        }

        try
        {
            return RunLoop(sceneName);
        }
        finally
        {
            CloseWindow();
        }
    }

    private void Notify(string line)
    {
        if (Options.Notice is { } notice)
        {
            notice(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    // False when no window opened (the display named in the environment cannot be reached).
    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(Options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (Options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, Options.Width), Math.Max(64, Options.Height), Options.Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        HoldNativeCaptureKey();
        while (Raylib.GetKeyPressed() != 0)
        {
            // The first hold enters the key queue as a press; it is no press of the player's.
        }

        Raylib.SetTargetFPS(Math.Max(0, Options.TargetFps));
        if (Options.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }

        Renderer = new RaylibRenderer { DebugDraw = DrawDebug };
        Audio = new RaylibAudioOutput(quiet: !Options.Verbose);
        if (!Audio.IsReady)
        {
            Notify("no sound device could be opened: sound is off (--verbose shows why).");
        }

        Runtime.SetService<IAudioOutput>(Audio);
        if (Runtime.GetService<IUrlOpener>() is null)
        {
            Runtime.SetService<IUrlOpener>(new SystemUrlOpener());
        }

        var overlay = ScreenOverlay.Of(Runtime);
        var font = Raylib.GetFontDefault();
        overlay.MeasureText = (text, size) => Raylib.MeasureTextEx(font, text, size, size / 10f).X;
        _physicsTimer = PhysicsTimer.Install(Runtime, _clock);
        return true;
    }

    private void CloseWindow()
    {
        foreach (var plugin in Plugins)
        {
            Runtime.Guard(() => plugin.OnDetach(this), null);
        }

        Renderer?.Dispose();
        Renderer = null;
        Audio?.Dispose();
        Audio = null;
        Raylib.CloseWindow();
    }

    private int RunLoop(string? sceneName)
    {
        if (sceneName is not null || Runtime.ActiveScene is null)
        {
            Runtime.LoadSceneNow(sceneName ?? Runtime.Scenes.Names[0]);
        }

        foreach (var plugin in Plugins)
        {
            Runtime.Guard(() => plugin.OnAttach(this), null);
        }

        var frames = Options.Frames ?? (Options.ScreenshotPath is not null ? 60 : (int?)null);
        if (Options.ScreenshotPath is not null)
        {
            // The picture is of the scene: no help panel over it, whatever the simulator's default.
            CheatSheetVisible = false;
        }

        var exitCode = 0;
        var timed = new TimedRenderer(this);
        var last = _clock.Now;
        var delta = 1.0 / 60.0;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            var frameStart = _clock.Now;
            if (FrameCount > 0)
            {
                delta = frameStart - last;
            }

            last = frameStart;
            FrameCount++;
            DrainKeys();
            HandleHostKeys();
            ScreenOverlay.Of(Runtime).ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            foreach (var plugin in Plugins)
            {
                Runtime.Guard(static s => s.plugin.OnFrameStart(s.host), (plugin, host: this), null);
            }

            var finalFrame = frames is { } n && FrameCount >= n;
            if (finalFrame && Options.ScreenshotPath is { } finalShot)
            {
                _pendingScreenshot = finalShot;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Renderer!.BeginFrame(FrameCount);
            _renderMs = 0;
            var engineStart = _clock.Now;
            Runtime.RunFrame(Options.FrameSeconds?.Invoke() ?? Options.FixedDeltaSeconds ?? delta, timed);
            var overlayStart = _clock.Now;
            var engineMs = (overlayStart - engineStart) * 1000.0 - _renderMs;
            DrawOverlays();
            _renderMs += (_clock.Now - overlayStart) * 1000.0;
            if (_pendingScreenshot is { } path)
            {
                _pendingScreenshot = null;
                if (!SaveScreenshot(path) && finalFrame)
                {
                    Notify($"could not save the screenshot to '{path}'.");
                    exitCode = 1;
                }
            }

            HoldNativeCaptureKey();
            Raylib.EndDrawing();
            Audio!.Update();
            var frameMs = (_clock.Now - frameStart) * 1000.0;
            var physicsMs = _physicsTimer!.TakeFrameMs();
            Stats.Record(frameMs, _renderMs, physicsMs, engineMs);
            _rolling.Add(frameMs, _renderMs, physicsMs);
            if (FrameCount % 600 == 0)
            {
                Renderer.Trim(FrameCount - 600);
            }

            if (finalFrame)
            {
                break;
            }
        }

        if (Options.StatsPath is { } statsPath && !WriteStats(statsPath))
        {
            Notify($"could not write the stats to '{statsPath}'.");
            exitCode = 1;
        }

        return exitCode;
    }

    /// <summary>
    /// The window library has keys of its own: F12 saves "screenshotNNN.png" into the working folder and Ctrl+F12
    /// starts an animated GIF recording that grows in memory until Ctrl+F12 comes again (a long session with random
    /// input grew by hundreds of megabytes this way). It reacts only to F12 going from up to down between two of its
    /// input polls, so the host marks F12 as down in the library's key state just before each poll: a real press
    /// still enters the key queue, where the host's own screenshot key reads it.
    /// </summary>
    private static unsafe void HoldNativeCaptureKey()
    {
        const uint inputKeyDown = 2;
        var hold = new AutomationEvent { Type = inputKeyDown };
        hold.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(hold);
    }

    private void DrainKeys()
    {
        _keysPressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            _keysPressed.Add((KeyboardKey)key);
        }
    }

    private void HandleHostKeys()
    {
        foreach (var key in _keysPressed)
        {
            switch (key)
            {
                case KeyboardKey.F1 when Simulator is null:
                    CheatSheetVisible = !CheatSheetVisible;
                    break;
                case KeyboardKey.F5:
                    StatsVisible = !StatsVisible;
                    break;
                case KeyboardKey.F6:
                    PhysicsDebugVisible = !PhysicsDebugVisible;
                    break;
                case KeyboardKey.F11:
                    Raylib.ToggleFullscreen();
                    break;
                case KeyboardKey.Enter when Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt):
                    Raylib.ToggleFullscreen();
                    break;
                case KeyboardKey.F12:
                    RequestScreenshot();
                    break;
            }
        }
    }

    private void DrawDebug(EngineCamera camera)
    {
        if (!PhysicsDebugVisible)
        {
            return;
        }

        foreach (var plugin in Plugins)
        {
            Runtime.Guard(static s => s.plugin.OnDrawDebug(s.host, s.camera), (plugin, host: this, camera), null);
        }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Flush what is batched so far, or the last overlay drawing is missing from the picture.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (saved)
            {
                LastScreenshot = path;
                Runtime.Log.Info($"Screenshot saved to {path}.");
            }
            else
            {
                Runtime.Log.Error($"Could not save the screenshot to {path}.");
            }

            return saved;
        }
        catch (IOException ex)
        {
            Runtime.Log.Error($"Could not save the screenshot to {path}: {ex.Message}");
            return false;
        }
        catch (UnauthorizedAccessException ex)
        {
            Runtime.Log.Error($"Could not save the screenshot to {path}: {ex.Message}");
            return false;
        }
    }

    private bool WriteStats(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, Stats.ToJson());
            Runtime.Log.Info($"Frame stats: {Stats}.");
            return true;
        }
        catch (IOException ex)
        {
            Runtime.Log.Error($"Could not write the stats to {path}: {ex.Message}");
            return false;
        }
        catch (UnauthorizedAccessException ex)
        {
            Runtime.Log.Error($"Could not write the stats to {path}: {ex.Message}");
            return false;
        }
    }

    // Measures the time spent drawing cameras inside the engine frame.
    private sealed class TimedRenderer(DesktopHost host) : IFrameRenderer
    {
        public void Render(Scene scene, EngineCamera camera)
        {
            var start = host._clock.Now;
            try
            {
                host.Renderer!.Render(scene, camera);
            }
            finally
            {
                host._renderMs += (host._clock.Now - start) * 1000.0;
            }
        }
    }
}
