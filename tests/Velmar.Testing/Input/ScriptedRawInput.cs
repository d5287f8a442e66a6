using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.Simulation;

namespace Velmar.Testing.Input;

/// <summary>
/// Raw input from a test script, fed to the same simulator the desktop uses. Calls describe what happens before the
/// next frame is stepped; the frame samples them all at once. <see cref="Tap(Key)"/> presses and releases within one
/// frame (both edges, not held). Held keys and buttons stay held until released; mouse movement and wheel are per
/// frame (they add up until the next frame samples them).
/// </summary>
public sealed class ScriptedRawInput : IRawInputSource
{
    private readonly RawInputFrame _next = new();

    /// <summary>The input system this script feeds, once installed.</summary>
    public XRInputSystem System { get; private set; } = null!;

    /// <summary>The last capture state the input asked for.</summary>
    public bool MouseCaptured { get; private set; }

    /// <summary>The last rumble the input asked for (left, right, seconds).</summary>
    public (float Left, float Right, float Seconds) Rumble { get; private set; }

    /// <summary>Rumble requests so far.</summary>
    public int RumbleRequests { get; private set; }

    /// <summary>Installs input fed by a new script into <paramref name="runtime"/>.</summary>
    public static ScriptedRawInput Install(Runtime runtime, XRSimulatorSettings? settings = null)
    {
        var script = new ScriptedRawInput();
        script.System = XRInputSystem.Install(runtime, script, settings);
        runtime.SetService(script);
        return script;
    }

    /// <summary>The key goes down (and stays held).</summary>
    public ScriptedRawInput Press(Key key) => Edit(key, s => s | RawButton.Held | RawButton.WentDown);

    /// <summary>The key goes up.</summary>
    public ScriptedRawInput Release(Key key) => Edit(key, s => (s & ~RawButton.Held) | RawButton.WentUp);

    /// <summary>The key goes down and up again before the next frame.</summary>
    public ScriptedRawInput Tap(Key key) => Edit(key, s => s | RawButton.WentDown | RawButton.WentUp);

    /// <summary>The mouse button goes down (and stays held).</summary>
    public ScriptedRawInput Press(MouseButton button) => Edit(button, s => s | RawButton.Held | RawButton.WentDown);

    /// <summary>The mouse button goes up.</summary>
    public ScriptedRawInput Release(MouseButton button) => Edit(button, s => (s & ~RawButton.Held) | RawButton.WentUp);

    /// <summary>The mouse button is clicked (down and up) before the next frame.</summary>
    public ScriptedRawInput Click(MouseButton button) => Edit(button, s => s | RawButton.WentDown | RawButton.WentUp);

    /// <summary>The gamepad button goes down (connects the gamepad).</summary>
    public ScriptedRawInput Press(GamepadButton button) => Edit(button, s => s | RawButton.Held | RawButton.WentDown);

    /// <summary>The gamepad button goes up.</summary>
    public ScriptedRawInput Release(GamepadButton button) => Edit(button, s => (s & ~RawButton.Held) | RawButton.WentUp);

    /// <summary>The gamepad button is pressed and released before the next frame.</summary>
    public ScriptedRawInput Tap(GamepadButton button) => Edit(button, s => s | RawButton.WentDown | RawButton.WentUp);

    /// <summary>Sets a gamepad axis (connects the gamepad); it stays until changed.</summary>
    public ScriptedRawInput Set(GamepadAxis axis, float value)
    {
        _next.GamepadConnected = true;
        _next.Set(axis, value);
        return this;
    }

    /// <summary>Connects or disconnects the gamepad.</summary>
    public ScriptedRawInput Gamepad(bool connected)
    {
        _next.GamepadConnected = connected;
        return this;
    }

    /// <summary>Moves the mouse by (<paramref name="dx"/>, <paramref name="dy"/>) pixels (+Y down) before the next frame.</summary>
    public ScriptedRawInput MoveMouse(float dx, float dy)
    {
        _next.MouseDelta += new Vector2(dx, dy);
        _next.MousePosition += new Vector2(dx, dy);
        return this;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> before the next frame.</summary>
    public ScriptedRawInput Scroll(float notches)
    {
        _next.MouseWheel += notches;
        return this;
    }

    /// <summary>The window gains or loses focus.</summary>
    public ScriptedRawInput Focus(bool focused)
    {
        _next.WindowFocused = focused;
        return this;
    }

    /// <inheritdoc />
    public void Sample(RawInputFrame frame)
    {
        frame.CopyFrom(_next);
        _next.BeginNext();
    }

    /// <inheritdoc />
    public void SetMouseCaptured(bool captured) => MouseCaptured = captured;

    /// <inheritdoc />
    public void SetGamepadRumble(float left, float right, float seconds)
    {
        Rumble = (left, right, seconds);
        RumbleRequests++;
    }

    private ScriptedRawInput Edit(Key key, Func<RawButton, RawButton> change)
    {
        _next.Set(key, change(_next[key]));
        return this;
    }

    private ScriptedRawInput Edit(MouseButton button, Func<RawButton, RawButton> change)
    {
        _next.Set(button, change(_next[button]));
        return this;
    }

    private ScriptedRawInput Edit(GamepadButton button, Func<RawButton, RawButton> change)
    {
        _next.GamepadConnected = true;
        _next.Set(button, change(_next[button]));
        return this;
    }
}
