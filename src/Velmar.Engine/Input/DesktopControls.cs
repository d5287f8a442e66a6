using System.Numerics;
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input;

/// <summary>
/// Keyboard, mouse and gamepad as plain desktop controls (an engine-lifetime service), for the framework's own
/// desktop test controls. Reads are valid for the whole frame and change when input is sampled at the start of the
/// next. "Pressed this frame" is true for the whole frame in which the key went down. Mouse buttons are seen through
/// <see cref="MouseCapture"/>: the click that recaptures the mouse never reaches here.
/// </summary>
public sealed class DesktopControls
{
    /// <summary>Name of the left/right axis: A/D, ←/→ and the gamepad's left stick X, −1..1.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Name of the back/forward axis: S/W, ↓/↑ and the gamepad's left stick Y, −1..1.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Name of the mouse's horizontal movement axis (pixels × <see cref="MouseAxisScale"/>, +right).</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Name of the mouse's vertical movement axis (pixels × <see cref="MouseAxisScale"/>, +up).</summary>
    public const string MouseY = "Mouse Y";

    private readonly RawInputFrame _frame;
    private readonly MouseCapture _capture;

    /// <summary>Creates the controls over the sampled <paramref name="frame"/>.</summary>
    public DesktopControls(RawInputFrame frame, MouseCapture capture)
    {
        _frame = frame;
        _capture = capture;
    }

    /// <summary>Mouse axes per pixel of movement.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    /// <summary>Stick values below this read as 0 on the named axes.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>The sampled raw frame.</summary>
    public RawInputFrame Raw => _frame;

    /// <summary>The mouse capture state.</summary>
    public MouseCapture Capture => _capture;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => (_frame[key] & RawButton.Held) != 0;

    /// <summary>True in the frame in which <paramref name="key"/> went down (also when it went up again in between).</summary>
    public bool GetKeyDown(Key key) => (_frame[key] & RawButton.WentDown) != 0;

    /// <summary>True in the frame in which <paramref name="key"/> went up.</summary>
    public bool GetKeyUp(Key key) => (_frame[key] & RawButton.WentUp) != 0;

    /// <summary>True while <paramref name="button"/> is held.</summary>
    public bool GetMouseButton(MouseButton button) => (_capture.Filter(_frame, button) & RawButton.Held) != 0;

    /// <summary>True in the frame in which <paramref name="button"/> went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => (_capture.Filter(_frame, button) & RawButton.WentDown) != 0;

    /// <summary>True in the frame in which <paramref name="button"/> went up.</summary>
    public bool GetMouseButtonUp(MouseButton button) => (_capture.Filter(_frame, button) & RawButton.WentUp) != 0;

    /// <summary>The mouse button numbered <paramref name="button"/> (0 primary/left, 1 right, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => GetMouseButton((MouseButton)button);

    /// <summary>The mouse button numbered <paramref name="button"/> went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => GetMouseButtonDown((MouseButton)button);

    /// <summary>The mouse button numbered <paramref name="button"/> went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => GetMouseButtonUp((MouseButton)button);

    /// <summary>Mouse position in the window, pixels from the top-left.</summary>
    public Vector2 MousePosition => _frame.MousePosition;

    /// <summary>Mouse movement this frame, pixels (+Y down).</summary>
    public Vector2 MouseDelta => _frame.MouseDelta;

    /// <summary>Wheel notches this frame.</summary>
    public float MouseWheel => _frame.MouseWheel;

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected => _frame.GamepadConnected;

    /// <summary>True while <paramref name="button"/> is held on the gamepad.</summary>
    public bool GetGamepadButton(GamepadButton button) => (_frame[button] & RawButton.Held) != 0;

    /// <summary>True in the frame in which <paramref name="button"/> went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => (_frame[button] & RawButton.WentDown) != 0;

    /// <summary>True in the frame in which <paramref name="button"/> went up.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => (_frame[button] & RawButton.WentUp) != 0;

    /// <summary>The gamepad <paramref name="axis"/> (sticks −1..1 with +Y up, triggers 0..1).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _frame[axis];

    /// <summary>
    /// A named axis: <see cref="Horizontal"/> and <see cref="Vertical"/> read −1, 0 or +1 from the keys (no smoothing:
    /// opposite keys cancel) or the gamepad's left stick, whichever is larger; the mouse axes read scaled movement.
    /// </summary>
    /// <exception cref="ArgumentException">The axis name is not one of the four.</exception>
    public float GetAxis(string name) => name switch
    {
        Horizontal => Combine(Digital(Key.D, Key.Right) - Digital(Key.A, Key.Left), _frame[GamepadAxis.LeftX]),
        Vertical => Combine(Digital(Key.W, Key.Up) - Digital(Key.S, Key.Down), _frame[GamepadAxis.LeftY]),
        MouseX => _frame.MouseDelta.X * MouseAxisScale,
        MouseY => -_frame.MouseDelta.Y * MouseAxisScale,
        _ => throw new ArgumentException($"Unknown input axis '{name}'. Known axes: {Horizontal}, {Vertical}, {MouseX}, {MouseY}.", nameof(name)),
    };

    private float Digital(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private float Combine(float keys, float stick)
    {
        if (MathF.Abs(stick) < StickDeadZone)
        {
            stick = 0f;
        }

        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }
}
