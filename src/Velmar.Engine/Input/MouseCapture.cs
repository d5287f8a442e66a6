using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input;

/// <summary>
/// Whether the mouse belongs to the simulation (captured: hidden, locked, its movement looks and moves hands) or to
/// the desktop (released). One key releases it (<see cref="ReleaseKey"/>, Escape by default), losing window focus
/// releases it, and a click into the window takes it back. The click that takes it back is swallowed: its button
/// reads as up, with no edges, until it is released, so capture changes never click into the world.
/// </summary>
public sealed class MouseCapture
{
    private readonly bool[] _swallowed = new bool[RawInputFrame.MouseButtonCount];
    private readonly bool[] _endsAfterThisFrame = new bool[RawInputFrame.MouseButtonCount];
    private readonly EventList<Action<bool>> _changed = new();
    private bool _reported;
    private bool _reportedValue;

    /// <summary>True while the mouse is captured.</summary>
    public bool Captured { get; private set; }

    /// <summary>The key that releases the mouse.</summary>
    public Key ReleaseKey { get; set; } = Key.Escape;

    /// <summary>When false the mouse is never captured and clicks always reach the world.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// While true, a click into the window does not capture a released mouse: the click reaches the desktop controls
    /// (the UI's mouse module keeps it true while the released mouse points at a canvas element, which takes the click).
    /// </summary>
    public bool KeepReleased { get; set; }

    /// <summary>Raised when <see cref="Captured"/> changes, with the new value; each handler runs in its own guard.</summary>
    public event Action<bool> Changed
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>Captures (true) or releases the mouse now, as if by key or click; capturing swallows no click.</summary>
    public void Set(bool captured)
    {
        captured &= Enabled;
        if (Captured != captured)
        {
            Captured = captured;
            _changed.Raise(captured);
        }
    }

    /// <summary>What <paramref name="button"/> did this frame as the world sees it (a swallowed click reads as nothing).</summary>
    public RawButton Filter(RawInputFrame frame, MouseButton button) =>
        (uint)button < RawInputFrame.MouseButtonCount && _swallowed[(int)button] ? RawButton.None : frame[button];

    /// <summary>Applies this frame's focus, release key and clicks; returns true when the source must be told.</summary>
    internal bool Update(RawInputFrame frame)
    {
        // A swallowed button stays swallowed through the frame in which it goes up (so its release edge is hidden
        // too) and is seen again from the next frame on.
        for (var i = 0; i < _swallowed.Length; i++)
        {
            if (_endsAfterThisFrame[i])
            {
                _swallowed[i] = false;
                _endsAfterThisFrame[i] = false;
            }

            if (_swallowed[i] && (frame[(MouseButton)i] & RawButton.Held) == 0)
            {
                _endsAfterThisFrame[i] = true;
            }
        }

        if (!Enabled || !frame.WindowFocused)
        {
            Set(false);
        }
        else if (Captured && (frame[ReleaseKey] & RawButton.WentDown) != 0)
        {
            Set(false);
        }
        else if (!Captured && !KeepReleased)
        {
            for (var i = 0; i < RawInputFrame.MouseButtonCount; i++)
            {
                if ((frame[(MouseButton)i] & RawButton.WentDown) != 0)
                {
                    _swallowed[i] = true;
                    _endsAfterThisFrame[i] = (frame[(MouseButton)i] & RawButton.Held) == 0;
                    Set(true);
                }
            }
        }

        if (!_reported || _reportedValue != Captured)
        {
            _reported = true;
            _reportedValue = Captured;
            return true;
        }

        return false;
    }
}
