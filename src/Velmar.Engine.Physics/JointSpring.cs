namespace Velmar.Engine.Physics;

/// <summary>A hinge spring: strength in N·m per radian, damper in N·m·s per radian, target angle in degrees.</summary>
public readonly record struct JointSpring(float Spring, float Damper, float TargetPosition);
