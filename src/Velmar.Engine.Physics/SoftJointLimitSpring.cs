namespace Velmar.Engine.Physics;

/// <summary>Softness of a limit: spring (stored) and damper, which damps motion along the limited axes.</summary>
public readonly record struct SoftJointLimitSpring(float Spring, float Damper);
