using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Recording;
using Velmar.Engine.Input.Simulation;

namespace Velmar.Engine.Desktop.Input;

/// <summary>
/// Installs the engine's input for a windowed run: live keyboard, mouse and gamepad from the window (or a recording
/// in their place), the simulator's on-screen aids switched on, and mouse capture handed to the window.
/// </summary>
public static class DesktopInput
{
    /// <summary>
    /// Installs input into <paramref name="runtime"/> fed by the window's devices, or by <paramref name="replay"/>
    /// when given. Call after the window exists and before the first scene loads.
    /// </summary>
    public static XRInputSystem Install(Runtime runtime, XRSimulatorSettings? settings = null, InputReplay? replay = null)
    {
        IRawInputSource source = replay is null ? new RaylibRawInput() : new ReplayWithWindow(replay, new RaylibRawInput());
        var system = XRInputSystem.Install(runtime, source, settings);
        system.ShowOverlay = true;
        return system;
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
