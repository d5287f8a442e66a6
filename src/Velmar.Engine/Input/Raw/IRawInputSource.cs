namespace Velmar.Engine.Input.Raw;

/// <summary>
/// Where raw desktop input comes from: the window host's devices, a test script or a recording. The input system
/// calls <see cref="Sample"/> once per frame, first thing in the frame, on the main thread.
/// </summary>
public interface IRawInputSource
{
    /// <summary>
    /// Fills <paramref name="frame"/> with what happened since the last call. The frame still holds the previous
    /// sample with its edges cleared (<see cref="RawInputFrame.BeginNext"/>), so a source may only write changes.
    /// </summary>
    void Sample(RawInputFrame frame);

    /// <summary>
    /// Asks for the mouse to be captured (hidden and locked to the window, reporting only movement) or released.
    /// Sources without a pointer ignore it.
    /// </summary>
    void SetMouseCaptured(bool captured)
    {
    }

    /// <summary>
    /// Sets the gamepad's rumble motors (0..1 each) for <paramref name="seconds"/>; 0, 0 stops them. Sources without
    /// rumble ignore it.
    /// </summary>
    void SetGamepadRumble(float left, float right, float seconds)
    {
    }
}
