using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;
using Velmar.Locomotion;

namespace Velmar.Demo.Body;

/// <summary>
/// The body course's screen text: the controls along the top edge and the body's state (grounded or airborne,
/// crouched, turning mode) at the bottom. Shows only constant strings, so a frame allocates nothing.
/// </summary>
public sealed class BodyHud : Component
{
    private static readonly string[] Hints =
    [
        "W A S D: walk   Q / E: turn   C (hold): crouch   arrows: step in the room   Z / X: lean   F1: all controls",
    ];

    private static readonly Color Panel = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Grounded = new(0.55f, 0.9f, 0.55f);
    private static readonly Color Airborne = new(1f, 0.6f, 0.35f);
    private ScreenOverlay? _overlay;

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

        var grounded = player.IsGrounded();
        _overlay.Text(grounded ? "grounded" : "airborne", new Vector2(20f, screen.Y - 40f), 18f, grounded ? Grounded : Airborne);
        _overlay.Text(player.snapTurning ? "snap turning" : "smooth turning", new Vector2(140f, screen.Y - 40f), 18f, Color.White);
    }
}
