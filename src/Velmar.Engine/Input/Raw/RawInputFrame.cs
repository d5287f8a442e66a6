using System.Numerics;

namespace Velmar.Engine.Input.Raw;

/// <summary>
/// Everything the desktop devices did between two samples: keys, mouse, one gamepad and the window's focus. A raw
/// source fills one of these per frame; the simulator and the desktop controls read it; recordings store it. Mouse
/// distances are in window pixels with +Y down (the platform's screen convention); the simulator turns them into
/// angles and metres.
/// </summary>
public sealed class RawInputFrame
{
    /// <summary>Key codes are below this.</summary>
    public const int KeyCount = 350;

    /// <summary>Mouse buttons are below this.</summary>
    public const int MouseButtonCount = 5;

    /// <summary>Gamepad buttons are below this.</summary>
    public const int GamepadButtonCount = 18;

    /// <summary>Gamepad axes are below this.</summary>
    public const int GamepadAxisCount = 6;

    private readonly RawButton[] _keys = new RawButton[KeyCount];
    private readonly RawButton[] _mouseButtons = new RawButton[MouseButtonCount];
    private readonly RawButton[] _gamepadButtons = new RawButton[GamepadButtonCount];
    private readonly float[] _gamepadAxes = new float[GamepadAxisCount];

    /// <summary>Largest mouse distance kept, in pixels: a larger component is clamped to it.</summary>
    public const float MaxMousePixels = 100_000f;

    /// <summary>Most wheel notches kept per sample: more are clamped to it.</summary>
    public const float MaxWheelNotches = 1_000f;

    private Vector2 _mouseDelta;
    private Vector2 _mousePosition;
    private float _mouseWheel;

    /// <summary>
    /// Mouse movement since the last sample, in pixels (+X right, +Y down). A non-finite component is stored as 0 and
    /// a huge one is clamped to ±<see cref="MaxMousePixels"/>: one bad sample from a device or a damaged recording
    /// must not turn the head or a hand into NaN for the rest of the run.
    /// </summary>
    public Vector2 MouseDelta
    {
        get => _mouseDelta;
        set => _mouseDelta = Sanitise(value, MaxMousePixels);
    }

    /// <summary>Mouse position in the window, in pixels from the top-left corner (sanitised like <see cref="MouseDelta"/>).</summary>
    public Vector2 MousePosition
    {
        get => _mousePosition;
        set => _mousePosition = Sanitise(value, MaxMousePixels);
    }

    /// <summary>
    /// Wheel notches turned since the last sample (+ away from the player); non-finite is stored as 0, more than
    /// ±<see cref="MaxWheelNotches"/> is clamped.
    /// </summary>
    public float MouseWheel
    {
        get => _mouseWheel;
        set => _mouseWheel = Sanitise(value, MaxWheelNotches);
    }

    /// <summary>True while a gamepad is connected (its buttons and axes are zero otherwise).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>True while the window has keyboard focus (always true headless).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>What <paramref name="key"/> did since the last sample.</summary>
    public RawButton this[Key key] => (uint)key < KeyCount ? _keys[(int)key] : RawButton.None;

    /// <summary>What <paramref name="button"/> did since the last sample.</summary>
    public RawButton this[MouseButton button] => (uint)button < MouseButtonCount ? _mouseButtons[(int)button] : RawButton.None;

    /// <summary>What <paramref name="button"/> did since the last sample.</summary>
    public RawButton this[GamepadButton button] =>
        (uint)button < GamepadButtonCount ? _gamepadButtons[(int)button] : RawButton.None;

    /// <summary>The value of <paramref name="axis"/> (see <see cref="GamepadAxis"/> for ranges).</summary>
    public float this[GamepadAxis axis] => (uint)axis < GamepadAxisCount ? _gamepadAxes[(int)axis] : 0f;

    /// <summary>Sets what <paramref name="key"/> did.</summary>
    public void Set(Key key, RawButton state)
    {
        if ((uint)key < KeyCount)
        {
            _keys[(int)key] = state;
        }
    }

    /// <summary>Sets what <paramref name="button"/> did.</summary>
    public void Set(MouseButton button, RawButton state)
    {
        if ((uint)button < MouseButtonCount)
        {
            _mouseButtons[(int)button] = state;
        }
    }

    /// <summary>Sets what <paramref name="button"/> did.</summary>
    public void Set(GamepadButton button, RawButton state)
    {
        if ((uint)button < GamepadButtonCount)
        {
            _gamepadButtons[(int)button] = state;
        }
    }

    /// <summary>Sets <paramref name="axis"/>; sticks are clamped to −1..1 and triggers to 0..1.</summary>
    public void Set(GamepadAxis axis, float value)
    {
        if ((uint)axis < GamepadAxisCount)
        {
            var min = axis >= GamepadAxis.LeftTrigger ? 0f : -1f;
            _gamepadAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
        }
    }

    /// <summary>
    /// Starts the next sample from this one: held buttons stay held, every edge, the mouse movement and the wheel
    /// are cleared. Axes, position, focus and connection stay as they were.
    /// </summary>
    public void BeginNext()
    {
        KeepHeld(_keys);
        KeepHeld(_mouseButtons);
        KeepHeld(_gamepadButtons);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    /// <summary>Clears everything to "nothing held, nothing moved", focused, no gamepad.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_mouseButtons);
        Array.Clear(_gamepadButtons);
        Array.Clear(_gamepadAxes);
        MouseDelta = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseWheel = 0f;
        GamepadConnected = false;
        WindowFocused = true;
    }

    /// <summary>Makes this frame an exact copy of <paramref name="other"/>.</summary>
    public void CopyFrom(RawInputFrame other)
    {
        Array.Copy(other._keys, _keys, KeyCount);
        Array.Copy(other._mouseButtons, _mouseButtons, MouseButtonCount);
        Array.Copy(other._gamepadButtons, _gamepadButtons, GamepadButtonCount);
        Array.Copy(other._gamepadAxes, _gamepadAxes, GamepadAxisCount);
        MouseDelta = other.MouseDelta;
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
        WindowFocused = other.WindowFocused;
    }

    internal ReadOnlySpan<RawButton> Keys => _keys;

    internal ReadOnlySpan<RawButton> MouseButtons => _mouseButtons;

    internal ReadOnlySpan<RawButton> GamepadButtons => _gamepadButtons;

    internal ReadOnlySpan<float> GamepadAxes => _gamepadAxes;

    private static float Sanitise(float value, float limit) => float.IsFinite(value) ? Math.Clamp(value, -limit, limit) : 0f;

    private static Vector2 Sanitise(Vector2 value, float limit) => new(Sanitise(value.X, limit), Sanitise(value.Y, limit));

    private static void KeepHeld(RawButton[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i] &= RawButton.Held;
        }
    }
}
