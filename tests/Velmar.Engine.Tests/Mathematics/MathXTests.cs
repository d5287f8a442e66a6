/*
 * Pins down the scalar helpers at their edges: reach and negative steps, wrapping of degrees, and
 * clamped interpolation in both directions. The comparisons are exact, without a tolerance.
 */
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class MathXTests
{
    [Theory]
    [InlineData(2f, 2f, -1f, 2f)] // equal: the target, even with a negative delta
    [InlineData(0f, 5f, 5f, 5f)]
    [InlineData(0f, 5f, 8f, 5f)]
    [InlineData(0f, 5f, 2f, 2f)]
    [InlineData(0f, -5f, 2f, -2f)]
    [InlineData(0f, 5f, -2f, -2f)] // negative delta moves away
    [InlineData(1f, 5f, 0f, 1f)]
    public void MoveTowardsFollowsTheReachRule(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, maxDelta));
    }

    [Fact]
    public void MoveTowardsANaNTargetGivesNaNInsteadOfThrowing()
    {
        // Taking the direction from MathF.Sign would throw here, because it rejects NaN.
        Assert.True(float.IsNaN(MathX.MoveTowards(0f, float.NaN, 1f)));
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(-1e-9f, 0f)] // would round to 360 after adding 360
    [InlineData(-0f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void Repeat360WrapsIntoZeroTo360(float degrees, float expected)
    {
        var wrapped = MathX.Repeat360(degrees);

        Assert.Equal(expected, wrapped);
        // Needs its own check, because -0 and 0 compare as equal above.
        Assert.False(float.IsNegative(wrapped));
    }

    [Theory]
    [InlineData(-0.5f, 10f)]
    [InlineData(0.25f, 12.5f)]
    [InlineData(1.5f, 20f)]
    public void LerpClampsItsParameter(float t, float expected)
    {
        Assert.Equal(expected, MathX.Lerp(10f, 20f, t));
    }

    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerpIsClampedAndSafeForEqualEnds(float a, float b, float value, float expected)
    {
        // Descending ends work too: (12.5 - 20) / (10 - 20) = 0.75. Equal ends give 0 where a
        // plain division would be 0/0.
        Assert.Equal(expected, MathX.InverseLerp(a, b, value));
    }
}
