using System.Numerics;
using Raylib_cs;
using Velmar.Engine.Input.Raw;
using Key = Velmar.Engine.Input.Raw.Key;
using RawGamepadAxis = Velmar.Engine.Input.Raw.GamepadAxis;
using RawGamepadButton = Velmar.Engine.Input.Raw.GamepadButton;
using RawMouseButton = Velmar.Engine.Input.Raw.MouseButton;

namespace Velmar.Engine.Desktop.Input;

/// <summary>
/// Raw input from the window's keyboard, mouse and first gamepad. Sample once per frame after the window polled its
/// events (between two end-of-draw calls). A key pressed and released between two samples is caught from the
/// platform's key-press queue, so both edges reach the engine; mouse and gamepad buttons have no such queue, so a click
/// shorter than one frame can be missed. Sticks are converted to +Y up and triggers to 0..1.
/// Gamepad rumble is passed to the platform; where the platform layer does not implement it, nothing happens and the
/// on-screen haptic indicator remains the feedback.
/// </summary>
public sealed class RaylibRawInput : IRawInputSource
{
    private const int Gamepad = 0;
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
    private readonly List<int> _queued = [];
    private IReadOnlyList<KeyboardKey>? _hostKeys;
    private bool _captured;
    private bool _skipDelta;

    /// <summary>
    /// Takes this frame's key presses from <paramref name="pressed"/> (a window host that drains the platform's key
    /// queue itself hands its list over here each frame) instead of draining the queue; <c>null</c> drains it again.
    /// </summary>
    public void UseKeyPresses(IReadOnlyList<KeyboardKey>? pressed) => _hostKeys = pressed;

    /// <inheritdoc />
    public void Sample(RawInputFrame frame)
    {
        // Presses queued since the last sample; a key in the queue that is up again was tapped between samples.
        _queued.Clear();
        if (_hostKeys is { } pressed)
        {
            foreach (var key in pressed)
            {
                _queued.Add((int)key);
            }
        }
        else
        {
            for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            {
                _queued.Add(key);
            }
        }

        foreach (var key in AllKeys)
        {
            var k = (KeyboardKey)(int)key;
            var state = RawButton.None;
            if (key == Key.F12)
            {
                // The host holds F12 down in the platform's key state (see DesktopHost); only the queue tells presses.
                frame.Set(key, _queued.Contains((int)key) ? RawButton.WentDown | RawButton.WentUp : RawButton.None);
                continue;
            }

            if (Raylib.IsKeyDown(k))
            {
                state |= RawButton.Held;
            }

            if (Raylib.IsKeyPressed(k) || _queued.Contains((int)key))
            {
                state |= RawButton.WentDown;
                if (!Raylib.IsKeyDown(k))
                {
                    state |= RawButton.WentUp;
                }
            }

            if (Raylib.IsKeyReleased(k))
            {
                state |= RawButton.WentUp;
            }

            frame.Set(key, state);
        }

        for (var b = 0; b < RawInputFrame.MouseButtonCount; b++)
        {
            var mb = (Raylib_cs.MouseButton)b;
            var state = RawButton.None;
            if (Raylib.IsMouseButtonDown(mb))
            {
                state |= RawButton.Held;
            }

            if (Raylib.IsMouseButtonPressed(mb))
            {
                state |= RawButton.WentDown;
            }

            if (Raylib.IsMouseButtonReleased(mb))
            {
                state |= RawButton.WentUp;
            }

            frame.Set((RawMouseButton)b, state);
        }

        frame.MousePosition = Raylib.GetMousePosition();
        // Locking or freeing the cursor warps it; that jump is not a movement of the player's hand.
        frame.MouseDelta = _skipDelta ? Vector2.Zero : Raylib.GetMouseDelta();
        _skipDelta = false;
        frame.MouseWheel = Raylib.GetMouseWheelMove();
        frame.WindowFocused = Raylib.IsWindowFocused();
        SampleGamepad(frame);
    }

    /// <inheritdoc />
    public void SetMouseCaptured(bool captured)
    {
        if (captured == _captured)
        {
            return;
        }

        _captured = captured;
        _skipDelta = true;
        if (captured)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
    }

    /// <inheritdoc />
    public void SetGamepadRumble(float left, float right, float seconds)
    {
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            Raylib.SetGamepadVibration(Gamepad, Math.Clamp(left, 0f, 1f), Math.Clamp(right, 0f, 1f), seconds);
        }
    }

    private static void SampleGamepad(RawInputFrame frame)
    {
        frame.GamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        if (!frame.GamepadConnected)
        {
            for (var b = 1; b < RawInputFrame.GamepadButtonCount; b++)
            {
                frame.Set((RawGamepadButton)b, RawButton.None);
            }

            for (var a = 0; a < RawInputFrame.GamepadAxisCount; a++)
            {
                frame.Set((RawGamepadAxis)a, 0f);
            }

            return;
        }

        for (var b = 1; b < RawInputFrame.GamepadButtonCount; b++)
        {
            var gb = (Raylib_cs.GamepadButton)b;
            var state = RawButton.None;
            if (Raylib.IsGamepadButtonDown(Gamepad, gb))
            {
                state |= RawButton.Held;
            }

            if (Raylib.IsGamepadButtonPressed(Gamepad, gb))
            {
                state |= RawButton.WentDown;
            }

            if (Raylib.IsGamepadButtonReleased(Gamepad, gb))
            {
                state |= RawButton.WentUp;
            }

            frame.Set((RawGamepadButton)b, state);
        }

        // The platform reports sticks with +Y down and triggers from −1 (released) to 1.
        var left = new Vector2(Axis(Raylib_cs.GamepadAxis.LeftX), -Axis(Raylib_cs.GamepadAxis.LeftY));
        var right = new Vector2(Axis(Raylib_cs.GamepadAxis.RightX), -Axis(Raylib_cs.GamepadAxis.RightY));
        frame.Set(RawGamepadAxis.LeftX, left.X);
        frame.Set(RawGamepadAxis.LeftY, left.Y);
        frame.Set(RawGamepadAxis.RightX, right.X);
        frame.Set(RawGamepadAxis.RightY, right.Y);
        frame.Set(RawGamepadAxis.LeftTrigger, (Axis(Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        frame.Set(RawGamepadAxis.RightTrigger, (Axis(Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    private static float Axis(Raylib_cs.GamepadAxis axis) => Raylib.GetGamepadAxisMovement(Gamepad, axis);
}
