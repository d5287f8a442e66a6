using Velmar.Engine;
using Velmar.Engine.Input.XR;
using Velmar.Locomotion;

namespace Velmar.Input.XR;

/// <summary>
/// Aims the teleporter while a generic XR button is held and jumps on its release. Every physics step: the devices at
/// <see cref="role"/> are listed and the first becomes <see cref="device"/>; when <see cref="button"/> (through
/// <see cref="XRHandControllerLink.GetCommonButton"/>) can be read, the button up while <see cref="teleporting"/>
/// calls <see cref="Teleporter.Teleport"/>, the button down while not calls <see cref="Teleporter.StartTeleport"/>.
/// </summary>
/// <remarks>
/// A step without a valid device, or whose button cannot be read, changes nothing, except that aiming begun by this
/// link ends without a jump (<see cref="Teleporter.CancelTeleport"/>, said once) when the device goes away, so a lost
/// controller never leaves the arc up or jumps on its return. Without a teleporter it says so once and does nothing.
/// </remarks>
public sealed class XRTeleporterLink : Component
{
    /// <summary>The teleporter driven.</summary>
    public Teleporter? hand;

    /// <summary>The node read: set it to the node of the teleporting hand.</summary>
    public XRNode role = XRNode.LeftEye;

    /// <summary>The button that aims while held and jumps when let go.</summary>
    public CommonButton button = CommonButton.gripButton;

    /// <summary>True between the start this link made and its jump.</summary>
    public bool teleporting;

    /// <summary>The device read this step (the first at <see cref="role"/>), or none.</summary>
    public XRDevice? device;

    /// <summary>The devices found at <see cref="role"/> this step; created on the first frame.</summary>
    public List<XRDevice>? devices;

    private XRDevices? _registry;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _registry = Runtime.GetService<XRDevices>();
        devices ??= [];
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (_registry is null || devices is null)
        {
            return;
        }

        if (!hand.Exists())
        {
            VelmarReport.Once(this, "no teleporter", $"XRTeleporterLink on '{SceneObject.Name}' has no teleporter; its button does nothing");
            return;
        }

        _registry.GetDevicesAtNode(role, devices);
        if (devices.Count > 0)
        {
            device = devices[0];
        }

        if (device is not { IsValid: true } d)
        {
            if (teleporting)
            {
                teleporting = false;
                hand.CancelTeleport();
                VelmarReport.WarnOnce(this, "device lost", $"XRTeleporterLink on '{SceneObject.Name}' lost its controller while aiming; the teleport was cancelled");
            }

            return;
        }

        if (!d.TryGetFeatureValue(XRHandControllerLink.GetCommonButton(button), out var down))
        {
            return;
        }

        if (teleporting && !down)
        {
            teleporting = false;
            hand.Teleport();
        }
        else if (!teleporting && down)
        {
            teleporting = true;
            hand.StartTeleport();
        }
    }
}
