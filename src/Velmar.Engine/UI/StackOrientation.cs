namespace Velmar.Engine.UI;

/// <summary>The direction in which a <see cref="StackPanel"/> lines up its children.</summary>
public enum StackOrientation
{
    /// <summary>Top to bottom.</summary>
    Vertical,

    /// <summary>Left to right.</summary>
    Horizontal,
}
