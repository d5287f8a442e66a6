namespace Velmar.Engine.Input;

/// <summary>Which parts of a tracked pose a <see cref="TrackedPoseDriver"/> writes.</summary>
public enum TrackingType
{
    RotationAndPosition = 0,
    RotationOnly,
    PositionOnly,
}
