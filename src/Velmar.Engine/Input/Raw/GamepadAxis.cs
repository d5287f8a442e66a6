namespace Velmar.Engine.Input.Raw;

/// <summary>
/// A gamepad axis. Sticks read −1..1 with +X right and +Y <em>up</em> (pushed away from the player); triggers read
/// 0 (released) to 1 (fully pulled). Hosts convert their platform's conventions to these.
/// </summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
