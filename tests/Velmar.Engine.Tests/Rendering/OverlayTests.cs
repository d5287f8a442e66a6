/*
 * Checks how long overlay commands live and how a text panel is laid out. The first test lets a
 * component draw through the runtime's overlay in a headless host, and the second uses a
 * standalone overlay with a fixed text measure.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Rendering;

public sealed class OverlayTests
{
    private sealed class Hud : Component
    {
        protected internal override void OnUpdate() =>
            ScreenOverlay.Of(Runtime).Text($"frame {Time.FrameCount}", new Vector2(4f, 4f), 16f, Color.White);
    }

    [Fact]
    public void A_frames_commands_stay_until_the_next_frame_starts()
    {
        var host = new HeadlessHost();
        host.Load(scene => scene.CreateObject("HUD").AddComponent<Hud>());
        host.Step(3);

        var commands = ScreenOverlay.Of(host.Runtime).Commands;
        // Three frames each added one text, so a single remaining command proves that the earlier
        // ones were dropped.
        var only = Assert.Single(commands);
        Assert.Equal(OverlayCommandKind.Text, only.Kind);
        Assert.Equal("frame 3", only.Text);
    }

    [Fact]
    public void A_panel_fits_its_widest_line_as_the_measure_reports_it()
    {
        var overlay = new ScreenOverlay { MeasureText = static (text, size) => text.Length * 10f };
        var size = overlay.Panel(new Vector2(100f, 50f), ["abc", "abcdefgh", "a"], 20f, Color.White, Color.Black);

        // The eight-character line measures 80, and the panel adds 20. The background comes first
        // so that the three lines draw over it.
        Assert.Equal(80f + 20f, size.X);
        var background = overlay.Commands[0];
        Assert.Equal(OverlayCommandKind.Rect, background.Kind);
        Assert.Equal(size, background.B);
        Assert.Equal(4, overlay.Commands.Count);
        Assert.True(overlay.Commands[3].A.Y + 20f <= 50f + size.Y);
    }
}
