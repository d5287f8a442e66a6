/*
 * Gathers the scene's hands and enemy-tagged objects once at start, then turns their current state
 * into four lines of text each frame. The update step only polls for the reset key; the late
 * update rewrites the status lines in place and then draws them, with the fixed hints, on the
 * overlay. Hands and goons that appear after the start are not picked up, because the lists are
 * not refilled.
 */
using System.Globalization;
using System.Numerics;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Interaction.Core;

namespace Velmar.Arena.Content;

/// <summary>
/// The items room's heads-up display: how to use the items, what each hand holds and whether it burns, the game's
/// time scale, and how many goons still stand. Backspace reloads the room.
/// </summary>
public sealed class ItemsHud : Component
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);

    private readonly List<Hand> _hands = [];
    private readonly List<SceneObject> _goons = [];
    /// <summary>
    /// Starts with four entries because Set assigns by index and a list throws for an index it does
    /// not yet hold.
    /// </summary>
    private readonly List<string> _status = ["", "", "", ""];
    private readonly string[] _hints =
    [
        "Items room   Backspace: reset   F1: all controls   H: hands back",
        "Left mouse (hold): grab (a held lighter burns)   Shift + mouse / wheel: move hand   1 / 2 / 3: left, right, both",
        "3, then left mouse: lighter and cigarette (or bottle) at once   G (hold): bring them together to light it",
        "Let go of a cigarette at the mouth (Shift + wheel back): it sticks, time runs at half speed",
        "Flick a lit bottle and let go: it bursts into fire on the floor or a goon",
    ];

    private ScreenOverlay? _overlay;
    private DesktopControls? _desktop;

    /// <summary>The status lines shown this frame: time scale, goons standing, left hand, right hand (for tests).</summary>
    public IReadOnlyList<string> Status => _status;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _overlay = ScreenOverlay.Of(Runtime);
        _desktop = Runtime.GetService<DesktopControls>();
        Scene.FindComponents(_hands);
        _goons.AddRange(Scene.FindAllWithTag(ArenaVocabulary.EnemyTag));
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
        var scale = Time.Scale;
        Set(0, scale == 1f ? "Time: normal speed" : string.Create(CultureInfo.InvariantCulture, $"Time: x{scale:0.##} (cigarette at the mouth)"));
        var standing = 0;
        // A destroyed or deactivated goon stays in the list, so only the first number falls: five
        // found at start with two gone reads "3 / 5".
        foreach (var goon in _goons)
        {
            if (goon.Exists() && goon.ActiveInHierarchy)
            {
                standing++;
            }
        }

        Set(1, string.Create(CultureInfo.InvariantCulture, $"Goons standing: {standing} / {_goons.Count}"));
        Set(2, HandLine(true));
        Set(3, HandLine(false));
        // Checked only after the status lines are written, so Status stays current even without an
        // overlay.
        if (_overlay is null)
        {
            return;
        }

        // The widest hint, measured at the size it is drawn in (18), centres the panel: a 1920
        // wide screen and a 900 wide hint put its left edge at 502.
        var width = 0f;
        foreach (var hint in _hints)
        {
            width = MathF.Max(width, _overlay.MeasureText(hint, 18f));
        }

        _overlay.Panel(new Vector2((_overlay.ScreenSize.X - width) * 0.5f - 8f, 10f), _hints, 18f, Color.White, Panel);
        _overlay.Panel(new Vector2(12f, 150f), _status, 20f, new Color(1f, 0.85f, 0.4f), Panel);
    }

    /// <summary>
    /// The first existing hand on the wanted side decides the line; "empty" means that hand holds
    /// nothing, "-" that no such hand was found.
    /// </summary>
    private string HandLine(bool left)
    {
        var side = left ? "Left hand: " : "Right hand: ";
        foreach (var hand in _hands)
        {
            if (!hand.Exists() || hand.left != left)
            {
                continue;
            }

            if (hand.GetHeld() is not { } held || !held.Exists())
            {
                return side + "empty";
            }

            var obj = held.SceneObject;
            // The first match wins, so an object gets one suffix at most; a lit cigarette with
            // 12.4 seconds left reads " (lit, 12 s left)".
            var state = obj.GetComponent<Lighter>() is { IsLit: true } ? " (flame on)"
                : obj.GetComponent<CigaretteEffect>() is { isLit: true } c ? string.Create(CultureInfo.InvariantCulture, $" (lit, {c.timeToLive:0} s left)")
                : obj.GetComponent<MolotovEffect>() is { isPrimed: true } ? " (wick burning: throw it!)"
                : "";
            return side + obj.Name + state;
        }

        return side + "-";
    }

    private void Set(int index, string text) => _status[index] = text;
}
