using Velmar.Interaction.Core;

namespace Velmar.Interaction.Distance;

/// <summary>
/// One catchable object of a <see cref="HandDistanceGrabber"/>: its grabbable and the radius (m) its catch-zone test
/// allows for. Two records are equal when both fields are equal; the grabber's list looks them up and removes them by
/// that equality.
/// </summary>
/// <param name="grab">The thrown object's grabbable.</param>
/// <param name="estimatedRadius">The radius (m) subtracted from the distance to the catch point in the zone test.</param>
public readonly record struct CatchAssistData(Grabbable grab, float estimatedRadius);
