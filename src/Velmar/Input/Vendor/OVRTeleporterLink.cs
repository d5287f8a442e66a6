using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Locomotion;

namespace Velmar.Input.Vendor;

/// <summary>
/// Aims the teleporter while a vendor button is held and jumps on its release. Every physics step: not
/// <see cref="aiming"/> and <see cref="teleportButton"/> held → <see cref="aiming"/> and
/// <see cref="Teleporter.StartTeleport"/>; <see cref="aiming"/> and the button not held → <see cref="Teleporter.Teleport"/>.
/// </summary>
/// <remarks>
/// A controller that disconnects while aiming ends the aim without a jump (<see cref="Teleporter.CancelTeleport"/>,
/// said once). Without a teleporter it says so once and does nothing.
/// </remarks>
public sealed class OVRTeleporterLink : Component
{
    private OVRInput? _input;

    /// <summary>The teleporter driven.</summary>
    public Teleporter? teleport;

    /// <summary>The controller read.</summary>
    public OVRController controller = OVRController.RTouch;

    /// <summary>The button that aims while held and jumps when let go.</summary>
    public OVRButton teleportButton = OVRButton.Two;

    /// <summary>True between the start this link made and its jump.</summary>
    public bool aiming;

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<OVRInput>();

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (_input is null)
        {
            return;
        }

        if (!teleport.Exists())
        {
            VelmarReport.Once(this, "no teleporter", $"OVRTeleporterLink on '{SceneObject.Name}' has no teleporter; its button does nothing");
            return;
        }

        if (aiming && !_input.IsControllerConnected(controller))
        {
            aiming = false;
            teleport.CancelTeleport();
            VelmarReport.WarnOnce(this, "controller lost", $"OVRTeleporterLink on '{SceneObject.Name}' lost its controller while aiming; the teleport was cancelled");
            return;
        }

        var held = _input.Get(teleportButton, controller);
        if (!aiming && held)
        {
            aiming = true;
            teleport.StartTeleport();
        }
        else if (aiming && !held)
        {
            aiming = false;
            teleport.Teleport();
        }
    }
}
