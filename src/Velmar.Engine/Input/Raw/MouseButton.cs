namespace Velmar.Engine.Input.Raw;

/// <summary>A mouse button. The values are the common desktop button indices (0 left, 1 right, 2 middle).</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Side = 3,
    Extra = 4,
}
