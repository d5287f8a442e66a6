namespace Velmar.Engine.Input.Raw;

/// <summary>
/// A gamepad button by position (face buttons by compass direction: south is A on most pads, east B, west X, north
/// Y). The values are the common desktop gamepad button codes.
/// </summary>
public enum GamepadButton
{
    None = 0,
    DPadUp = 1,
    DPadRight = 2,
    DPadDown = 3,
    DPadLeft = 4,
    FaceNorth = 5,
    FaceEast = 6,
    FaceSouth = 7,
    FaceWest = 8,
    LeftBumper = 9,
    LeftTriggerButton = 10,
    RightBumper = 11,
    RightTriggerButton = 12,
    Select = 13,
    Guide = 14,
    Start = 15,
    LeftStickClick = 16,
    RightStickClick = 17,
}
