using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Locomotion;

namespace Velmar.Demo.Body;

/// <summary>
/// The body course's screen text: the controls along the top edge and the body's state (grounded or airborne,
/// turning mode, where the feet stand) at the bottom. The position line is rebuilt a few times a second, so most
/// frames allocate nothing.
/// </summary>
public sealed class BodyHud : Component
{
    private static readonly string[] Hints =
    [
        "W A S D: walk   Q / E: turn   T: snap / smooth   C (hold): crouch   arrows: step in the room   Z / X: lean   F1: all controls",
    ];

    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Grounded = new(0.55f, 0.9f, 0.55f);
    private static readonly Color Airborne = new(1f, 0.6f, 0.35f);
    private ScreenOverlay? _overlay;
    private string _where = "";
    private int _frames;

    /// <inheritdoc />
    protected override void OnStart() => _overlay = ScreenOverlay.Of(Runtime);

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_overlay is null || VelmarPlayer.Instance is not { } player)
        {
            return;
        }

        var screen = _overlay.ScreenSize;
        const float size = 15f;
        var width = _overlay.MeasureText(Hints[0], size);
        _overlay.Panel(new Vector2((screen.X - width) * 0.5f - 8f, 10f), Hints, size, Color.White, Panel);

        // Bottom centre, clear of the simulator's hand indicators in the corners.
        var grounded = player.IsGrounded();
        var state = grounded ? "grounded" : "airborne";
        var turning = player.snapTurning ? "snap turning" : "smooth turning";
        const float status = 18f;
        var gap = 24f;
        var total = _overlay.MeasureText(state, status) + gap + _overlay.MeasureText(turning, status);
        var at = new Vector2((screen.X - total) * 0.5f, screen.Y - 36f);
        _overlay.Text(state, at, status, grounded ? Grounded : Airborne);
        _overlay.Text(turning, at + new Vector2(_overlay.MeasureText(state, status) + gap, 0f), status, Color.White);

        if (_frames++ % 15 == 0)
        {
            var feet = player.Transform.Position;
            _where = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"feet {feet.X:0.00} {feet.Y:0.00} {feet.Z:0.00}   capsule {player.playerHeight:0.00} m");
        }

        _overlay.Text(_where, new Vector2((screen.X - _overlay.MeasureText(_where, 14f)) * 0.5f, screen.Y - 60f), 14f, Color.White);
    }
}
