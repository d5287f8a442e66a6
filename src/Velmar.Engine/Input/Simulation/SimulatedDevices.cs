/*
 * Mirrors the simulator's XR frame state onto generic XR devices, so code that reads devices and
 * usages sees the simulated headset. The constructor builds five devices, none connected yet;
 * Update is then run with the current state and decides for the head and both hands which devices
 * belong in the registry. Match turns that decision into Connect or Disconnect calls, and
 * WriteController and WritePose push the values through Set, which drops the usages the settings
 * omit. The per-hand arrays and the loop in Update share one index order, left then right.
 */
using Velmar.Engine.Input.XR;

namespace Velmar.Engine.Input.Simulation;

/// <summary>
/// The generic XR devices of the simulated headset: the headset at the head node, one controller per hand node
/// while in controller mode, one tracked-hand device per hand node while in hand-tracking mode. Each frame it
/// connects and disconnects them to match the XR state (raising the registry's notifications) and copies the state
/// into their features. Names, characteristics and omitted usages come from <see cref="XRSimulatorSettings"/>.
/// </summary>
public sealed class SimulatedDevices
{
    /// <summary>
    /// Receives the Connect and Disconnect calls made by Match; nothing is connected during
    /// construction.
    /// </summary>
    private readonly XRDevices _registry;
    private readonly XRSimulatorSettings _settings;
    private readonly XRDevice _head;
    /// <summary>
    /// Indexed by (int)XRHand, left 0 and right 1. The public accessors and the loop in Update both
    /// cast on that order, so it has to stay in step with the enum.
    /// </summary>
    private readonly XRDevice[] _controllers;
    private readonly XRDevice[] _trackedHands;

    /// <summary>Creates the devices (not yet connected).</summary>
    public SimulatedDevices(XRDevices registry, XRSimulatorSettings settings, XRFrameState state)
    {
        _registry = registry;
        // Has to be assigned before the controllers are built, because the private Controller
        // method reads the characteristics, manufacturer and haptics switch from this field.
        _settings = settings;
        _head = new XRDevice(XRNode.Head, settings.HeadsetName,
            XRDeviceCharacteristics.HeadMounted | XRDeviceCharacteristics.TrackedDevice | XRDeviceCharacteristics.Simulated, settings.Manufacturer);
        _controllers =
        [
            Controller(XRNode.LeftHand, settings.LeftControllerName, XRDeviceCharacteristics.Left, state.Haptics(XRHand.Left)),
            Controller(XRNode.RightHand, settings.RightControllerName, XRDeviceCharacteristics.Right, state.Haptics(XRHand.Right)),
        ];
        // Shared by both tracked hands; the side flag is added per device. Unlike the controllers'
        // characteristics, these flags are fixed here and not taken from the settings.
        var handKind = XRDeviceCharacteristics.HandTracking | XRDeviceCharacteristics.TrackedDevice | XRDeviceCharacteristics.Simulated;
        _trackedHands =
        [
            new XRDevice(XRNode.LeftHand, settings.TrackedHandName, handKind | XRDeviceCharacteristics.Left, settings.Manufacturer),
            new XRDevice(XRNode.RightHand, settings.TrackedHandName, handKind | XRDeviceCharacteristics.Right, settings.Manufacturer),
        ];
    }

    /// <summary>The simulated headset device.</summary>
    public XRDevice Head => _head;

    /// <summary>The controller device of <paramref name="hand"/>.</summary>
    public XRDevice Controller(XRHand hand) => _controllers[(int)hand];

    /// <summary>The tracked-hand device of <paramref name="hand"/>.</summary>
    public XRDevice TrackedHand(XRHand hand) => _trackedHands[(int)hand];

    /// <summary>Connects and disconnects devices to match <paramref name="state"/> and copies it into their features.</summary>
    public void Update(XRFrameState state)
    {
        Match(_head, state.Head.Connected);
        // The head's features are written whether or not it is connected, while the hand devices
        // below are written just in the branch that connects them.
        WritePose(_head, state.Head.Tracked, state.Head.Position, state.Head.Rotation, state.Head.Velocity, state.Head.AngularVelocity);
        for (var i = 0; i < 2; i++)
        {
            var hand = (XRHand)i;
            var c = state.Controller(hand);
            var t = state.TrackedHand(hand);
            // Disconnect before connecting so a listener never sees two devices at one node.
            if (!c.Connected)
            {
                Match(_controllers[i], false);
            }

            // A tracked hand that loses tracking is disconnected, whereas a controller that loses
            // tracking stays connected and reports IsTracked as false. Leaving hand-tracking mode
            // removes the device too, even if the state still says tracked.
            if (!(state.HandTrackingActive && t.Tracked))
            {
                Match(_trackedHands[i], false);
            }

            if (c.Connected)
            {
                // This runs on each frame the controller is connected; Match does nothing when the
                // device is already valid, so later frames just refresh the features.
                Match(_controllers[i], true);
                WriteController(_controllers[i], c);
            }

            if (state.HandTrackingActive && t.Tracked)
            {
                Match(_trackedHands[i], true);
                // Tracked is passed as a constant true because the enclosing condition has already
                // required it.
                WritePose(_trackedHands[i], true, t.Position, t.Rotation, t.Velocity, t.AngularVelocity);
            }
        }
    }

    /// <summary>
    /// Builds one hand's controller for the constructor. The haptics are attached here once, from
    /// the state the constructor was given; Update does not renew them.
    /// </summary>
    private XRDevice Controller(XRNode node, string name, XRDeviceCharacteristics side, XRHaptics haptics)
    {
        var kind = _settings.ControllerCharacteristics;
        // A setting of None is passed on as None, without the side flag, so the device then
        // reports no characteristics at all. Otherwise the side is added: a setting of
        // TrackedDevice becomes TrackedDevice | Left for the left hand.
        var device = new XRDevice(node, name, kind == XRDeviceCharacteristics.None ? kind : kind | side, _settings.Manufacturer);
        if (_settings.ControllerHaptics)
        {
            device.Haptics = haptics;
        }

        return device;
    }

    /// <summary>
    /// Uses IsValid as the record of the present connection and calls the registry just where it
    /// differs from the wanted state. Update can therefore call this every frame without repeating
    /// a connect or disconnect for a device already in the right state.
    /// </summary>
    private void Match(XRDevice device, bool connected)
    {
        if (connected && !device.IsValid)
        {
            _registry.Connect(device);
        }
        else if (!connected && device.IsValid)
        {
            _registry.Disconnect(device);
        }
    }

    /// <summary>
    /// Copies the analogue values and the held level of the buttons. The Down and Up edges in the
    /// state are not passed on, so a reader of these features has to compare two frames to see a
    /// press.
    /// </summary>
    private void WriteController(XRDevice d, XRControllerState c)
    {
        WritePose(d, c.Tracked, c.Position, c.Rotation, c.Velocity, c.AngularVelocity);
        Set(d, XRUsages.Trigger, c.Trigger);
        Set(d, XRUsages.Grip, c.Grip);
        Set(d, XRUsages.Primary2DAxis, c.Primary2DAxis);
        Set(d, XRUsages.Secondary2DAxis, c.Secondary2DAxis);
        Set(d, XRUsages.TriggerButton, c[XRButton.Trigger].Held);
        Set(d, XRUsages.GripButton, c[XRButton.Grip].Held);
        Set(d, XRUsages.PrimaryButton, c[XRButton.Primary].Held);
        Set(d, XRUsages.SecondaryButton, c[XRButton.Secondary].Held);
        Set(d, XRUsages.MenuButton, c[XRButton.Menu].Held);
        Set(d, XRUsages.Primary2DAxisClick, c[XRButton.Primary2DAxisClick].Held);
        Set(d, XRUsages.Primary2DAxisTouch, c[XRButton.Primary2DAxisTouch].Held);
        Set(d, XRUsages.Secondary2DAxisClick, c[XRButton.Secondary2DAxisClick].Held);
        Set(d, XRUsages.Secondary2DAxisTouch, c[XRButton.Secondary2DAxisTouch].Held);
        Set(d, XRUsages.PrimaryTouch, c[XRButton.PrimaryTouch].Held);
        Set(d, XRUsages.SecondaryTouch, c[XRButton.SecondaryTouch].Held);
    }

    private void WritePose(XRDevice d, bool tracked, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        System.Numerics.Vector3 velocity, System.Numerics.Vector3 angularVelocity)
    {
        Set(d, XRUsages.IsTracked, tracked);
        Set(d, XRUsages.DevicePosition, position);
        Set(d, XRUsages.DeviceRotation, rotation);
        Set(d, XRUsages.DeviceVelocity, velocity);
        Set(d, XRUsages.DeviceAngularVelocity, angularVelocity);
    }

    /// <summary>
    /// Single gate for feature writes. An omitted usage is matched by name and returns before
    /// SetFeature, so this class never gives the device a value for it.
    /// </summary>
    private void Set<T>(XRDevice d, XRUsage<T> usage, T value)
        where T : struct
    {
        if (_settings.OmittedUsages.Contains(usage.Name))
        {
            return;
        }

        // The type pattern recovers the concrete type behind T, and the usage is rebuilt with the
        // same name for that type. A value of a type without a case here is dropped silently, so a
        // usage of a new type needs its own case.
        switch (value)
        {
            case bool b:
                d.SetFeature(new XRUsage<bool>(usage.Name), b);
                break;
            case float f:
                d.SetFeature(new XRUsage<float>(usage.Name), f);
                break;
            case System.Numerics.Vector2 v2:
                d.SetFeature(new XRUsage<System.Numerics.Vector2>(usage.Name), v2);
                break;
            case System.Numerics.Vector3 v3:
                d.SetFeature(new XRUsage<System.Numerics.Vector3>(usage.Name), v3);
                break;
            case System.Numerics.Quaternion q:
                d.SetFeature(new XRUsage<System.Numerics.Quaternion>(usage.Name), q);
                break;
        }
    }
}
