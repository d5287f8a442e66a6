using Velmar.Engine.Input.Actions;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;
using Velmar.Engine.Input.Simulation;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Input.XR;

namespace Velmar.Engine.Input;

/// <summary>
/// The engine's input: samples a raw source first thing in every frame, runs the desktop simulator over it, and
/// serves the result through every back end: <see cref="DesktopControls"/> (keys, mouse, named axes), the generic
/// <see cref="XRDevices"/>, the <see cref="InputActionSystem"/> (actions and their performed notifications, raised
/// here, before the frame's physics steps), the vendor <see cref="OVRInput"/> with its hand skeletons, and the
/// <see cref="TrackedPoseDriver"/>s (written here and again just before rendering). Install it once per runtime
/// with <see cref="Install"/>; every service is then also reachable through <see cref="Runtime.GetService{T}"/>.
/// </summary>
public sealed class XRInputSystem : RuntimeSystem
{
    private readonly List<TrackedPoseDriver> _drivers = [];
    private TrackedPoseDriver[] _driverBuffer = new TrackedPoseDriver[8];
    private readonly SimulatorOverlay _overlay = new();
    private InputRecorder? _recorder;

    /// <summary>Creates the input over <paramref name="source"/>; <see cref="Install"/> adds it to a runtime.</summary>
    public XRInputSystem(IRawInputSource source, XRSimulatorSettings? settings = null)
    {
        Source = source;
        Simulator = new XRSimulator(settings);
        Capture = new MouseCapture { Enabled = Simulator.Settings.CaptureMouse };
        Capture.Set(Simulator.Settings.StartMouseCaptured);
        Desktop = new DesktopControls(Raw, Capture);
        Actions = new InputActionSystem(State, Desktop);
        Vendor = new OVRInput(State);
        SimulatedDevices = new SimulatedDevices(Devices, Simulator.Settings, State);
        Subsystem = new XRInputSubsystem(
            "Velmar Simulator Input",
            TrackingOriginModes.Device | TrackingOriginModes.Floor | TrackingOriginModes.TrackingReference | TrackingOriginModes.Unbounded,
            Simulator.TrackingOrigin,
            Simulator.SetTrackingOrigin);
        if (!string.IsNullOrEmpty(Simulator.Settings.ProviderName))
        {
            Devices.AddProvider(Simulator.Settings.ProviderName, Subsystem);
        }

        // Prime the state so the devices are connected before the first scene's components look for them.
        Simulator.Update(Raw, Capture, State, 0f);
        SimulatedDevices.Update(State);
    }

    /// <summary>Where raw input comes from; may be swapped between frames (a replay in place of live input).</summary>
    public IRawInputSource Source { get; set; }

    /// <summary>This frame's raw input.</summary>
    public RawInputFrame Raw { get; } = new();

    /// <summary>The mouse capture state.</summary>
    public MouseCapture Capture { get; }

    /// <summary>Keyboard, mouse and gamepad as desktop controls.</summary>
    public DesktopControls Desktop { get; }

    /// <summary>The XR state every back end reads.</summary>
    public XRFrameState State { get; } = new();

    /// <summary>The simulator.</summary>
    public XRSimulator Simulator { get; }

    /// <summary>The generic XR device registry.</summary>
    public XRDevices Devices { get; } = new();

    /// <summary>The simulated headset's devices.</summary>
    public SimulatedDevices SimulatedDevices { get; }

    /// <summary>The simulated provider's input subsystem (tracking origin).</summary>
    public XRInputSubsystem Subsystem { get; }

    /// <summary>The action-based input system.</summary>
    public InputActionSystem Actions { get; }

    /// <summary>The vendor controller input.</summary>
    public OVRInput Vendor { get; }

    /// <summary>When set, every sampled raw frame is written to it (with the frame's real length and clock) before use.</summary>
    public InputRecorder? Recorder
    {
        get => _recorder;
        set => _recorder = value;
    }

    /// <summary>
    /// When true, the simulator's cheat sheet, mouse notice and hand indicators are drawn through the runtime's
    /// <see cref="Overlay.ScreenOverlay"/> every frame, just before rendering. Off by default (headless runs and
    /// benchmarks draw nothing); a windowed host turns it on.
    /// </summary>
    public bool ShowOverlay { get; set; }

    /// <summary>
    /// When true (the default) the overlay includes the cheat sheet (on F1) and its hint; a host that lists
    /// <see cref="XRSimulatorKeys.CheatSheet"/> in a cheat sheet of its own turns this off.
    /// </summary>
    public bool OverlayDrawsCheatSheet { get; set; } = true;

    /// <summary>The enabled tracked-pose drivers.</summary>
    public IReadOnlyList<TrackedPoseDriver> Drivers => _drivers;

    /// <summary>
    /// Creates the input over <paramref name="source"/>, adds it to <paramref name="runtime"/> and registers it and
    /// every back end as services.
    /// </summary>
    /// <exception cref="InvalidOperationException">The runtime already has input installed.</exception>
    public static XRInputSystem Install(Runtime runtime, IRawInputSource source, XRSimulatorSettings? settings = null)
    {
        if (runtime.GetService<XRInputSystem>() is not null)
        {
            throw new InvalidOperationException("This runtime already has input installed.");
        }

        var system = new XRInputSystem(source, settings);
        runtime.SetService(system);
        runtime.SetService(system.State);
        runtime.SetService(system.Desktop);
        runtime.SetService(system.Capture);
        runtime.SetService(system.Simulator);
        runtime.SetService(system.Devices);
        runtime.SetService(system.Actions);
        runtime.SetService(system.Vendor);
        runtime.AddSystem(system);
        Overlay.ScreenOverlay.Of(runtime);
        return system;
    }

    /// <inheritdoc />
    protected internal override void OnFrameStart()
    {
        var time = Runtime.Time;
        var dt = time.UnscaledFrameTime;
        Raw.BeginNext();
        Source.Sample(Raw);
        _recorder?.Write(Raw, dt, time.RealTimeExact);
        if (Capture.Update(Raw))
        {
            Source.SetMouseCaptured(Capture.Captured);
        }

        State.Haptics(XRHand.Left).Advance(dt);
        State.Haptics(XRHand.Right).Advance(dt);
        Simulator.Update(Raw, Capture, State, dt);
        State.Frame = time.FrameCount;
        if (Simulator.RumbleDue)
        {
            var (left, right) = Simulator.Rumble;
            Source.SetGamepadRumble(left, right, 0.5f);
        }

        SimulatedDevices.Update(State);
        Vendor.UpdateSkeletons();
        ApplyPoses(beforeRender: false);
        Actions.Evaluate(time.FrameCount);
    }

    /// <inheritdoc />
    protected internal override void OnBeforeRender()
    {
        ApplyPoses(beforeRender: true);
        // The overlay system is added at install: adding a system from inside a frame hook is not allowed.
        if (ShowOverlay && Runtime.GetSystem<Overlay.ScreenOverlay>() is { } overlay)
        {
            _overlay.Draw(overlay, Simulator, State, Capture, Runtime.Time.UnscaledFrameTime, OverlayDrawsCheatSheet);
        }
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnloading(Scene scene) => Actions.DisableAll();

    internal void Register(TrackedPoseDriver driver)
    {
        if (!_drivers.Contains(driver))
        {
            _drivers.Add(driver);
        }
    }

    internal void Unregister(TrackedPoseDriver driver) => _drivers.Remove(driver);

    private void ApplyPoses(bool beforeRender)
    {
        var count = _drivers.Count;
        if (_driverBuffer.Length < count)
        {
            _driverBuffer = new TrackedPoseDriver[count * 2];
        }

        _drivers.CopyTo(_driverBuffer);
        for (var i = 0; i < count; i++)
        {
            var driver = _driverBuffer[i];
            _driverBuffer[i] = null!;
            var wanted = driver.updateType == PoseUpdateType.UpdateAndBeforeRender ||
                (beforeRender ? driver.updateType == PoseUpdateType.BeforeRender : driver.updateType == PoseUpdateType.Update);
            if (wanted && driver.IsActiveAndEnabled)
            {
                EventGuard.Invoke(Runtime.Log, static s => s.driver.Apply(s.State), (driver, State), driver);
            }
        }
    }
}
