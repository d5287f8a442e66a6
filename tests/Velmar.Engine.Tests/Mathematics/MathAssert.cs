using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

/// <summary>Tolerant comparisons for float math: angles compare on the circle, rotations up to sign.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R} (tolerance {tolerance})");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    /// <summary>Degrees equal modulo 360, so 359.9999 matches 0.</summary>
    public static void AngleNear(float expected, float actual, float tolerance)
    {
        var difference = MathF.Abs(MathX.Repeat360(expected - actual + 180f) - 180f);
        Assert.True(difference <= tolerance, $"expected {expected:R}°, got {actual:R}° (tolerance {tolerance})");
    }

    public static void EulerNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        foreach (var (e, a) in new[] { (expected.X, actual.X), (expected.Y, actual.Y), (expected.Z, actual.Z) })
        {
            var difference = MathF.Abs(MathX.Repeat360(e - a + 180f) - 180f);
            Assert.True(difference <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
        }
    }

    /// <summary>Same rotation: q and −q count as equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees)
    {
        // The angle of the difference rotation, read with atan2 so that small errors are not lost to acos near 1.
        var d = Quaternion.Conjugate(Quaternion.Normalize(expected)) * Quaternion.Normalize(actual);
        var angle = 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * MathX.Rad2Deg;
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual}: {angle}° apart");
    }
}
