using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Overlay;

/// <summary>
/// The 2D layer drawn over every camera: immediate-mode text and shapes in window pixels (origin top left, +Y down)
/// that components issue each frame (a HUD issues its drawing in an update or after-update callback). The commands of
/// a frame are drawn in issue order after the cameras and are dropped when the next frame starts; headless runs
/// collect and drop them the same way. Get it with <see cref="Of"/>.
/// </summary>
public sealed class ScreenOverlay : RuntimeSystem
{
    private readonly List<OverlayCommand> _commands = [];

    /// <summary>The window size in pixels; the host keeps it current (1280 × 720 without a window).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>
    /// Width in pixels of a text at a pixel height; the host installs the real font's measure, the default assumes
    /// a fixed advance of 0.6 × the height per character.
    /// </summary>
    public Func<string, float, float> MeasureText { get; set; } = static (text, size) => text.Length * size * 0.6f;

    /// <summary>This frame's commands in issue order.</summary>
    public IReadOnlyList<OverlayCommand> Commands => _commands;

    /// <summary>The overlay of <paramref name="runtime"/>, added on first use.</summary>
    public static ScreenOverlay Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem<ScreenOverlay>() ?? runtime.AddSystem(new ScreenOverlay());
    }

    /// <summary>Text with its top-left corner at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    public void Text(string text, Vector2 position, float size, Color color) =>
        _commands.Add(new OverlayCommand(OverlayCommandKind.Text, position, default, size, color, text));

    /// <summary>A filled rectangle.</summary>
    public void Rect(Vector2 topLeft, Vector2 size, Color color) =>
        _commands.Add(new OverlayCommand(OverlayCommandKind.Rect, topLeft, size, 0f, color, null));

    /// <summary>A rectangle outline <paramref name="thickness"/> pixels thick.</summary>
    public void RectOutline(Vector2 topLeft, Vector2 size, float thickness, Color color) =>
        _commands.Add(new OverlayCommand(OverlayCommandKind.RectOutline, topLeft, size, thickness, color, null));

    /// <summary>A line <paramref name="thickness"/> pixels thick.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        _commands.Add(new OverlayCommand(OverlayCommandKind.Line, from, to, thickness, color, null));

    /// <summary>A filled circle.</summary>
    public void Circle(Vector2 centre, float radius, Color color) =>
        _commands.Add(new OverlayCommand(OverlayCommandKind.Circle, centre, default, radius, color, null));

    /// <summary>
    /// A panel of text lines: a translucent background sized to fit, with its top-left corner at
    /// <paramref name="topLeft"/>. Returns the panel's size in pixels.
    /// </summary>
    public Vector2 Panel(Vector2 topLeft, IReadOnlyList<string> lines, float size, Color text, Color background)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var pad = size * 0.5f;
        var width = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            width = MathF.Max(width, MeasureText(lines[i], size));
        }

        var lineHeight = size * 1.25f;
        var panel = new Vector2(width + 2f * pad, lines.Count * lineHeight + 2f * pad - (size * 0.25f));
        Rect(topLeft, panel, background);
        for (var i = 0; i < lines.Count; i++)
        {
            Text(lines[i], topLeft + new Vector2(pad, pad + i * lineHeight), size, text);
        }

        return panel;
    }

    /// <summary>Drops every command (the host does this at the start of each frame).</summary>
    public void Clear() => _commands.Clear();

    /// <inheritdoc />
    protected internal override void OnFrameStart() => Clear();
}
