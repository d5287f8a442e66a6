namespace Velmar.Input;

/// <summary>A 2D control of a generic XR controller, −1..1 each, by the 2D feature usage it reads.</summary>
public enum Common2DAxis
{
    /// <summary>The thumbstick ("primary2DAxis").</summary>
    primaryAxis = 0,

    /// <summary>The second 2D control, a touchpad on some families ("secondary2DAxis").</summary>
    secondaryAxis = 1,

    /// <summary>No control: reads zero.</summary>
    none = 2,
}
