/*
 * Draws the gallery's overlay text and keeps the pull and catch counts. OnStart subscribes to each
 * grabber's pull event and to its hand's grab event; those handlers raise the counters and rebuild
 * the status text. OnLateUpdate then draws the hints, the status and a line per hand, reading the
 * grabbers' state afresh each frame. The grabbers have to be assigned before OnStart runs, since
 * one added later would be drawn but its pulls and catches not counted.
 */
using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;

namespace Velmar.Demo.Reach;

/// <summary>
/// The reach gallery's screen text: the controls of the stand-in point-grab binding along the top edge, per hand what
/// its ray targets, has selected or holds, and how many pulls were made and caught. Backspace reloads the gallery.
/// Lines are rebuilt only when what they show changes, so a steady frame allocates nothing.
/// </summary>
public sealed class ReachHud : Component
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Accent = new(0.5f, 0.85f, 1f);
    private static readonly Color Chosen = new(1f, 0.78f, 0.3f);

    /// <summary>The grabbers reported (left, right).</summary>
    public HandDistanceGrabber[] grabbers = [];

    private static readonly string[] Hints =
    [
        "Reach gallery (stand-in pointer binding)   Backspace: reset   F1: all controls",
        "Space (hold): point the ray   Left mouse (hold): select   then flick the hand up toward you: Ctrl + a quick mouse move up",
        "Yellow: instant   Purple: glides in   Red / blue: thrown and caught   Tab / 1 / 2: pick hand   Left arrow: feedback bench",
    ];

    /// <summary>
    /// The last line built per grabber, stored with the object and state it describes; Line
    /// compares both to decide whether the text still holds.
    /// </summary>
    private readonly Dictionary<HandDistanceGrabber, (object? Shown, int State, string Line)> _lines = [];
    /// <summary>
    /// Replaced as a whole by Status when a counter moves, and handed to the overlay unchanged in
    /// between.
    /// </summary>
    private string[] _status = ["Pulls: 0   caught: 0"];
    private int _pulls;
    private int _caught;
    private readonly List<HandGrabEvent> _listeners = [];
    private ScreenOverlay? _overlay;
    private DesktopControls? _desktop;

    /// <summary>Pulls fired so far (every style).</summary>
    public int Pulls => _pulls;

    /// <summary>Thrown pulls that ended in a hand.</summary>
    public int Caught => _caught;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _overlay = ScreenOverlay.Of(Runtime);
        _desktop = Runtime.GetService<DesktopControls>();
        foreach (var grabber in grabbers)
        {
            if (grabber.Exists())
            {
                grabber.OnPull.AddListener(OnPull);
                // The hand is subscribed once per grabber, so two grabbers sharing a hand would
                // count one catch twice.
                if (grabber.primaryHand is { } hand)
                {
                    HandGrabEvent listener = OnGrabbed;
                    hand.OnGrabbed += listener;
                    _listeners.Add(listener);
                }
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
        if (_overlay is null)
        {
            return;
        }

        // The widest hint sets the width that centres the panel: on a screen 1280 wide with a hint
        // 800 wide, it starts at (1280 - 800) / 2 - 8 = 232.
        var screen = _overlay.ScreenSize;
        const float size = 15f;
        var width = 0f;
        foreach (var hint in Hints)
        {
            width = MathF.Max(width, _overlay.MeasureText(hint, size));
        }

        _overlay.Panel(new Vector2((screen.X - width) * 0.5f - 8f, 10f), Hints, size, Color.White, Panel);
        _overlay.Panel(new Vector2(12f, 90f), _status, 18f, Color.White, Panel);
        foreach (var grabber in grabbers)
        {
            if (!grabber.Exists() || grabber.primaryHand is not { } hand)
            {
                continue;
            }

            var line = Line(grabber, hand, out var chosen);
            if (line.Length > 0)
            {
                var x = hand.left ? 230f : screen.X - 230f - _overlay.MeasureText(line, 18f);
                _overlay.Text(line, new Vector2(x, screen.Y - 80f), 18f, chosen ? Chosen : Accent);
            }
        }
    }

    private string Line(HandDistanceGrabber grabber, Hand hand, out bool chosen)
    {
        var held = hand.holdingObj;
        var selected = grabber.selectingDistanceGrabbable;
        var targeted = grabber.targetingDistanceGrabbable;
        // The first match wins: held (3), selected (2), targeted (1), then pointing at nothing (4)
        // or idle (0). A hand holding one object while its ray targets another thus reports the
        // held one. The cast gives arms of different object types one common tuple type.
        var (shown, state) = held is not null ? ((object?)held, 3) : selected is not null ? (selected, 2) : targeted is not null ? (targeted, 1) : (null, grabber.pointing ? 4 : 0);
        chosen = state is 2 or 3;
        // The distance is not part of the comparison, so the metres in a "targets" line are those
        // measured when that line was built.
        if (_lines.TryGetValue(grabber, out var cached) && cached.Shown == shown && cached.State == state)
        {
            return cached.Line;
        }

        var side = hand.left ? "Left" : "Right";
        var line = state switch
        {
            1 => $"{side} targets {targeted!.SceneObject.Name} ({Distance(hand, targeted)}) - left mouse selects",
            2 => $"{side} selected {selected!.SceneObject.Name} - flick the hand up (Ctrl + quick mouse up)",
            3 => $"{side} holds {held!.SceneObject.Name}",
            4 => $"{side} points",
            _ => "",
        };
        _lines[grabber] = (shown, state, line);
        return line;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the system language: 3.24 gives "3.2
    /// m".
    /// </summary>
    private static string Distance(Hand hand, DistanceGrabbable target) =>
        string.Create(CultureInfo.InvariantCulture, $"{Vector3.Distance(hand.Transform.Position, target.Transform.Position):0.0} m");

    private void OnPull(Hand hand, Grabbable? grab)
    {
        _pulls++;
        Status();
    }

    private void OnGrabbed(Hand hand, Grabbable? grab)
    {
        // Goes by the object's settings: an instant or gliding object fails the pattern, and so
        // does one without a DistanceGrabbable.
        if (grab is not null && grab.GetComponent<DistanceGrabbable>() is { instantPull: false, grabType: DistanceGrabType.Velocity })
        {
            _caught++;
            Status();
        }
    }

    private void Status() => _status = [string.Create(CultureInfo.InvariantCulture, $"Pulls: {_pulls}   caught: {_caught}")];
}
