using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.UI;

/// <summary>
/// Text in its rectangle: lines split at "\n", each <see cref="FontSize"/> canvas pixels tall, placed by
/// <see cref="Alignment"/> and <see cref="VerticalAlignment"/>. Lines are not wrapped; text wider than the rectangle
/// runs past it. Not a raycast target by default, so pointers hit what lies under it.
/// </summary>
public class Text : UIElement
{
    /// <summary>Creates a text named <paramref name="name"/> showing <paramref name="value"/>.</summary>
    public Text(string value = "", float fontSize = 24f, string name = "Text")
        : base(name)
    {
        Value = value;
        FontSize = fontSize;
    }

    /// <summary>The text shown; "\n" starts a new line.</summary>
    public string Value { get; set; }

    /// <summary>Line height in canvas pixels. Default 24.</summary>
    public float FontSize { get; set; }

    /// <summary>Text colour. Default near white.</summary>
    public Color Color { get; set; } = new(0.95f, 0.96f, 0.98f);

    /// <summary>Horizontal placement in the rectangle. Default centred.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Vertical placement in the rectangle. Default centred.</summary>
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;
}
