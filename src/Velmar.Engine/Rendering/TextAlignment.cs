namespace Velmar.Engine.Rendering;

/// <summary>Horizontal placement of text around its object's origin.</summary>
public enum TextAlignment
{
    /// <summary>Text starts at the origin.</summary>
    Left,

    /// <summary>Text is centred on the origin.</summary>
    Center,

    /// <summary>Text ends at the origin.</summary>
    Right,
}
