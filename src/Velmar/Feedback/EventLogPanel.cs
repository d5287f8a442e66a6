using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;

namespace Velmar.Feedback;

/// <summary>
/// Shows the engine log live on the screen overlay: the last <see cref="maxLines"/> lines written while the component
/// is enabled (the event debuggers' lines among them), each with the game time it was written at, in a panel at the
/// right edge of the window. <see cref="toggleKey"/> (F7) shows and hides it; lines keep being collected while hidden.
/// </summary>
/// <remarks>
/// <para>The panel listens to the runtime's log as a sink from enable to disable (a scene load disables it, so lines
/// never outlive their scene). A line keeps its first text line only, cut to <see cref="maxChars"/> characters; errors
/// show in red, warnings in yellow. The panel is drawn in the late-update pass; a frame without new lines allocates
/// nothing.</para>
/// <para>Without desktop controls (headless, or no input installed) the key does nothing and <see cref="visible"/>
/// stays as set.</para>
/// </remarks>
public sealed class EventLogPanel : Component
{
    /// <summary>The key that shows and hides the panel unless the scene picks another.</summary>
    public const Key DefaultToggleKey = Key.F7;

    private const float TextSize = 14f;
    private const float TopMargin = 150f;
    private const float EdgeMargin = 12f;

    private static readonly Color Background = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Title = new(0.45f, 0.75f, 1f);
    private static readonly Color Plain = new(0.92f, 0.92f, 0.92f);
    private static readonly Color Warning = new(1f, 0.85f, 0.3f);
    private static readonly Color Error = new(1f, 0.4f, 0.35f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.6f);

    /// <summary>True while the panel is drawn.</summary>
    public bool visible = true;

    /// <summary>The key that flips <see cref="visible"/>.</summary>
    public Key toggleKey = DefaultToggleKey;

    /// <summary>How many of the latest lines are kept and shown.</summary>
    public int maxLines = 14;

    /// <summary>Longest line shown, characters; longer lines are cut, ending in "...".</summary>
    public int maxChars = 64;

    private readonly Queue<(string Text, LogSeverity Severity)> _lines = new();
    private readonly Sink _sink;
    private string _title = "";
    private string _hint = "";
    private ScreenOverlay? _overlay;
    private DesktopControls? _desktop;
    private bool _listening;

    /// <summary>Creates the panel (components are made by the scene).</summary>
    public EventLogPanel() => _sink = new Sink(this);

    /// <summary>The lines kept, oldest first, as shown (time stamp and text).</summary>
    public IEnumerable<string> Lines => _lines.Select(l => l.Text);

    /// <summary>When enabled: starts listening to the log.</summary>
    protected override void OnEnable()
    {
        _title = $"Event log ({toggleKey} hides)";
        _hint = $"{toggleKey}: event log";
        if (!_listening)
        {
            Log.AddSink(_sink);
            _listening = true;
        }
    }

    /// <summary>When disabled: stops listening (the lines kept so far stay).</summary>
    protected override void OnDisable()
    {
        if (_listening)
        {
            Log.RemoveSink(_sink);
            _listening = false;
        }
    }

    /// <summary>At the first frame: finds the overlay and the desktop controls.</summary>
    protected override void OnStart()
    {
        _overlay = ScreenOverlay.Of(Runtime);
        _desktop = Runtime.GetService<DesktopControls>();
    }

    /// <summary>Every frame: the toggle key.</summary>
    protected override void OnUpdate()
    {
        if (_desktop is not null && _desktop.GetKeyDown(toggleKey))
        {
            visible = !visible;
        }
    }

    /// <summary>After all updates: draws the panel, or a one-line hint while hidden.</summary>
    protected override void OnLateUpdate()
    {
        if (_overlay is not { } overlay)
        {
            return;
        }

        var right = overlay.ScreenSize.X - EdgeMargin;
        if (!visible)
        {
            overlay.Text(_hint, new Vector2(right - overlay.MeasureText(_hint, TextSize), TopMargin), TextSize, Dim);
            return;
        }

        var width = overlay.MeasureText(_title, TextSize);
        foreach (var (text, _) in _lines)
        {
            width = MathF.Max(width, overlay.MeasureText(text, TextSize));
        }

        var pad = TextSize * 0.5f;
        var lineHeight = TextSize * 1.25f;
        var size = new Vector2(width + 2f * pad, (_lines.Count + 1) * lineHeight + 2f * pad - TextSize * 0.25f);
        var topLeft = new Vector2(right - size.X, TopMargin);
        overlay.Rect(topLeft, size, Background);
        var at = topLeft + new Vector2(pad, pad);
        overlay.Text(_title, at, TextSize, Title);
        foreach (var (text, severity) in _lines)
        {
            at.Y += lineHeight;
            overlay.Text(text, at, TextSize, severity switch
            {
                LogSeverity.Error => Error,
                LogSeverity.Warning => Warning,
                _ => Plain,
            });
        }
    }

    private void Add(in LogEntry entry)
    {
        var message = entry.Message;
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        if (newline >= 0)
        {
            message = message[..newline];
        }

        var limit = Math.Max(8, maxChars);
        if (message.Length > limit)
        {
            message = string.Concat(message.AsSpan(0, limit - 3), "...");
        }

        var seconds = IsDestroyed ? 0f : Time.GameTime;
        _lines.Enqueue((string.Create(CultureInfo.InvariantCulture, $"{seconds,6:F2}  {message}"), entry.Severity));
        while (_lines.Count > Math.Max(1, maxLines))
        {
            _lines.Dequeue();
        }
    }

    // The log's view of the panel: kept private so the panel's own surface stays that of a component.
    private sealed class Sink(EventLogPanel panel) : ILogSink
    {
        public void Write(in LogEntry entry) => panel.Add(entry);
    }
}
