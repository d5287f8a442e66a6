namespace Velmar.Engine.Physics;

/// <summary>
/// A drive of a configurable joint axis: a spring of <see cref="PositionSpring"/> (N/m, or N·m/rad) toward the joint's
/// target and a damper of <see cref="PositionDamper"/> (N·s/m, or N·m·s/rad) against the relative speed, the force
/// capped at <see cref="MaximumForce"/>. Without a spring the damper alone resists relative motion.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce = float.MaxValue);
