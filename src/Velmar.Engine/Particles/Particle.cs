using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Particles;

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
