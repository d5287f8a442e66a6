namespace Velmar.Interaction.Core;

/// <summary>A hand's grab style.</summary>
public enum GrabType
{
    /// <summary>The hand moves onto the object.</summary>
    HandToGrabbable = 0,

    /// <summary>The object is pulled into the hand.</summary>
    GrabbableToHand = 1,

    /// <summary>No animation: the grab completes at once.</summary>
    InstantGrab = 2,
}
