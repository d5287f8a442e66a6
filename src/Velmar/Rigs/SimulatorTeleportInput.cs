using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Locomotion;

namespace Velmar.Rigs;

/// <summary>
/// The scenes' stand-in for the teleporter input links: the secondary face button (B/Y) of one simulated controller
/// aims the <see cref="teleporter"/> while held and jumps on release (the desktop simulator feeds V into the selected
/// hand's button, a gamepad its B for the right controller and Y for the left). Every frame, before the teleporter
/// computes its aim: the button going down starts aiming, the button up after a start teleports. Without an input
/// system or a teleporter it does nothing.
/// </summary>
public sealed class SimulatorTeleportInput : Component
{
    /// <summary>Scene setting: the teleporter driven.</summary>
    public Teleporter? teleporter;

    /// <summary>Scene setting: the controller read.</summary>
    public XRHand hand = XRHand.Right;

    /// <summary>True between the start this component made and its matching jump.</summary>
    public bool aiming;

    private XRFrameState? _input;

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<XRFrameState>();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_input is null || !teleporter.Exists())
        {
            return;
        }

        var button = _input.Controller(hand)[XRButton.Secondary];
        if (!aiming && button.Held)
        {
            aiming = true;
            teleporter.StartTeleport();
        }
        else if (aiming && !button.Held)
        {
            aiming = false;
            teleporter.Teleport();
        }
    }
}
