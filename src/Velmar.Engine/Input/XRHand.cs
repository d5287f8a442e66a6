namespace Velmar.Engine.Input;

/// <summary>Which hand a controller or a tracked hand belongs to.</summary>
public enum XRHand
{
    Left = 0,
    Right = 1,
}
