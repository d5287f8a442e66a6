using System.Numerics;

namespace Velmar.Engine.Mathematics;

/// <summary>
/// A half-line from <see cref="Origin"/> along <see cref="Direction"/>, in the frame of its origin (world space for
/// physics queries). The direction is normalised on construction (zero when its length is 1e-5 or less), so
/// distances along the ray are in the same units as the origin: metres in world space.
/// </summary>
public readonly record struct Ray
{
    /// <summary>Creates a ray; <paramref name="direction"/> need not be unit length.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.NormalizedOrZero();
    }

    /// <summary>Start point.</summary>
    public Vector3 Origin { get; }

    /// <summary>Unit direction, or zero for a degenerate ray.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
