using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.37f, 0.37f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)] // held at the first value before the key range
    [InlineData(2.7f, 1f)] // held at the last value after it, as a grab curve read up to 2 + offset is
    public void LinearZeroToOneReproducesLinearEasingAndHoldsItsEnds(float time, float expected)
    {
        MathAssert.Near(expected, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 1e-6f);
    }

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(3f, 7.5f)]
    [InlineData(5.5f, 1.25f)]
    [InlineData(6f, 0f)]
    public void LinearBetweenArbitraryPointsFollowsTheLine(float time, float expected)
    {
        MathAssert.Near(expected, Curve.Linear(2f, 10f, 6f, 0f).Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3s² − 2s³: flat tangents give smooth-step
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)] // second segment, keys given out of order
    [InlineData(3f, 0f)]
    public void HermiteWithFlatTangentsEasesBetweenKeys(float time, float expected)
    {
        var curve = new Curve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));

        MathAssert.Near(expected, curve.Evaluate(time), 1e-6f);
    }

    [Fact]
    public void HermiteUsesTheOutTangentOfTheLeftKeyAndTheInTangentOfTheRightKey()
    {
        // Only the tangents facing the segment count; the outer ones are deliberately wild.
        var curve = new Curve(new Keyframe(0f, 0f, InTangent: 100f, OutTangent: 2f), new Keyframe(1f, 0f, InTangent: -2f, OutTangent: -100f));

        // h10·m0 + h11·m1 at s = 0.25: 0.140625·2 + (−0.046875)·(−2) = 0.375
        MathAssert.Near(0.375f, curve.Evaluate(0.25f), 1e-6f);
        // The slope at the left key is the out tangent.
        MathAssert.Near(2f, curve.Evaluate(1e-3f) / 1e-3f, 1e-2f);
    }

    [Fact]
    public void InfiniteTangentHoldsTheLeftValueAcrossTheSegment()
    {
        var curve = new Curve(new Keyframe(0f, 1f, OutTangent: float.PositiveInfinity), new Keyframe(1f, 5f));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(9f)]
    public void EmptyCurveIsZeroAndConstantCurvesAreFlat(float time)
    {
        Assert.Equal(0f, new Curve().Evaluate(time));
        Assert.Equal(0.3f, Curve.Constant(0.3f).Evaluate(time));
        Assert.Equal(-2f, Curve.Constant(0f, 1f, -2f).Evaluate(time));
    }

    [Fact]
    public void CoincidingKeysJumpWithoutDividingByZero()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(1f, 3f), new Keyframe(2f, 3f));

        Assert.Equal(3f, curve.Evaluate(1f));
        Assert.True(float.IsFinite(curve.Evaluate(0.999f)));
        MathAssert.Near(3f, curve.Evaluate(1.5f), 1e-6f);
    }
}
