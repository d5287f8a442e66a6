namespace Velmar.Engine.Input.XR;

/// <summary>
/// Where tracking space has its origin. <see cref="Device"/>: at the headset's position when tracking started (head
/// height reads about 0). <see cref="Floor"/>: on the floor below the play area's centre (head height reads the
/// player's eye height). <see cref="TrackingReference"/>: at a tracking reference on the floor; <see cref="Unbounded"/>:
/// world-scale, floor level.
/// </summary>
[Flags]
public enum TrackingOriginModes
{
    Unknown = 0,
    Device = 1,
    Floor = 2,
    TrackingReference = 4,
    Unbounded = 8,
}
