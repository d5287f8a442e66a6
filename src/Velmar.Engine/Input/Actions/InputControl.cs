/*
 * Reads controls from the InputActionSystem passed in and reports them in one common shape,
 * ControlReading. Button-like controls go through FromButton and carry device edges; the others go
 * through Analog, leaving held state and edges to InputBinding.Read. The controls keep no state
 * between frames, and a composite combines the values of its parts.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Actions;

/// <summary>One reading of a control: its value and, for digital controls, held state and this frame's edges.</summary>
internal readonly record struct ControlReading(Vector2 Value, bool Held, bool Down, bool Up, bool Digital);

/// <summary>A control a binding path names: a simulated XR control, a key, a mouse or gamepad control, or a composite.</summary>
internal abstract class InputControl
{
    public abstract ControlReading Read(InputActionSystem input);

    /// <summary>
    /// A held button has length 1, so it can feed a composite. A tap within one frame may carry
    /// Down and Up with Held false and value zero.
    /// </summary>
    protected static ControlReading FromButton(ButtonState b) => new(b.Held ? Vector2.UnitX : Vector2.Zero, b.Held, b.Down, b.Up, true);

    protected static ControlReading FromRaw(RawButton r) =>
        FromButton(new ButtonState((r & RawButton.Held) != 0, (r & RawButton.WentDown) != 0, (r & RawButton.WentUp) != 0));

    /// <summary>
    /// Digital is false here, which tells InputBinding.Read to work out the three flags itself.
    /// </summary>
    protected static ControlReading Analog(Vector2 v) => new(v, false, false, false, false);
}

internal sealed class XRButtonControl(XRHand hand, XRButton button) : InputControl
{
    /// <summary>
    /// A disconnected controller gives the default reading: zero, and not digital.
    /// </summary>
    public override ControlReading Read(InputActionSystem input) =>
        input.State.Controller(hand) is { Connected: true } c ? FromButton(c[button]) : default;
}

internal sealed class XRAxisControl(XRHand hand, bool grip) : InputControl
{
    public override ControlReading Read(InputActionSystem input) =>
        input.State.Controller(hand) is { Connected: true } c ? Analog(new Vector2(grip ? c.Grip : c.Trigger, 0f)) : default;
}

internal sealed class XRStickControl(XRHand hand, bool secondary) : InputControl
{
    public override ControlReading Read(InputActionSystem input) =>
        input.State.Controller(hand) is { Connected: true } c ? Analog(secondary ? c.Secondary2DAxis : c.Primary2DAxis) : default;
}

internal sealed class KeyControl(Key key) : InputControl
{
    public override ControlReading Read(InputActionSystem input) => FromRaw(input.Desktop.Raw[key]);
}

internal sealed class MouseButtonControl(MouseButton button) : InputControl
{
    /// <summary>
    /// Filter hides the click that recaptures the mouse until its button has been released.
    /// </summary>
    public override ControlReading Read(InputActionSystem input) => FromRaw(input.Desktop.Capture.Filter(input.Desktop.Raw, button));
}

internal sealed class MouseDeltaControl : InputControl
{
    // Pixels with +Y up, like a stick.
    public override ControlReading Read(InputActionSystem input) =>
        input.Desktop.Capture.Captured ? Analog(new Vector2(input.Desktop.MouseDelta.X, -input.Desktop.MouseDelta.Y)) : default;
}

internal sealed class MouseScrollControl : InputControl
{
    /// <summary>
    /// Wheel notches sit in Y, so scrolling either way has a positive length.
    /// </summary>
    public override ControlReading Read(InputActionSystem input) => Analog(new Vector2(0f, input.Desktop.MouseWheel));
}

internal sealed class GamepadButtonControl(GamepadButton button) : InputControl
{
    public override ControlReading Read(InputActionSystem input) => FromRaw(input.Desktop.Raw[button]);
}

internal sealed class GamepadAxisControl(GamepadAxis axis) : InputControl
{
    public override ControlReading Read(InputActionSystem input) => Analog(new Vector2(input.Desktop.Raw[axis], 0f));
}

internal sealed class GamepadStickControl(bool right) : InputControl
{
    public override ControlReading Read(InputActionSystem input)
    {
        // Raw axes: DesktopControls.StickDeadZone is not applied here.
        var raw = input.Desktop.Raw;
        return right
            ? Analog(new Vector2(raw[GamepadAxis.RightX], raw[GamepadAxis.RightY]))
            : Analog(new Vector2(raw[GamepadAxis.LeftX], raw[GamepadAxis.LeftY]));
    }
}

/// <summary>Four digital (or analogue) parts making a 2D value; opposite parts cancel; the result is clamped to length 1.</summary>
internal sealed class Composite2DControl(InputControl? up, InputControl? down, InputControl? left, InputControl? right) : InputControl
{
    public override ControlReading Read(InputActionSystem input)
    {
        // Parts are read directly, so edges come from the combined vector: with a press point of
        // 0.5, adding D while W is held gives no second Down.
        var v = new Vector2(Part(right, input) - Part(left, input), Part(up, input) - Part(down, input));
        // Up and right give (1, 1), scaled to about (0.71, 0.71). Shorter vectors keep their
        // length, and zero is never normalised.
        if (v.LengthSquared() > 1f)
        {
            v = Vector2.Normalize(v);
        }

        return Analog(v);
    }

    /// <summary>
    /// Uses only the magnitude, capped at 1, so a stick used as a part counts whichever way it is
    /// pushed.
    /// </summary>
    private static float Part(InputControl? control, InputActionSystem input) =>
        control is null ? 0f : MathF.Min(1f, control.Read(input).Value.Length());
}
