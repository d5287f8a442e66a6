namespace Velmar.Input;

/// <summary>An analogue control of a generic XR controller, 0..1, by the float feature usage of the same name.</summary>
public enum CommonAxis
{
    /// <summary>The index trigger ("trigger").</summary>
    trigger = 0,

    /// <summary>The grip ("grip").</summary>
    grip = 1,

    /// <summary>No axis: reads 0.</summary>
    none = 2,
}
