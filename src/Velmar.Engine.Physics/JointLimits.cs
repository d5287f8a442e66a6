namespace Velmar.Engine.Physics;

/// <summary>Angle limits of a hinge in degrees, relative to the pose at connection, with their bounce settings (stored).</summary>
public readonly record struct JointLimits(float Min, float Max, float Bounciness = 0f, float BounceMinVelocity = 0.2f, float ContactDistance = 0f);
