using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;
using Velmar.Engine.Input.Simulation;

namespace Velmar.Engine.Desktop.Input;

/// <summary>
/// Installs the engine's input for a windowed run: live keyboard, mouse and gamepad from the window (or a recording
/// in their place), the simulator's on-screen hand indicators switched on, and mouse capture handed to the window.
/// </summary>
public static class DesktopInput
{
    /// <summary>
    /// Installs input into <paramref name="runtime"/> for <paramref name="host"/>: fed by the window's devices, or by
    /// <paramref name="replay"/> when given. The host's cheat sheet lists the simulator's controls, so the simulator
    /// draws only its indicators and notices. Call before <see cref="DesktopHost.Run"/> (the scene loads there).
    /// </summary>
    public static XRInputSystem Install(Runtime runtime, DesktopHost host, XRSimulatorSettings? settings = null, InputReplay? replay = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var window = new RaylibRawInput();
        var system = Install(runtime, window, settings, replay);
        system.OverlayDrawsCheatSheet = false;
        host.Plugins.Add(new KeyQueuePlugin(window));
        return system;
    }

    /// <summary>
    /// Installs input into <paramref name="runtime"/> for a window run without a <see cref="DesktopHost"/> (the source
    /// drains the platform's key queue itself). Call after the window exists and before the first scene loads.
    /// </summary>
    public static XRInputSystem Install(Runtime runtime, XRSimulatorSettings? settings = null, InputReplay? replay = null) =>
        Install(runtime, new RaylibRawInput(), settings, replay);

    private static XRInputSystem Install(Runtime runtime, RaylibRawInput window, XRSimulatorSettings? settings, InputReplay? replay)
    {
        IRawInputSource source = replay is null ? window : new ReplayWithWindow(replay, window);
        var system = XRInputSystem.Install(runtime, source, settings);
        system.ShowOverlay = true;
        return system;
    }

    /// <summary>The host drains the key queue before the frame; this hands its list to the source.</summary>
    private sealed class KeyQueuePlugin(RaylibRawInput window) : IDesktopPlugin
    {
        public void OnAttach(DesktopHost host) => window.UseKeyPresses(host.KeysPressed);

        public void OnDetach(DesktopHost host) => window.UseKeyPresses(null);
    }

    /// <summary>
    /// A replay shown in a window: the recording supplies every input, while capture and rumble requests still reach
    /// the window so the cursor and gamepad behave as they did when recording.
    /// </summary>
    private sealed class ReplayWithWindow(InputReplay replay, RaylibRawInput window) : IRawInputSource
    {
        public void Sample(RawInputFrame frame) => replay.Sample(frame);

        public void SetMouseCaptured(bool captured) => window.SetMouseCaptured(captured);

        public void SetGamepadRumble(float left, float right, float seconds) => window.SetGamepadRumble(left, right, seconds);
    }
}
