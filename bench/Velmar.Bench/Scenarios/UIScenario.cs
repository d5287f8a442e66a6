using System.Diagnostics;
using System.Numerics;
using Velmar.Demo.UI;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.UI;
using Velmar.Rigs;
using Velmar.UI;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The UI room's two menus (a dozen buttons, toggles and sliders each) pointed at by one scripted canvas pointer, at
/// 90 frames per second: the pointer, held at eye height between the menus, sweeps across both in a figure of eight
/// (±38° of yaw every 4 s, ±22° of pitch every 1.3 s) and taps (press, release one frame later) every 0.4 s. Reports
/// the frame cost, the allocations per frame (goal 0), and <c>ui_raycast_us</c>: the cost of raycasting every UI
/// raycaster for the pointer's record once, measured outside the frame at each frame's pose (median over frames).
/// </summary>
/// <remarks>
/// The script runs once unmeasured on a first load (the lists the UI keeps grow there), then again, measured, in a
/// freshly loaded scene. No hands and no input system: the pointer's object is posed by the script.
/// </remarks>
public sealed class UIScenario : Scenario
{
    private const float DefaultSeconds = 12f;
    private const int TapEveryFrames = 36;
    private const int RaycastRepeats = 50;

    /// <inheritdoc />
    public override string Name => "ui";

    /// <inheritdoc />
    public override string Description => "a canvas pointer sweeping across two world-space menus of a dozen controls each, tapping as it goes";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        var length = seconds ?? DefaultSeconds;
        Room room = null!;
        var catalog = new SceneCatalog().Register(UIScene.Name, scene => room = Room.Build(scene));
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 5, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var log = new LogCapture();
        runner.Runtime.Log.AddSink(log);

        runner.Runtime.LoadSceneNow(UIScene.Name);
        Sweep(runner, room, length, meter: null, raycastMicros: null, out _);

        runner.Runtime.LoadSceneNow(UIScene.Name);
        var meter = new FrameMeter();
        var raycastMicros = new List<double>();
        meter.BeginRun();
        var hovered = Sweep(runner, room, length, meter, raycastMicros, out var taps);
        meter.EndRun();

        raycastMicros.Sort();
        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("ui_raycast_us", raycastMicros.Count > 0 ? raycastMicros[raycastMicros.Count / 2] : 0.0)
            .Set("hover_frames_pct", 100.0 * hovered / Math.Max(1, meter.Frames))
            .Set("taps", taps)
            .Set("ui_events", room.Log.History.Count)
            .Set("errors", log.Errors.Count())
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    private static int Sweep(FixedRateRunner runner, Room room, float seconds, FrameMeter? meter, List<double>? raycastMicros, out int taps)
    {
        var frames = (int)MathF.Round(seconds * runner.FrameRate);
        var results = new List<UIRaycastResult>();
        var hovered = 0;
        taps = 0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / runner.FrameRate;
            var yaw = 38f * MathF.Sin(2f * MathF.PI * t / 4f);
            var pitch = 22f * MathF.Sin(2f * MathF.PI * t / 1.3f);
            room.Hand.Rotation = Quaternion.FromEuler(pitch, yaw, 0f);
            var phase = i % TapEveryFrames;
            meter?.BeginFrame();
            runner.Step();
            // Presses and releases come between frames, as a controller's scene events would deliver them.
            if (phase < 2)
            {
                runner.Runtime.Guard(static s => Tap(s.pointer, s.press), (pointer: room.Pointer, press: phase == 0), null);
            }

            meter?.EndFrame();
            taps += phase == 0 ? 1 : 0;
            hovered += room.Pointer.hover ? 1 : 0;
            if (raycastMicros is not null)
            {
                raycastMicros.Add(TimeRaycast(runner, room.Pointer, results));
            }
        }

        return hovered;
    }

    /// <summary>Presses (<paramref name="press"/>) or releases the pointer.</summary>
    internal static void Tap(HandCanvasPointer pointer, bool press)
    {
        if (press)
        {
            pointer.Press();
        }
        else
        {
            pointer.Release();
        }
    }

    /// <summary>One RaycastAll for the pointer's record at the current pose, as the module does it each frame, in microseconds.</summary>
    internal static double TimeRaycast(FixedRateRunner runner, HandCanvasPointer pointer, List<UIRaycastResult> results)
    {
        var elapsed = 0L;
        runner.Runtime.Guard(() =>
        {
            var module = AutoInputModule.Instance!;
            var data = module.GetData(pointer.pointerIndex);
            pointer.Preprocess();
#pragma warning disable RS0030
            var start = Stopwatch.GetTimestamp();
            for (var r = 0; r < RaycastRepeats; r++)
            {
                module.EventSystem!.RaycastAll(data, results);
            }

            elapsed = Stopwatch.GetTimestamp() - start;
#pragma warning restore RS0030
        }, null);
        return elapsed * 1e6 / Stopwatch.Frequency / RaycastRepeats;
    }

    /// <summary>The two menus, an event system, and a pointer on a bare "Hand" object at eye height between them.</summary>
    private sealed record Room(Transform Hand, HandCanvasPointer Pointer, StatusLog Log)
    {
        public static Room Build(Scene scene)
        {
            VelmarSceneSetup.Apply(scene);
            scene.CreateObject(EventSystem.DefaultObjectName).AddComponent<EventSystem>();
            var log = new StatusLog();
            UIMenus.BuildSettings(scene, UIScene.SettingsPosition, -UIScene.MenuYaw, log);
            UIMenus.BuildStatus(scene, UIScene.StatusPosition, UIScene.MenuYaw, log);
            var hand = scene.CreateObject("Hand", new Vector3(0f, UIScene.SettingsPosition.Y, 0.1f), Quaternion.Identity);
            return new Room(hand.Transform, CanvasPointerRig.Build(scene, hand.Transform), log);
        }
    }
}
