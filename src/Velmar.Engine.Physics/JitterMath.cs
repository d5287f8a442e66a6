/*
 * Copies vectors and quaternions component by component, so joints and colliders can hand engine
 * values to Jitter2 and read body state back, with a few matrix and tolerance helpers beside them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics values and Jitter2's; both use the same memory layout.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation matrix of <paramref name="q"/> in Jitter2's column convention.</summary>
    public static JMatrix ToJMatrix(this Quaternion q)
    {
        // Each column is the image of one unit axis, so matrix times vector equals rotating the
        // vector by q. A 90° turn about Z gives columns (0,1,0), (-1,0,0) and (0,0,1).
        var x = Vector3.Transform(Vector3.UnitX, q).ToJ();
        var y = Vector3.Transform(Vector3.UnitY, q).ToJ();
        var z = Vector3.Transform(Vector3.UnitZ, q).ToJ();
        return JMatrix.FromColumns(in x, in y, in z);
    }

    /// <summary>Symmetric matrix times vector.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>
    /// Compares the squared length, so the cutoff is a length of 1e-6.
    /// </summary>
    public static bool NearlyZero(Vector3 v) => v.LengthSquared() < 1e-12f;

    /// <summary>
    /// Expects a unit quaternion. The inner Abs is needed because q and -q are the same rotation,
    /// so W near -1 also counts; the tolerance admits turns up to about 0.16°.
    /// </summary>
    public static bool NearlyIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;
}
