namespace Velmar.Interaction.Core;

/// <summary>A grabbable's override of the grabbing hand's <see cref="GrabType"/>.</summary>
public enum HandGrabType
{
    /// <summary>Use the hand's own style.</summary>
    Default = 0,

    /// <summary>Maps to <see cref="GrabType.HandToGrabbable"/>.</summary>
    HandToGrabbable = 1,

    /// <summary>Maps to <see cref="GrabType.GrabbableToHand"/>.</summary>
    GrabbableToHand = 2,
}
