using System.Globalization;
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;

namespace Velmar.Demo.Movers;

/// <summary>
/// The movers scene's screen text: the controls along the top and, at the bottom, the mover being driven, whether its
/// last move touched ground, and its feet and capsule height (rebuilt a few times a second, so most frames allocate
/// nothing).
/// </summary>
public sealed class MoversHud : Component
{
    private static readonly string[] Hints =
    [
        "F8 / F9 / F10: drive the OVRMover / XRMover / OpenXRMover rig   W A S D: move   Q / E: turn   R / F: height steps (OpenXRMover)   F1: all controls",
    ];

    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Grounded = new(0.55f, 0.9f, 0.55f);
    private static readonly Color Airborne = new(1f, 0.6f, 0.35f);

    /// <summary>Scene setting: the switcher whose active bay is shown.</summary>
    public MoverSwitcher? switcher;

    private ScreenOverlay? _overlay;
    private string _where = "";
    private int _frames;

    /// <inheritdoc />
    protected override void OnStart() => _overlay = ScreenOverlay.Of(Runtime);

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_overlay is null || !switcher.Exists() || switcher.bays.Count == 0)
        {
            return;
        }

        var bay = switcher.bays[Math.Clamp(switcher.active, 0, switcher.bays.Count - 1)];
        var screen = _overlay.ScreenSize;
        const float size = 15f;
        var width = _overlay.MeasureText(Hints[0], size);
        _overlay.Panel(new Vector2((screen.X - width) * 0.5f - 8f, 10f), Hints, size, Color.White, Panel);

        var grounded = bay.Controller.IsGrounded;
        var state = grounded ? "grounded" : "airborne";
        const float status = 18f;
        const float gap = 24f;
        var total = _overlay.MeasureText(bay.Title, status) + gap + _overlay.MeasureText(state, status);
        var at = new Vector2((screen.X - total) * 0.5f, screen.Y - 36f);
        _overlay.Text(bay.Title, at, status, Color.White);
        _overlay.Text(state, at + new Vector2(_overlay.MeasureText(bay.Title, status) + gap, 0f), status, grounded ? Grounded : Airborne);

        if (_frames++ % 15 == 0)
        {
            var feet = bay.Controller.Transform.Position;
            _where = string.Create(CultureInfo.InvariantCulture,
                $"feet {feet.X:0.00} {feet.Y:0.00} {feet.Z:0.00}   capsule {bay.Controller.Height:0.00} m");
        }

        _overlay.Text(_where, new Vector2((screen.X - _overlay.MeasureText(_where, 14f)) * 0.5f, screen.Y - 60f), 14f, Color.White);
    }
}
