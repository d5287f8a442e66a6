/*
 * Checks the vector helpers: signed and unsigned angles, safe normalising, stepping and turning
 * towards a target, and clamping. The rows concentrate on input where a plain formula breaks down,
 * such as zero, parallel, opposite or extremely close vectors. Turning is verified with a local
 * atan2 angle, because the acos-based one is too coarse for the smallest rows.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class VectorTests
{
    [Theory]
    [InlineData(5f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, -5f, 180f)] // cross product is zero: the tie goes to +
    [InlineData(0f, 3f, 5f, 30.963757f)] // cross product is perpendicular to up: the tie goes to +
    [InlineData(-5f, 0f, 0f, -90f)]
    [InlineData(-5f, 0f, -5f, -135f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void SignedAngleFromForwardToMarkerAboutUp(float mx, float my, float mz, float expected)
    {
        // The turn from +Z to +X about up is positive, and a marker above the plane still counts
        // its height: atan(3/5) is 30.96°.
        var angle = Vector3.SignedAngle(Vector3.UnitZ, new Vector3(mx, my, mz), Vector3.UnitY);

        MathAssert.Near(expected, angle, 1e-3f);
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0f)] // rounding must not push the quotient past 1
    [InlineData(1f, 0f, 0f, 0f, 0f, 2f, 90f)]
    [InlineData(1e-9f, 0f, 0f, 1f, 0f, 0f, 0f)] // √(|a|²·|b|²) below 1e-15
    public void AngleBetweenVectorsIsClampedAndZeroForDegenerateInput(
        float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var angle = Vector3.AngleBetween(new Vector3(ax, ay, az), new Vector3(bx, by, bz));

        Assert.False(float.IsNaN(angle));
        MathAssert.Near(expected, angle, 1e-3f);
    }

    [Theory]
    [InlineData(0.9e-5f, 0f)]
    [InlineData(1.1e-5f, 1f)]
    [InlineData(250f, 1f)]
    public void NormalizedOrZeroDropsVectorsOfLength1EMinus5OrLess(float length, float expectedLength)
    {
        // 0.6 and 0.8 form a 3-4-5 triangle, so the vector has exactly the length given by the
        // row, up to rounding.
        var n = new Vector3(0f, length * 0.6f, length * 0.8f).NormalizedOrZero();

        MathAssert.Near(expectedLength, n.Length(), 1e-6f);
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, -5f, 1f, 2f, 3f)] // equal: the target, whatever the distance
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, 5f, 3f, 4f, 0f)] // exactly reachable
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, 10f, 3f, 4f, 0f)] // no overshoot
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, 2.5f, 1.5f, 2f, 0f)]
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, -5f, -3f, -4f, 0f)] // negative distance moves away
    public void MoveTowardsFollowsTheReachRule(
        float ax, float ay, float az, float bx, float by, float bz, float distance, float ex, float ey, float ez)
    {
        // The gap from the origin to (3, 4, 0) is 5, so a distance of 2.5 goes halfway, to (1.5,
        // 2, 0), and -5 goes just as far in the opposite direction.
        var moved = Vector3.MoveTowards(new Vector3(ax, ay, az), new Vector3(bx, by, bz), distance);
        // Z is equal at both ends of each row, so the 2D version must give the same X and Y.
        var moved2 = Vector2.MoveTowards(new Vector2(ax, ay), new Vector2(bx, by), distance);

        MathAssert.Near(new Vector3(ex, ey, ez), moved, 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(ex, ey), moved2) <= 1e-5f, $"2D: got {moved2}");
    }

    [Fact]
    public void MoveTowardsAcrossAnUnderflowingGapStaysFinite()
    {
        // Squaring 1e-30 underflows to 0 in a float, so the measured gap is zero although the
        // points differ; dividing by it would give a non-finite result.
        var current = new Vector3(1e-30f, 0f, 0f);

        Assert.False(Vector3.MoveTowards(current, Vector3.Zero, -1f).IsNotFinite());
        // The constant pattern matches NaN, which a comparison with == would not.
        Assert.False(Vector2.MoveTowards(new Vector2(1e-30f, 0f), Vector2.Zero, -1f).X is float.NaN);
    }

    [Theory]
    [InlineData(0f, 0f, 4f, 1f, 0f, 0f, 10f, 10f)]
    [InlineData(0f, 0f, 4f, 1f, 0f, 0f, 90f, 90f)]
    [InlineData(0f, 0f, 4f, 1f, 0f, 0f, 120f, 90f)] // reaches the target direction and stops
    [InlineData(0f, 0f, 4f, 0f, 0f, -2f, 1f, 1f)] // opposite: still turns by the cap
    [InlineData(0f, 2f, 0f, 0.01f, 2f, 0f, 1f, 0.28647888f)] // closer than the cap
    [InlineData(1f, 0f, 0f, 1f, 0.02f, 0.001f, 0.5f, 0.5f)] // a small cap on a small gap
    [InlineData(1f, 0f, 0f, 1f, 0.00034906585f, 0f, 0.005f, 0.005f)] // a 0.02° gap, below what acos resolves
    public void RotateTowardsKeepsTheLengthAndCapsTheAngle(
        float cx, float cy, float cz, float tx, float ty, float tz, float maxDegrees, float expectedTurn)
    {
        var current = new Vector3(cx, cy, cz);
        var target = new Vector3(tx, ty, tz);

        // The rows hold degrees, but the limit is passed in radians.
        var turned = Vector3.RotateTowards(current, target, maxDegrees * MathX.Deg2Rad);

        // Only the direction may change: the result keeps the length of current even where the
        // target is longer or shorter.
        MathAssert.Near(current.Length(), turned.Length(), 1e-5f);
        MathAssert.Near(expectedTurn, PreciseDegrees(current, turned), 2e-4f);
        // Checking what is left catches a turn of the right size in the wrong direction. A 10°
        // turn towards a target 90° away must leave 80°; turning the other way would leave 100°.
        // For the opposite target 179° remains, whichever plane is chosen.
        var remaining = PreciseDegrees(current, target) - expectedTurn;
        MathAssert.Near(remaining, PreciseDegrees(turned, target), 2e-4f);
    }

    // The engine's unsigned angle uses acos by rule, which cannot measure the small turns checked here.
    private static float PreciseDegrees(Vector3 a, Vector3 b) =>
        MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * MathX.Rad2Deg;

    [Fact]
    public void RotateTowardsLeavesAZeroVectorAlone()
    {
        // A zero vector has no direction to turn, and a zero target gives none to turn to, so
        // current comes back unchanged in both cases.
        Assert.Equal(Vector3.Zero, Vector3.RotateTowards(Vector3.Zero, Vector3.UnitX, 1f));
        Assert.Equal(Vector3.UnitY, Vector3.RotateTowards(Vector3.UnitY, Vector3.Zero, 1f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void LerpClampedHoldsTheEnds(float t, float expected)
    {
        MathAssert.Near(new Vector3(expected * 2f, 0f, -expected), Vector3.LerpClamped(Vector3.Zero, new Vector3(2f, 0f, -1f), t), 1e-6f);
    }

    [Fact]
    public void ClampComponentsClampsEachComponentSymmetrically()
    {
        // Each component is limited to -2..2 by itself, so the vector is not scaled as a whole and
        // its direction may change.
        Assert.Equal(new Vector3(2f, -2f, 0.5f), new Vector3(5f, -7f, 0.5f).ClampComponents(2f));
    }
}
