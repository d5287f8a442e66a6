namespace Velmar.Engine.Input;

/// <summary>
/// The buttons and touch sensors of one tracked controller, as every back end sees them. Index triggers and grips
/// are analogue (<see cref="XRControllerState.Trigger"/>, <see cref="XRControllerState.Grip"/>); these are their
/// digital readings.
/// </summary>
public enum XRButton
{
    /// <summary>The index trigger pulled past its press point.</summary>
    Trigger = 0,

    /// <summary>The grip (hand trigger) squeezed past its press point.</summary>
    Grip,

    /// <summary>The lower face button (A on the right controller, X on the left).</summary>
    Primary,

    /// <summary>The upper face button (B on the right controller, Y on the left).</summary>
    Secondary,

    /// <summary>The menu / start button.</summary>
    Menu,

    /// <summary>The thumbstick pressed in.</summary>
    Primary2DAxisClick,

    /// <summary>The second 2D control (a touchpad on some families) pressed.</summary>
    Secondary2DAxisClick,

    /// <summary>A finger rests on the lower face button.</summary>
    PrimaryTouch,

    /// <summary>A finger rests on the upper face button.</summary>
    SecondaryTouch,

    /// <summary>A finger rests on the thumbstick.</summary>
    Primary2DAxisTouch,

    /// <summary>A finger rests on the second 2D control.</summary>
    Secondary2DAxisTouch,

    /// <summary>A finger rests on the index trigger.</summary>
    TriggerTouch,

    /// <summary>The thumb rests on the thumb rest (on no face button and not on the stick).</summary>
    ThumbRestTouch,
}
