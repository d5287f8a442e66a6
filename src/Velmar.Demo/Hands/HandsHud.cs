using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Hands;

/// <summary>
/// The hands room's screen text: a line of the hand controls along the top edge, and per hand the name of the
/// grabbable its palm points at (the highlighted one). Shows only constant strings and object names, so a frame
/// allocates nothing.
/// </summary>
public sealed class HandsHud : Component
{
    private static readonly string[] Hints =
    [
        "Shift + mouse: move hand   Shift + wheel: push / pull   Ctrl + mouse: turn   Tab / 1 / 2 / 3: pick hand   H: reset hands   F1: all controls",
    ];

    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Accent = new(0.45f, 0.75f, 1f);
    private readonly List<Hand> _hands = [];
    private ScreenOverlay? _overlay;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _overlay = ScreenOverlay.Of(Runtime);
        Scene.FindComponents(_hands);
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_overlay is null)
        {
            return;
        }

        var screen = _overlay.ScreenSize;
        const float size = 15f;
        var width = _overlay.MeasureText(Hints[0], size);
        _overlay.Panel(new Vector2((screen.X - width) * 0.5f - 8f, 10f), Hints, size, Color.White, Panel);

        foreach (var hand in _hands)
        {
            if (!hand.Exists() || hand.lookingAtObj is not { } target || !target.Exists())
            {
                continue;
            }

            var at = new Vector2(hand.left ? 230f : screen.X - 430f, screen.Y - 80f);
            _overlay.Text(target.SceneObject.Name, at, 18f, Accent);
        }
    }
}
