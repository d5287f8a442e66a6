namespace Velmar.Engine.Input.XR;

/// <summary>
/// The generic XR device registry (an engine-lifetime service): the connected devices by node, connect and
/// disconnect notifications, the loaded XR providers and their input subsystems. Providers (the desktop simulator)
/// connect and disconnect devices on the main thread, at install time or first thing in a frame.
/// </summary>
public sealed class XRDevices
{
    private readonly List<XRDevice> _devices = [];
    private readonly List<string> _providers = [];
    private readonly List<XRInputSubsystem> _subsystems = [];
    private readonly EventList<Action<XRDevice>> _connected = new();
    private readonly EventList<Action<XRDevice>> _disconnected = new();

    /// <summary>
    /// Raised on the main thread when a device connects (after it became valid and listed). Each handler runs in its
    /// own guard, so one failing listener does not keep the others from hearing about the device.
    /// </summary>
    public event Action<XRDevice> DeviceConnected
    {
        add => _connected.Add(value);
        remove => _connected.Remove(value);
    }

    /// <summary>Raised on the main thread when a device disconnects (after it became invalid and unlisted); guarded per handler.</summary>
    public event Action<XRDevice> DeviceDisconnected
    {
        add => _disconnected.Add(value);
        remove => _disconnected.Remove(value);
    }

    /// <summary>The names of the loaded XR providers (runtime back ends), in load order.</summary>
    public IReadOnlyList<string> LoadedProviders => _providers;

    /// <summary>The input subsystems of the loaded providers.</summary>
    public IReadOnlyList<XRInputSubsystem> InputSubsystems => _subsystems;

    /// <summary>Every connected device, in connection order.</summary>
    public IReadOnlyList<XRDevice> All => _devices;

    /// <summary>Clears <paramref name="results"/> and fills it with the connected devices at <paramref name="node"/>.</summary>
    public void GetDevicesAtNode(XRNode node, List<XRDevice> results)
    {
        results.Clear();
        foreach (var device in _devices)
        {
            if (device.Node == node)
            {
                results.Add(device);
            }
        }
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every connected device.</summary>
    public void GetDevices(List<XRDevice> results)
    {
        results.Clear();
        results.AddRange(_devices);
    }

    /// <summary>The first connected device at <paramref name="node"/>, or <c>null</c>.</summary>
    public XRDevice? DeviceAtNode(XRNode node)
    {
        foreach (var device in _devices)
        {
            if (device.Node == node)
            {
                return device;
            }
        }

        return null;
    }

    /// <summary>Provider side: connects <paramref name="device"/> (no-op when connected) and raises <see cref="DeviceConnected"/>.</summary>
    public void Connect(XRDevice device)
    {
        if (_devices.Contains(device))
        {
            return;
        }

        device.IsValid = true;
        _devices.Add(device);
        _connected.Raise(device);
    }

    /// <summary>Provider side: disconnects <paramref name="device"/> (no-op when not connected) and raises <see cref="DeviceDisconnected"/>.</summary>
    public void Disconnect(XRDevice device)
    {
        if (!_devices.Remove(device))
        {
            return;
        }

        device.IsValid = false;
        _disconnected.Raise(device);
    }

    /// <summary>Provider side: lists a loaded provider and its input subsystem.</summary>
    public void AddProvider(string name, XRInputSubsystem? subsystem)
    {
        _providers.Add(name);
        if (subsystem is not null)
        {
            _subsystems.Add(subsystem);
        }
    }
}
