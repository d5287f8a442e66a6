namespace Velmar.Engine.UI;

/// <summary>Space kept free inside an element's edges, in canvas pixels.</summary>
public readonly record struct UIPadding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same padding on every side.</summary>
    public static UIPadding All(float pixels) => new(pixels, pixels, pixels, pixels);
}
