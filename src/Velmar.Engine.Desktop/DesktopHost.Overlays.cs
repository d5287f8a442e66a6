/*
 * Draws the 2D layer over each frame once the engine has drawn its cameras, and keeps the averaged
 * timings for the stats panel. RunLoop calls DrawOverlays once per frame, before raylib's
 * EndDrawing. The stats and cheat sheet panels append commands to the same overlay list the scene
 * uses, and DrawCommands turns them into raylib calls. RunLoop feeds RollingStats after the
 * overlays, so the timings shown end with the previous frame.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmar.Engine.Overlay;
using Velmar.Engine.Rendering;
using EngineColor = Velmar.Engine.Mathematics.Color;

namespace Velmar.Engine.Desktop;

public sealed partial class DesktopHost
{
    private static readonly EngineColor PanelBackground = new(0.05f, 0.06f, 0.08f, 0.78f);
    private static readonly EngineColor PanelText = new(0.92f, 0.94f, 0.97f);
    private int _bodies;

    /// <summary>Draws the scene's overlay canvases, then its overlay commands, then the host's views, then the plug-ins' overlays.</summary>
    private void DrawOverlays()
    {
        var overlay = ScreenOverlay.Of(Runtime);
        if (Runtime.ActiveScene is { } scene)
        {
            Renderer?.DrawOverlayCanvases(scene);
        }

        // Must run before the panels append to this list, or their commands would be drawn twice.
        DrawCommands(overlay.Commands);
        if (StatsVisible)
        {
            DrawStats(overlay);
        }

        if (CheatSheetVisible)
        {
            DrawCheatSheet(overlay);
        }
        else if (FrameCount < 240 && Options.ScreenshotPath is null)
        {
            // FrameCount is already 1 when the first frame is drawn, so the hint shows in frames 1
            // to 239, about four seconds at 60 fps.
            Text("F1: controls", new Vector2(10, Raylib.GetScreenHeight() - 24), 16, new EngineColor(1, 1, 1, 0.7f));
        }

        foreach (var plugin in Plugins)
        {
            Runtime.Guard(static s => s.plugin.OnDrawOverlay(s.host), (plugin, host: this), null);
        }
    }

    /// <summary>
    /// List order is paint order: later commands cover earlier ones. B is an extent for rectangles
    /// but an end point for lines; Size is the text size, line thickness or circle radius.
    /// </summary>
    private static void DrawCommands(IReadOnlyList<OverlayCommand> commands)
    {
        foreach (var c in commands)
        {
            var color = Rendering.RaylibRenderer.ToRl(c.Color);
            switch (c.Kind)
            {
                case OverlayCommandKind.Text:
                    Text(c.Text ?? "", c.A, c.Size, c.Color);
                    break;
                case OverlayCommandKind.Rect:
                    Raylib.DrawRectangleV(c.A, c.B, color);
                    break;
                case OverlayCommandKind.RectOutline:
                    Raylib.DrawRectangleLinesEx(new Rectangle(c.A, c.B), c.Size, color);
                    break;
                case OverlayCommandKind.Line:
                    Raylib.DrawLineEx(c.A, c.B, c.Size, color);
                    break;
                case OverlayCommandKind.Circle:
                    Raylib.DrawCircleV(c.A, c.Size, color);
                    break;
            }
        }
    }

    /// <summary>
    /// The spacing of size / 10 (1.6 at size 16) must match the MeasureText function set in
    /// OpenWindow, or measured widths stop fitting the drawn text.
    /// </summary>
    private static void Text(string text, Vector2 at, float size, EngineColor color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, at, size, size / 10f, Rendering.RaylibRenderer.ToRl(color));

    private void DrawStats(ScreenOverlay overlay)
    {
        var scene = Runtime.ActiveScene;
        var physics = scene?.GetSystem<Physics.PhysicsWorld>();
        _bodies = physics?.BodyCount ?? 0;
        var touching = physics?.TouchingPairCount ?? 0;

        var particles = 0;
        if (scene is not null)
        {
            foreach (var ps in RenderWorld.Of(scene).ParticleSystems.Items)
            {
                particles += ps.ParticleCount;
            }
        }

        var inv = CultureInfo.InvariantCulture;
        string[] lines =
        [
            string.Create(inv, $"{_rolling.Fps:F0} fps   frame {_rolling.FrameMs:F2} ms"),
            string.Create(inv, $"render {_rolling.RenderMs:F2} ms   physics {_rolling.PhysicsMs:F2} ms"),
            string.Create(inv, $"draw calls {Renderer?.DrawCalls ?? 0}   culled {Renderer?.Culled ?? 0}"),
            string.Create(inv, $"bodies {_bodies}   contacts {touching}   particles {particles}   voices {Audio?.ActiveVoices ?? 0}"),
            string.Create(inv, $"scene {Runtime.ActiveSceneName}   {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"),
        ];
        // The widest line sets the left edge: a 284 pixel line gives width 300, so x is 970 on a
        // 1280 pixel screen.
        var width = lines.Max(l => overlay.MeasureText(l, 16)) + 16;
        // Remembers the list's end, so that only what Panel appends is drawn below.
        var saved = overlay.Commands.Count;
        overlay.Panel(new Vector2(Raylib.GetScreenWidth() - width - 10, 10), lines, 16, PanelText, PanelBackground);
        DrawCommands(overlay.Commands.Skip(saved).ToArray());
    }

    private void DrawCheatSheet(ScreenOverlay overlay)
    {
        var lines = new List<string> { "Controls" };
        if (Simulator is not null)
        {
            lines.AddRange(global::Velmar.Engine.Input.Simulation.XRSimulatorKeys.CheatSheet);
            lines.Add("");
        }

        var entries = Plugins.SelectMany(p => p.CheatSheet).Concat(_hostKeys).ToList();
        // Padding to the longest key name lines up the actions: "F11 / Alt+Enter" has 15
        // characters, so actions start after at least 17.
        var keyWidth = entries.Count == 0 ? 0 : entries.Max(e => e.Keys.Length);
        foreach (var (keys, action) in entries)
        {
            lines.Add(keys.PadRight(keyWidth + 2) + action);
        }

        var saved = overlay.Commands.Count;
        overlay.Panel(new Vector2(40, 40), lines, 18, PanelText, PanelBackground);
        DrawCommands(overlay.Commands.Skip(saved).ToArray());
    }

    // Averages over the last second or so, so the numbers can be read.
    private struct RollingStats
    {
        /// <summary>
        /// Counts frames, not time: at 144 fps the window spans only about 0.4 seconds.
        /// </summary>
        private const int Size = 60;
        private double[]? _frame;
        private double[]? _render;
        private double[]? _physics;
        private int _count;
        private int _next;

        public readonly double FrameMs => Average(_frame);

        public readonly double RenderMs => Average(_render);

        public readonly double PhysicsMs => Average(_physics);

        /// <summary>
        /// Taken from the mean frame time, not averaged from rates: frames of 10 and 30 ms give 50
        /// fps. It is 0 before the first Add.
        /// </summary>
        public readonly double Fps => FrameMs > 0 ? 1000.0 / FrameMs : 0;

        /// <summary>
        /// Changes the struct in place, so call it on the field: a copy would advance its own _next
        /// and _count.
        /// </summary>
        public void Add(double frame, double render, double physics)
        {
            _frame ??= new double[Size];
            _render ??= new double[Size];
            _physics ??= new double[Size];
            _frame[_next] = frame;
            _render[_next] = render;
            _physics[_next] = physics;
            _next = (_next + 1) % Size;
            _count = Math.Min(_count + 1, Size);
        }

        private readonly double Average(double[]? values)
        {
            if (values is null || _count == 0)
            {
                return 0;
            }

            var sum = 0.0;
            // Until the ring fills, only slots 0 to _count - 1 hold samples; afterwards all 60 do,
            // and their order does not affect the mean.
            for (var i = 0; i < _count; i++)
            {
                sum += values[i];
            }

            return sum / _count;
        }
    }
}
