using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// The scenes' stand-in for the movement input links (the arena, the body course, the playground): every frame it
/// hands the left controller's thumbstick to <see cref="VelmarPlayer.Move"/> and the right one's x to
/// <see cref="VelmarPlayer.Turn"/> (the desktop simulator feeds W A S D and Q / E into those sticks, a gamepad its own
/// sticks). A click of the right thumbstick (T with the right hand selected)
/// switches between snap and smooth turning. Without an input system it does nothing.
/// </summary>
public sealed class SimulatorStickInput : Component
{
    /// <summary>Scene setting: the body to drive; the scene's one body when unset.</summary>
    public VelmarPlayer? player;

    private XRFrameState? _input;

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<XRFrameState>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_input is null)
        {
            return;
        }

        player ??= VelmarPlayer.Instance;
        if (!player.Exists())
        {
            return;
        }

        var right = _input.Controller(XRHand.Right);
        player.Move(_input.Controller(XRHand.Left).Primary2DAxis);
        player.Turn(right.Primary2DAxis.X);
        if (right[XRButton.Primary2DAxisClick].Down)
        {
            player.snapTurning = !player.snapTurning;
        }
    }
}
