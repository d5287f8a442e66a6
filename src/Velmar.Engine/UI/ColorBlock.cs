using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// The tints a <see cref="Selectable"/> multiplies its colour with in each state: normal, under a pointer, pressed, and
/// not interactable.
/// </summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White when normal, a little brighter under a pointer, darker when pressed, dim and faded when disabled.</summary>
    public static ColorBlock Default => new(
        new Color(0.86f, 0.86f, 0.86f),
        new Color(1f, 1f, 1f),
        new Color(0.62f, 0.62f, 0.62f),
        new Color(0.5f, 0.5f, 0.5f, 0.5f));
}
