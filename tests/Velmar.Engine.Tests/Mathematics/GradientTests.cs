/*
 * Checks that a gradient blends colour and alpha on separate key tracks, holds the end keys
 * outside their range and falls back to opaque white for a track without keys. Color.Lerp is
 * checked for the same clamping.
 */
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Tests.Mathematics;

public class GradientTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(2f)]
    public void SolidGradientIsItsColourEverywhere(float time)
    {
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Gradient.Solid(Color.Green).Evaluate(time));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Gradient.Solid(Color.Red.WithAlpha(0.25f)).Evaluate(time));
    }

    [Theory]
    [InlineData(-0.5f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0f, 0.5f, 0.75f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 0f, 1f, 1f, 0f)]
    [InlineData(1.5f, 0f, 1f, 1f, 0f)]
    public void ColourAndAlphaBlendBetweenTheirOwnKeys(float time, float r, float g, float b, float a)
    {
        // Colour keys at 0, 0.5, 1 (given out of order, with alphas that must be ignored); alpha keys at 0 and 1.
        var gradient = new Gradient(
            [new GradientColorKey(new Color(0f, 0f, 1f, 0f), 0.5f), new GradientColorKey(Color.Red.WithAlpha(0f), 0f), new GradientColorKey(Color.Cyan, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        // At 0.25 the colour is halfway from red at 0 to blue at 0.5, while alpha is only a
        // quarter of the way from 1 to 0, giving (0.5, 0, 0.5, 0.75).
        var c = gradient.Evaluate(time);

        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Fact]
    public void MissingKeysDefaultToOpaqueWhite()
    {
        Assert.Equal(Color.White, new Gradient([], []).Evaluate(0.5f));
        // A single key fills the whole range; its own alpha of 0 is ignored, so the empty alpha
        // track makes the red opaque.
        Assert.Equal(Color.Red, new Gradient([new GradientColorKey(Color.Red.WithAlpha(0f), 0.3f)], []).Evaluate(0.9f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(4f, 1f)]
    public void ColourLerpClampsItsParameter(float t, float k)
    {
        var c = Color.Lerp(Color.Clear, new Color(1f, 0.5f, 0.25f, 1f), t);

        Assert.Equal(new Color(k, 0.5f * k, 0.25f * k, k), c);
    }
}
