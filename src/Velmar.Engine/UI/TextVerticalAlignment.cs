namespace Velmar.Engine.UI;

/// <summary>Where the lines of a <see cref="Text"/> sit between the top and the bottom of its rectangle.</summary>
public enum TextVerticalAlignment
{
    /// <summary>Against the top edge.</summary>
    Top,

    /// <summary>Centred.</summary>
    Middle,

    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
