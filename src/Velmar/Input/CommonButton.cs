namespace Velmar.Input;

/// <summary>
/// A button of a generic XR controller, by the standard feature usage of the same name. <see cref="none"/> reads
/// nothing in <c>ButtonPressed</c>, but a link's grab and squeeze reads map it to the trigger button.
/// </summary>
public enum CommonButton
{
    /// <summary>The grip squeezed past its press point ("gripButton").</summary>
    gripButton = 0,

    /// <summary>The menu button ("menuButton").</summary>
    menuButton = 1,

    /// <summary>The lower face button ("primaryButton").</summary>
    primaryButton = 2,

    /// <summary>The upper face button ("secondaryButton").</summary>
    secondaryButton = 3,

    /// <summary>The index trigger pulled past its press point ("triggerButton").</summary>
    triggerButton = 4,

    /// <summary>The thumbstick pressed in ("primary2DAxisClick").</summary>
    primary2DAxisClick = 5,

    /// <summary>A finger on the thumbstick ("primary2DAxisTouch").</summary>
    primary2DAxisTouch = 6,

    /// <summary>The second 2D control pressed ("secondary2DAxisClick").</summary>
    secondary2DAxisClick = 7,

    /// <summary>A finger on the second 2D control ("secondary2DAxisTouch").</summary>
    secondary2DAxisTouch = 8,

    /// <summary>A finger on the lower face button ("primaryTouch").</summary>
    primaryTouch = 9,

    /// <summary>A finger on the upper face button ("secondaryTouch").</summary>
    secondaryTouch = 10,

    /// <summary>No button.</summary>
    none = 11,
}
