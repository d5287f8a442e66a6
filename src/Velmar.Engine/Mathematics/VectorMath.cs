using System.Numerics;

namespace Velmar.Engine.Mathematics;

/// <summary>
/// Vector operations with the engine's exact rules. World frame: +X right, +Y up, +Z forward, left-handed.
/// Angles are in degrees unless a name says radians.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Naming",
    "CA1708:Identifiers should differ by more than case",
    Justification = "The analyzer reads the compiler-generated types behind extension blocks as members.")]
public static class VectorMath
{
    /// <summary>World up (0, 1, 0).</summary>
    public static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>World forward (0, 0, 1).</summary>
    public static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>World right (1, 0, 0).</summary>
    public static readonly Vector3 Right = Vector3.UnitX;

    extension(Vector3 v)
    {
        /// <summary>The unit vector along this one, or zero when the length is 1e-5 or less.</summary>
        public Vector3 NormalizedOrZero()
        {
            var length = v.Length();
            return length > MathX.NormalizeEpsilon ? v / length : Vector3.Zero;
        }

        /// <summary>Component-wise clamp of every component to [-limit, +limit].</summary>
        public Vector3 ClampComponents(float limit) =>
            new(MathX.Clamp(v.X, -limit, limit), MathX.Clamp(v.Y, -limit, limit), MathX.Clamp(v.Z, -limit, limit));

        /// <summary>True when any component is NaN or infinite.</summary>
        public bool IsNotFinite() => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z);
    }

    extension(Vector3)
    {
        /// <summary>
        /// Unsigned angle in degrees: 0 when sqrt(|a|²·|b|²) is below 1e-15, otherwise
        /// acos(clamp(a·b / that root, -1, 1)) × 57.29578.
        /// </summary>
        public static float AngleBetween(Vector3 from, Vector3 to)
        {
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f)
            {
                return 0f;
            }

            var cos = MathX.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(cos) * MathX.Rad2Deg;
        }

        /// <summary>
        /// Signed angle in degrees about <paramref name="axis"/>: the unsigned angle, positive when
        /// axis · (from × to) ≥ 0 (ties are positive), negative otherwise.
        /// </summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var unsigned = Vector3.AngleBetween(from, to);
            return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0f ? unsigned : -unsigned;
        }

        /// <summary>
        /// Moves <paramref name="current"/> toward <paramref name="target"/>: when they are equal, or
        /// <paramref name="maxDistance"/> ≥ 0 and the distance is at most that, the result is the target;
        /// otherwise current + (target − current)/|target − current| · maxDistance (a negative value moves away).
        /// </summary>
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
        {
            var delta = target - current;
            var distance = delta.Length();
            if (current == target || (maxDistance >= 0f && distance <= maxDistance))
            {
                return target;
            }

            // A gap whose squared length underflows has no usable direction to move away along.
            return distance > 0f ? current + delta / distance * maxDistance : current;
        }

        /// <summary>
        /// Turns the direction of <paramref name="current"/> toward <paramref name="target"/> by at most
        /// <paramref name="maxRadians"/>, reaching it when closer; the result keeps the length of current.
        /// </summary>
        public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
        {
            var currentLength = current.Length();
            var targetLength = target.Length();
            if (currentLength <= MathX.NormalizeEpsilon || targetLength <= MathX.NormalizeEpsilon)
            {
                return current;
            }

            var from = current / currentLength;
            var to = target / targetLength;
            var axis = Vector3.Cross(from, to);

            // atan2 rather than acos: acos of a dot next to 1 reads gaps below about 0.02° as zero and overshoots.
            var angle = MathF.Atan2(axis.Length(), Vector3.Dot(from, to));
            if (angle <= maxRadians)
            {
                return to * currentLength;
            }

            if (axis.LengthSquared() < 1e-12f)
            {
                // Opposite directions: any perpendicular axis turns one into the other.
                axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            }

            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
            return Vector3.Transform(from, turn) * currentLength;
        }

        /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathX.Clamp01(t));
    }

    extension(Vector2)
    {
        /// <summary>Moves a 2D point toward a target by at most <paramref name="maxDistance"/>, with the 3D rule.</summary>
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
        {
            var delta = target - current;
            var distance = delta.Length();
            if (current == target || (maxDistance >= 0f && distance <= maxDistance))
            {
                return target;
            }

            // A gap whose squared length underflows has no usable direction to move away along.
            return distance > 0f ? current + delta / distance * maxDistance : current;
        }
    }
}
