using System.Numerics;
using Velmar.Demo.Lobby;
using Velmar.Engine;
using Velmar.Engine.Hosting;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.UI;
using Velmar.Rigs;
using Velmar.Testing.Input;
using Velmar.UI;

namespace Velmar.Bench.Scenarios;

/// <summary>
/// The whole Lobby at 90 frames and 90 physics steps per second: the player teleports every 2 s (the
/// <see cref="TeleportScenario"/> script) while a scripted canvas pointer, standing before the menus, sweeps across
/// both (±30° of yaw every 4 s, ±12° of pitch every 1.3 s) and taps every 0.4 s. Reports the frame cost, allocations
/// per frame (goal 0) and <c>ui_raycast_us</c>: raycasting every UI raycaster once for that pointer, per frame
/// (median), besides the lobby's own hand pointer.
/// </summary>
/// <remarks>The script runs once unmeasured on a first load, then again, measured, in a freshly loaded scene.</remarks>
public sealed class LobbyScenario : Scenario
{
    private const float DefaultSeconds = 20f;
    private const int TapEveryFrames = 36;

    /// <inheritdoc />
    public override string Name => "lobby";

    /// <inheritdoc />
    public override string Description => "the Lobby: teleporting every 2 s while a canvas pointer sweeps across both menus, tapping";

    /// <inheritdoc />
    public override BenchResult Run(float? seconds)
    {
        PlayerRig rig = null!;
        HandCanvasPointer pointer = null!;
        var catalog = new SceneCatalog().Register(LobbyScene.Name, scene =>
        {
            LobbyScene.Build(scene, out rig, out _);
            var stand = scene.CreateObject("Bench Pointer", new Vector3(0.25f, 1.5f, 0.3f), Quaternion.Identity);
            pointer = CanvasPointerRig.Build(scene, stand.Transform);
        });
        var runner = FixedRateRunner.Create(new RuntimeOptions { Seed = 17, Scenes = catalog });
        runner.Runtime.UsePhysics();
        var input = ScriptedRawInput.Install(runner.Runtime);
        var log = new LogCapture();
        runner.Runtime.Log.AddSink(log);
        var length = seconds ?? DefaultSeconds;

        runner.Runtime.LoadSceneNow(LobbyScene.Name);
        new TeleportScenario.Course(runner, input, rig, null, frame => Sweep(runner, pointer, frame)).Run(length);

        runner.Runtime.LoadSceneNow(LobbyScene.Name);
        var meter = new FrameMeter();
        var results = new List<UIRaycastResult>();
        var raycastMicros = new List<double>();
        var hovered = 0;
        meter.BeginRun();
        var (jumps, landed) = new TeleportScenario.Course(runner, input, rig, meter, frame =>
        {
            Sweep(runner, pointer, frame);
            hovered += pointer.hover ? 1 : 0;
            raycastMicros.Add(UIScenario.TimeRaycast(runner, pointer, results));
        }).Run(length);
        meter.EndRun();

        raycastMicros.Sort();
        return new BenchResult(Name)
            .SetFrameFigures(meter)
            .Set("ui_raycast_us", raycastMicros.Count > 0 ? raycastMicros[raycastMicros.Count / 2] : 0.0)
            .Set("hover_frames_pct", 100.0 * hovered / Math.Max(1, meter.Frames))
            .Set("teleports", jumps)
            .Set("teleports_landed", landed)
            .Set("errors", log.Errors.Count())
            .Set("sim_speed", meter.Frames / runner.FrameRate / meter.WallSeconds);
    }

    // Poses the bench pointer for the frame and, on tap frames, presses or releases it (between frames, as a
    // controller's scene events would).
    private static void Sweep(FixedRateRunner runner, HandCanvasPointer pointer, int frame)
    {
        var t = frame / runner.FrameRate;
        var yaw = 30f * MathF.Sin(2f * MathF.PI * t / 4f);
        var pitch = 12f * MathF.Sin(2f * MathF.PI * t / 1.3f);
        pointer.Transform.Parent!.Rotation = Quaternion.FromEuler(pitch, yaw, 0f);
        var phase = frame % TapEveryFrames;
        if (phase < 2)
        {
            runner.Runtime.Guard(static s => UIScenario.Tap(s.pointer, s.press), (pointer, press: phase == 0), null);
        }
    }
}
