namespace Velmar.Engine.Physics;

/// <summary>A configurable joint limit: metres for linear limits, degrees for angular ones; bounce values are stored.</summary>
public readonly record struct SoftJointLimit(float Limit, float Bounciness = 0f, float ContactDistance = 0f);
