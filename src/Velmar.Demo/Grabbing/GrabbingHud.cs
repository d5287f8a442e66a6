using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Demo.Grabbing;

/// <summary>
/// The grabbing room's screen text: the controls along the top edge with the input back end in use, per hand what it
/// holds (or points at), the speed of the last throw and how many targets are down. Backspace reloads the room. Lines
/// are rebuilt only when what they show changes, so a steady frame allocates nothing.
/// </summary>
public sealed class GrabbingHud : Component
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Accent = new(0.45f, 0.75f, 1f);
    private static readonly Color Held = new(1f, 0.85f, 0.35f);

    /// <summary>The input back end the room's hands are linked through (shown in the title).</summary>
    public ControllerLinkKind links;

    private readonly List<Hand> _hands = [];
    private readonly List<KnockTarget> _targets = [];
    private readonly Dictionary<Hand, (Grabbable? Shown, bool Holding, string Line)> _handLines = [];
    private readonly string[] _hints = new string[3];
    private string[] _status = ["Last throw: -", "Targets down: 0 / 0"];
    private float _lastThrow = -1f;
    private int _down = -1;
    private HandGrabEvent? _released;
    private ScreenOverlay? _overlay;
    private DesktopControls? _desktop;

    /// <summary>Speed of the last object thrown (let go by its last hand), m/s; negative before the first throw.</summary>
    public float LastThrowSpeed => _lastThrow;

    /// <summary>Targets knocked down so far.</summary>
    public int TargetsDown => _down < 0 ? 0 : _down;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _overlay = ScreenOverlay.Of(Runtime);
        _desktop = Runtime.GetService<DesktopControls>();
        Scene.FindComponents(_hands);
        Scene.FindComponents(_targets);
        _hints[0] = "Grabbing on the " + links switch
        {
            ControllerLinkKind.Actions => "action-based input link",
            ControllerLinkKind.Vendor => "vendor controller link",
            _ => "generic XR link",
        } + "   Backspace: reset room   F1: all controls";
        _hints[1] = "Left mouse (hold): grab   Right mouse: squeeze   flick and let go: throw";
        _hints[2] = "Shift + mouse: move hand   Shift + wheel: push / pull   Ctrl + mouse: turn   Tab / 1 / 2 / 3: pick hand";
        _released = OnReleased;
        foreach (var hand in _hands)
        {
            hand.OnReleased += _released;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        foreach (var hand in _hands)
        {
            if (hand.Exists() && _released is not null)
            {
                hand.OnReleased -= _released;
            }
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_desktop is not null && _desktop.GetKeyDown(Key.Backspace))
        {
            Runtime.LoadScene(Scene.Name);
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        var down = 0;
        foreach (var target in _targets)
        {
            if (target.Exists() && target.Down)
            {
                down++;
            }
        }

        if (down != _down)
        {
            _down = down;
            _status = [_status[0], string.Create(CultureInfo.InvariantCulture, $"Targets down: {down} / {_targets.Count}")];
        }

        if (_overlay is null)
        {
            return;
        }

        var screen = _overlay.ScreenSize;
        const float size = 15f;
        var width = 0f;
        foreach (var hint in _hints)
        {
            width = MathF.Max(width, _overlay.MeasureText(hint, size));
        }

        _overlay.Panel(new Vector2((screen.X - width) * 0.5f - 8f, 10f), _hints, size, Color.White, Panel);
        _overlay.Panel(new Vector2(12f, 90f), _status, 18f, Color.White, Panel);

        foreach (var hand in _hands)
        {
            if (!hand.Exists())
            {
                continue;
            }

            var line = HandLine(hand, out var holding);
            if (line.Length > 0)
            {
                // Beside the simulator's hand indicators in the bottom corners: the right one ends where its box begins.
                var x = hand.left ? 230f : screen.X - 230f - _overlay.MeasureText(line, 18f);
                _overlay.Text(line, new Vector2(x, screen.Y - 80f), 18f, holding ? Held : Accent);
            }
        }
    }

    private string HandLine(Hand hand, out bool holding)
    {
        var held = hand.holdingObj is { } h && h.Exists() ? h : null;
        var shown = held ?? (hand.lookingAtObj is { } l && l.Exists() ? l : null);
        holding = held is not null;
        if (_handLines.TryGetValue(hand, out var cached) && cached.Shown == shown && cached.Holding == holding)
        {
            return cached.Line;
        }

        var side = hand.left ? "Left" : "Right";
        var line = shown is null ? "" : holding ? $"{side} holds {shown.SceneObject.Name}" : $"{side} points at {shown.SceneObject.Name}";
        _handLines[hand] = (shown, holding, line);
        return line;
    }

    private void OnReleased(Hand hand, Grabbable? grabbable)
    {
        if (grabbable is not { } g || !g.Exists() || g.heldBy.Count > 0 || g.body is not { } body || !body.Exists())
        {
            return;
        }

        _lastThrow = body.Velocity.Length();
        _status = [string.Create(CultureInfo.InvariantCulture, $"Last throw: {_lastThrow:0.0} m/s ({g.SceneObject.Name})"), _status[1]];
    }
}
