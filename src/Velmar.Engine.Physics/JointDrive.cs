namespace Velmar.Engine.Physics;

/// <summary>
/// A drive of a configurable joint axis. The damper resists relative motion along (about) the axis with a force of
/// damper × relative speed, capped at <see cref="MaximumForce"/>; position springs are not simulated.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce = float.MaxValue);
