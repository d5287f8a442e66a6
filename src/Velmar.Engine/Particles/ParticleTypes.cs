using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Particles;

/// <summary>What a particle system does once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>Notify the object's components (<see cref="Component.OnParticleSystemStopped"/>).</summary>
    Callback,

    /// <summary>Destroy the system's object.</summary>
    Destroy,

    /// <summary>Deactivate the system's object.</summary>
    Disable,
}

/// <summary>The frame particles live in.</summary>
public enum ParticleSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,
}

/// <summary>Where new particles start and which way they fly, in the system's local frame.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, flying outward.</summary>
    Sphere,

    /// <summary>On a disc of the shape radius in XY, flying along +Z spread within the shape angle.</summary>
    Cone,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with live particles.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting,

    /// <summary>Stop emitting and remove every live particle.</summary>
    StopEmittingAndClear,
}

/// <summary>A value picked uniformly between two bounds for each new particle (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant value.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>The value for a uniform sample <paramref name="u"/> in [0, 1].</summary>
    public float At(float u) => Min + (Max - Min) * u;

    /// <summary>A constant range from a float.</summary>
    public static implicit operator FloatRange(float value) => Constant(value);
}

/// <summary>A burst: <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space
/// (metres, metres per second); the colour and size are the start values before any over-lifetime change.
/// </summary>
public struct Particle
{
    /// <summary>Position in the simulation space.</summary>
    public Vector3 Position;

    /// <summary>Velocity in the simulation space, without the over-lifetime velocity.</summary>
    public Vector3 Velocity;

    /// <summary>Colour at birth.</summary>
    public Color StartColor;

    /// <summary>Diameter at birth in metres.</summary>
    public float StartSize;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds the particle lives in total.</summary>
    public float Lifetime;

    /// <summary>Fraction of its life used up, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathX.Clamp01(Age / Lifetime) : 1f;
}
