using Velmar.Engine;
using Velmar.Engine.Input.XR;
using Velmar.UI;

namespace Velmar.Demo.UI;

/// <summary>
/// A stand-in trigger binding for the UI room, until the framework's controller events take over: it reads the
/// generic XR controller of <see cref="left"/>'s side and presses <see cref="pointer"/> while its trigger button is
/// held (the left mouse button for the simulator's selected hand).
/// </summary>
public sealed class UIPointerBinding : Component
{
    /// <summary>The pointer pressed.</summary>
    public HandCanvasPointer? pointer;

    /// <summary>True to read the left controller, false for the right.</summary>
    public bool left;

    private readonly List<XRDevice> _devices = [];
    private bool _held;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!pointer.Exists() || Runtime.GetService<XRDevices>() is not { } registry)
        {
            return;
        }

        registry.GetDevicesAtNode(left ? XRNode.LeftHand : XRNode.RightHand, _devices);
        var held = _devices.Count > 0 && _devices[0] is { IsValid: true } device
            && device.TryGetFeatureValue(XRUsages.TriggerButton, out var pressed) && pressed;
        if (held == _held)
        {
            return;
        }

        _held = held;
        if (held)
        {
            pointer.Press();
        }
        else
        {
            pointer.Release();
        }
    }
}
