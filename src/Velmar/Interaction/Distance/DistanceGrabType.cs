namespace Velmar.Interaction.Distance;

/// <summary>How a <see cref="DistanceGrabbable"/> that is not pulled instantly comes to the hand.</summary>
public enum DistanceGrabType
{
    /// <summary>Thrown along a ballistic arc at the palm, homed in on the way, and caught by the catch assist.</summary>
    Velocity = 0,

    /// <summary>The hand grabs it with <see cref="Core.GrabType.GrabbableToHand"/>: the object glides into the palm.</summary>
    Linear = 1,
}
