namespace Velmar.Engine.Input;

/// <summary>A finger of a tracked hand.</summary>
public enum XRFinger
{
    Thumb = 0,
    Index = 1,
    Middle = 2,
    Ring = 3,
    Pinky = 4,
}
