namespace Velmar.Engine.Input.Raw;

/// <summary>
/// A button as seen by one frame: held at the frame's sample, and whether it went down and/or went up since the last
/// frame. <see cref="Down"/> and <see cref="Up"/> may both be true (pressed and released between two frames, or
/// released and pressed again).
/// </summary>
public readonly record struct ButtonState(bool Held, bool Down, bool Up)
{
    /// <summary>Up, no edges.</summary>
    public static ButtonState Released => default;

    /// <summary>
    /// The next state of a button made of one or more raw sources: <paramref name="wasHeld"/> is last frame's held
    /// state, <paramref name="held"/> whether any source is held now, and <paramref name="anyDown"/> /
    /// <paramref name="anyUp"/> whether any source saw that edge since the last frame. A rise or fall of the held
    /// state is an edge; a tap that leaves the held state unchanged reports both edges.
    /// </summary>
    public static ButtonState Next(bool wasHeld, bool held, bool anyDown, bool anyUp)
    {
        var down = !wasHeld && held;
        var up = wasHeld && !held;
        if (!wasHeld && !held && anyDown)
        {
            down = up = true;
        }
        else if (wasHeld && held && anyDown && anyUp)
        {
            down = up = true;
        }

        return new ButtonState(held, down, up);
    }

    /// <summary>The next state of a button whose only source is the raw button <paramref name="raw"/>.</summary>
    public static ButtonState Next(bool wasHeld, RawButton raw) =>
        Next(wasHeld, (raw & RawButton.Held) != 0, (raw & RawButton.WentDown) != 0, (raw & RawButton.WentUp) != 0);
}
