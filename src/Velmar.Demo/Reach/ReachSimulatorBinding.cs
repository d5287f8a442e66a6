using Velmar.Engine;
using Velmar.Engine.Input.XR;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Distance;

namespace Velmar.Demo.Reach;

/// <summary>
/// A stand-in point-grab binding for the reach gallery, until the framework's own point-grab input link takes over:
/// it reads the generic XR controller of its grabber's hand and drives the grabber. Holding the face button (A/X: Space
/// for the simulator's selected hand) points; pressing the trigger (left mouse) selects what the ray targets, and
/// letting go of it cancels the selection. The pull is the grabber's own gesture: the gallery's grabbers pull on a
/// wrist flick (the fingers turned up toward you, Ctrl + a quick mouse move up) while the trigger is held. It also
/// keeps a small glowing dot on the end of the ray.
/// </summary>
public sealed class ReachSimulatorBinding : Component
{
    /// <summary>The grabber driven; its primary hand names the controller read.</summary>
    public HandDistanceGrabber? grabber;

    /// <summary>The dot drawn where the ray ends (shown only while the ray is).</summary>
    public Transform? reticle;

    private readonly List<XRDevice> _devices = [];
    private XRDevices? _registry;
    private MeshRenderer? _reticleRenderer;
    private bool _pointHeld;
    private bool _selectHeld;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _registry = Runtime.GetService<XRDevices>();
        _reticleRenderer = reticle.Exists() ? reticle.SceneObject.GetComponent<MeshRenderer>() : null;
        if (_reticleRenderer is not null)
        {
            _reticleRenderer.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (grabber is not { primaryHand: { } hand } g || !g.Exists() || _registry is null)
        {
            return;
        }

        _registry.GetDevicesAtNode(hand.left ? XRNode.LeftHand : XRNode.RightHand, _devices);
        if (_devices.Count == 0 || _devices[0] is not { IsValid: true } device)
        {
            return;
        }

        if (device.TryGetFeatureValue(XRUsages.PrimaryButton, out var point) && point != _pointHeld)
        {
            _pointHeld = point;
            if (point)
            {
                g.StartPointing();
            }
            else
            {
                g.StopPointing();
            }
        }

        if (device.TryGetFeatureValue(XRUsages.TriggerButton, out var select) && select != _selectHeld)
        {
            _selectHeld = select;
            if (select)
            {
                g.SelectTarget();
            }
            else
            {
                g.CancelSelect();
            }
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_reticleRenderer is null || grabber is not { line: { } line } || !line.Exists())
        {
            return;
        }

        var shown = line.PositionCount == 2;
        if (_reticleRenderer.Enabled != shown)
        {
            _reticleRenderer.Enabled = shown;
        }

        if (shown)
        {
            reticle!.Position = line.GetPosition(1);
        }
    }
}
