/*
 * Checks the quaternion helpers: axis and angle conversion, angular distance, interpolation,
 * limited turning, and building rotations from directions. Results are compared through
 * MathAssert, which treats q and -q as the same rotation. Since that comparison normalises both
 * sides, unit length is asserted separately where it matters.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// At 190° the half angle is 95°, so w is negative and the full 190° is read back. At -90° w
    /// stays positive, so the sign moves to the axis instead.
    /// </summary>
    [Theory]
    [InlineData(190f, 0f, 1f, 0f, 190f, 0f, 1f, 0f)] // no sign canonicalisation: w < 0 reads above 180°
    [InlineData(90f, 1f, 0f, 0f, 90f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f, 90f, 0f, -1f, 0f)]
    [InlineData(350f, 1f, 1f, 0f, 350f, 0.70710677f, 0.70710677f, 0f)]
    [InlineData(0.01f, 0f, 0f, 1f, 0.01f, 0f, 0f, 1f)] // small turns keep their size
    public void ToAngleAxisDecomposesWithoutCanonicalisingTheSign(
        float degrees, float ax, float ay, float az, float expectedDegrees, float ex, float ey, float ez)
    {
        Quaternion.AngleAxis(degrees, new Vector3(ax, ay, az)).ToAngleAxis(out var angle, out var axis);

        // The tolerance scales with the angle: the 0.01° row allows an error of only 1e-6, so a
        // small turn flattened to zero fails.
        MathAssert.Near(expectedDegrees, angle, expectedDegrees * 1e-4f);
        MathAssert.Near(new Vector3(ex, ey, ez), axis, 1e-5f);
    }

    [Fact]
    public void ToAngleAxisOfIdentityIsZeroAboutAFiniteUnitAxis()
    {
        Quaternion.Identity.ToAngleAxis(out var angle, out var axis);

        Assert.Equal(0f, angle);
        // Identity has a zero vector part, and dividing by its length would give a NaN axis.
        Assert.False(axis.IsNotFinite());
        MathAssert.Near(1f, axis.Length(), 1e-6f);
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(190f, 170f)] // the shorter way round
    [InlineData(0.05f, 0f)] // within a cosine of 0.999999 counts as equal
    [InlineData(0.5f, 0.5f)]
    public void AngleBetweenRotationsTakesTheShortWay(float turn, float expected)
    {
        // A 0.05° turn has a cosine of about 0.9999999 at its half angle, above the limit, so it
        // reads as 0. At 0.5° the cosine is about 0.99999 and the angle is measured.
        var turned = Quaternion.AngleAxis(turn, Vector3.UnitY);

        MathAssert.Near(expected, Quaternion.AngleBetween(Quaternion.Identity, turned), 0.01f);
        MathAssert.Near(expected, Quaternion.AngleBetween(Quaternion.Identity, Quaternion.Negate(turned)), 0.01f);
    }

    /// <summary>
    /// Nlerp is tested only at the middle and the ends, where it agrees with slerp; at 0.25 it
    /// would reach about 21.6° instead of 22.5°.
    /// </summary>
    public static TheoryData<string, float, float> InterpolationCases => new()
    {
        { "nlerp", 0.5f, 45f },
        { "nlerp", -1f, 0f },
        { "nlerp", 2f, 90f },
        { "slerp", 0.5f, 45f },
        { "slerp", 0.25f, 22.5f },
        { "slerp", -1f, 0f },
        { "slerp", 2f, 90f },
    };

    [Theory]
    [MemberData(nameof(InterpolationCases))]
    public void InterpolationTakesTheShortestPathWithClampedParameter(string kind, float t, float expectedDegrees)
    {
        // The target is stored with negative w, the long way round for a naive blend.
        var target = Quaternion.Negate(Quaternion.AngleAxis(90f, Vector3.UnitY));
        var blended = kind == "nlerp"
            ? Quaternion.Nlerp(Quaternion.Identity, target, t)
            : Quaternion.SlerpClamped(Quaternion.Identity, target, t);

        // SameRotation normalises its inputs and would hide a blend that is not unit length.
        MathAssert.Near(1f, blended.Length(), 1e-6f);
        MathAssert.SameRotation(Quaternion.AngleAxis(expectedDegrees, Vector3.UnitY), blended, 1e-3f);
    }

    [Theory]
    [InlineData(90f, 30f, 30f)]
    [InlineData(90f, 200f, 90f)]
    [InlineData(90f, 90f, 90f)]
    [InlineData(0f, 10f, 0f)]
    public void RotateTowardsTurnsByAtMostTheLimit(float targetDegrees, float maxDegrees, float expectedDegrees)
    {
        // Starting from a yaw of 20° makes sure the turn is measured from this rotation and not
        // from identity.
        var from = Quaternion.FromEuler(0f, 20f, 0f);
        var to = Quaternion.FromEuler(0f, 20f + targetDegrees, 0f);

        var turned = Quaternion.RotateTowards(from, to, maxDegrees);

        MathAssert.SameRotation(Quaternion.FromEuler(0f, 20f + expectedDegrees, 0f), turned, 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(3f, -2f, 0.5f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)] // forward along up: up is replaced
    [InlineData(1f, 0f, 0f, 0f, 0f, 1e-7f)] // a short up still counts
    public void LookRotationPointsForwardAndKeepsUpClose(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = Vector3.Normalize(new Vector3(fx, fy, fz));
        var up = new Vector3(ux, uy, uz);

        // The factor 7 shows that the length of forward has no influence.
        var q = Quaternion.LookRotation(forward * 7f, up);

        MathAssert.Near(1f, q.Length(), 1e-5f);
        MathAssert.Near(forward, q.Forward(), 1e-5f);
        MathAssert.Near(0f, Vector3.Dot(q.Up(), q.Forward()), 1e-5f);
        // The part of up perpendicular to forward is the closest the rotated up axis can get to
        // it. For forward (0, 0.707, 0.707) and up Y this is (0, 0.5, -0.5).
        var upInPlane = up - Vector3.Dot(up, forward) * forward;
        // With forward along up, nothing is left to normalise, so the replacement axis is held
        // only to being perpendicular.
        if (upInPlane.Length() > 1e-4f)
        {
            MathAssert.Near(Vector3.Normalize(upInPlane), q.Up(), 1e-5f);
        }
    }

    [Fact]
    public void LookRotationAlongWorldRightIsAYawOf90AndZeroForwardIsIdentity()
    {
        MathAssert.EulerNear(new Vector3(0f, 90f, 0f), Quaternion.LookRotation(Vector3.UnitX).ToEuler(), 1e-4f);
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0.3f, 0.9f, -0.2f)]
    [InlineData(1f, 2f, 3f, -1f, -2f, -3f)] // opposite: any half turn
    [InlineData(0f, 0f, 1f, 1e-4f, 0f, -1f)] // nearly opposite must still land on the target
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    public void FromToRotationIsTheShortestArcOntoTheTarget(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);

        var q = Quaternion.FromToRotation(from * 3f, to * 0.5f);

        MathAssert.Near(1f, q.Length(), 1e-5f);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q), 1e-5f);
        q.ToAngleAxis(out var angle, out _);
        // Landing on the target is not enough, as longer turns could do so too; matching the angle
        // between the vectors makes it the shortest arc. Opposite vectors may use any
        // perpendicular axis.
        MathAssert.Near(Vector3.AngleBetween(from, to), angle, 0.01f);
    }

    [Fact]
    public void AngleAxisAboutZeroAxisIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45f, Vector3.Zero));
    }
}
