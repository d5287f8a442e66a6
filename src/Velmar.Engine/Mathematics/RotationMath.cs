using System.Numerics;

namespace Velmar.Engine.Mathematics;

/// <summary>
/// Rotation operations with the engine's exact conventions. Euler angles are degrees applied roll about Z first,
/// then pitch about X, then yaw about Y, all about world axes: q = Ry(y)·Rx(x)·Rz(z). A positive turn about +Y
/// turns +Z toward +X. Euler triples read back with each angle in [0, 360).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Naming",
    "CA1708:Identifiers should differ by more than case",
    Justification = "The analyzer reads the compiler-generated types behind extension blocks as members.")]
public static class RotationMath
{
    extension(Quaternion)
    {
        /// <summary>The rotation for Euler angles (x, y, z) in degrees.</summary>
        public static Quaternion FromEuler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * MathX.Deg2Rad, x * MathX.Deg2Rad, z * MathX.Deg2Rad);

        /// <summary>The rotation for Euler angles in degrees.</summary>
        public static Quaternion FromEuler(Vector3 degrees) => Quaternion.FromEuler(degrees.X, degrees.Y, degrees.Z);

        /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here).</summary>
        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            var unit = axis.NormalizedOrZero();
            return unit == Vector3.Zero
                ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(unit, degrees * MathX.Deg2Rad);
        }

        /// <summary>
        /// Angle between two rotations in degrees: 2·acos(min(|dot|, 1)), and 0 when |dot| exceeds 0.999999.
        /// </summary>
        public static float AngleBetween(Quaternion a, Quaternion b)
        {
            var dot = MathF.Abs(Quaternion.Dot(a, b));
            return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathX.Rad2Deg;
        }

        /// <summary>Normalised linear interpolation along the shortest path; <paramref name="t"/> clamped to [0, 1].</summary>
        public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
        {
            t = MathX.Clamp01(t);
            if (Quaternion.Dot(a, b) < 0f)
            {
                b = Quaternion.Negate(b);
            }

            return Quaternion.Normalize(new Quaternion(
                a.X + (b.X - a.X) * t,
                a.Y + (b.Y - a.Y) * t,
                a.Z + (b.Z - a.Z) * t,
                a.W + (b.W - a.W) * t));
        }

        /// <summary>Spherical interpolation along the shortest path; <paramref name="t"/> clamped to [0, 1].</summary>
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) =>
            Quaternion.Normalize(Quaternion.Slerp(a, b, MathX.Clamp01(t)));

        /// <summary>
        /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>:
        /// a spherical interpolation by min(1, maxDegrees / angle), skipped (returning <paramref name="to"/>)
        /// when the angle is 0 or the rotations are within a cosine of 0.999999. A negative limit leaves
        /// <paramref name="from"/> unchanged.
        /// </summary>
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            var angle = Quaternion.AngleBetween(from, to);
            return angle == 0f ? to : Quaternion.SlerpClamped(from, to, MathF.Min(1f, maxDegrees / angle));
        }

        /// <summary>
        /// The rotation whose +Z points along <paramref name="forward"/> and whose +Y is as close to
        /// <paramref name="up"/> as possible. A zero forward gives identity; a forward parallel to up picks
        /// another up.
        /// </summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var f = forward.NormalizedOrZero();
            if (f == Vector3.Zero)
            {
                return Quaternion.Identity;
            }

            // Relative to |up| so that a short but valid up (a cross product of nearly parallel axes) still counts.
            var r = Vector3.Cross(up, f);
            if (r.LengthSquared() <= 1e-12f * up.LengthSquared())
            {
                // Forward is parallel to up: the shortest arc from +Z keeps the result continuous.
                return Quaternion.FromToRotation(Vector3.UnitZ, f);
            }

            r = Vector3.Normalize(r);
            var u = Vector3.Cross(f, r);
            // System.Numerics matrices map row vectors, so the rows are the images of +X, +Y and +Z.
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0f,
                u.X, u.Y, u.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        /// <summary>The rotation whose +Z points along <paramref name="forward"/> with world up as up.</summary>
        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>The shortest-arc rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = from.NormalizedOrZero();
            var b = to.NormalizedOrZero();
            if (a == Vector3.Zero || b == Vector3.Zero)
            {
                return Quaternion.Identity;
            }

            var dot = Vector3.Dot(a, b);
            var c = Vector3.Cross(a, b);

            // Only exactly opposite directions leave the axis undefined; nearly opposite ones still have a usable
            // cross product, and replacing them with a half turn would miss the target.
            if (dot < 0f && c.LengthSquared() < 1e-12f)
            {
                var axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f)
                {
                    axis = Vector3.Cross(Vector3.UnitY, a);
                }

                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }

            // (a × b, 1 + a·b) is the half-angle quaternion, unnormalised. For unit a and b, 1 + a·b = |a + b|² / 2,
            // which keeps its precision where 1 + dot would round to 0 next to opposite directions.
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, (a + b).LengthSquared() * 0.5f));
        }
    }

    extension(Quaternion q)
    {
        /// <summary>
        /// Euler angles in degrees, each in [0, 360), such that <c>Quaternion.FromEuler(q.ToEuler())</c> is q again:
        /// x = asin(−2(qy·qz − qw·qx)), y = atan2(2(qx·qz + qw·qy), 1 − 2(qx² + qy²)),
        /// z = atan2(2(qx·qy + qw·qz), 1 − 2(qx² + qz²)). Pitch therefore lies in [0, 90] ∪ [270, 360).
        /// At pitch ±90° (gimbal lock) yaw and roll turn about the same axis: the whole turn is read as yaw and
        /// roll is 0.
        /// </summary>
        public Vector3 ToEuler()
        {
            // Double intermediates: near pitch ±90° the yaw and roll terms are tiny differences of products.
            double x = q.X, y = q.Y, z = q.Z, w = q.W;
            var length = Math.Sqrt(x * x + y * y + z * z + w * w);
            x /= length;
            y /= length;
            z /= length;
            w /= length;

            // Rotation-matrix entries (column-vector convention, row then column).
            var m00 = 1.0 - 2.0 * (y * y + z * z);
            var m01 = 2.0 * (x * y - w * z);
            var m02 = 2.0 * (x * z + w * y);
            var m12 = 2.0 * (y * z - w * x);
            var m20 = 2.0 * (x * z - w * y);
            var m21 = 2.0 * (y * z + w * x);
            var m22 = 1.0 - 2.0 * (x * x + y * y);

            // For a unit quaternion cos(pitch) = √(m02² + m22²) ≥ 0, so atan2 gives asin(−m12) on the same
            // branch, without the precision asin loses next to ±1.
            var cosPitch = Math.Sqrt(m02 * m02 + m22 * m22);
            var pitch = Math.Atan2(-m12, cosPitch);
            double yaw;
            double roll;
            if (cosPitch < 1e-6)
            {
                // Ry(y)·Rx(±90°) maps +X to (cos y, 0, −sin y).
                yaw = Math.Atan2(-m20, m00);
                roll = 0.0;
            }
            else
            {
                yaw = Math.Atan2(m02, m22);

                // atan2(m10, m11) has both terms scaled by cos(pitch) and loses precision near the lock. Row 0 of
                // Ry(y)ᵀ·R = Rx(x)·Rz(z) is (cos z, −sin z, 0) at any pitch, so the roll is read from there.
                var sinYaw = Math.Sin(yaw);
                var cosYaw = Math.Cos(yaw);
                roll = Math.Atan2(sinYaw * m21 - cosYaw * m01, cosYaw * m00 - sinYaw * m20);
            }

            const double toDegrees = 180.0 / Math.PI;
            return new Vector3(
                MathX.Repeat360((float)(pitch * toDegrees)),
                MathX.Repeat360((float)(yaw * toDegrees)),
                MathX.Repeat360((float)(roll * toDegrees)));
        }

        /// <summary>
        /// Angle in degrees and unit axis, without sign canonicalisation: angle = 2·acos(w) in [0, 360], so a
        /// rotation with negative w gives an angle above 180° about the same axis (190° stays 190°, not −170°).
        /// Identity gives angle 0 and the finite axis (1, 0, 0).
        /// </summary>
        public void ToAngleAxis(out float degrees, out Vector3 axis)
        {
            var n = Quaternion.Normalize(q);
            var v = new Vector3(n.X, n.Y, n.Z);
            var s = v.Length();

            // 2·atan2(|v|, w) is 2·acos(w) for a unit quaternion, but acos cannot resolve turns below about
            // 0.04° in single precision, where w rounds to 1.
            degrees = 2f * MathF.Atan2(s, n.W) * MathX.Rad2Deg;
            axis = s > 0f ? v / s : Vector3.UnitX;
        }

        /// <summary>The rotated +Z axis.</summary>
        public Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, q);

        /// <summary>The rotated +Y axis.</summary>
        public Vector3 Up() => Vector3.Transform(Vector3.UnitY, q);

        /// <summary>The rotated +X axis.</summary>
        public Vector3 Right() => Vector3.Transform(Vector3.UnitX, q);
    }
}
