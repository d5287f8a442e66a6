using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// The tints a <see cref="Selectable"/> multiplies its colour with in each state: normal, under a pointer, pressed, and
/// not interactable.
/// </summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>A little darker than the colour when normal, brighter under a pointer, darker when pressed, dim and faded when disabled.</summary>
    public static ColorBlock Default => new(
        new Color(0.8f, 0.8f, 0.8f),
        new Color(1.15f, 1.15f, 1.15f),
        new Color(0.62f, 0.62f, 0.62f),
        new Color(0.5f, 0.5f, 0.5f, 0.5f));
}
