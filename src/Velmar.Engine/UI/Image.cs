using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.UI;

/// <summary>
/// A filled rectangle: <see cref="Color"/>, optionally times a <see cref="Texture"/> stretched over it. A raycast target
/// by default. A fully transparent image is not drawn but is still hit.
/// </summary>
public class Image : UIElement
{
    /// <summary>Creates an image named <paramref name="name"/> filled with <paramref name="color"/> (default white).</summary>
    public Image(string name = "Image", Color? color = null)
        : base(name)
    {
        Color = color ?? Color.White;
        RaycastTarget = true;
    }

    /// <summary>The fill colour (multiplies the texture).</summary>
    public Color Color { get; set; }

    /// <summary>A texture stretched over the rectangle; none for a plain fill.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// The control whose state tints this image (hover, press, disabled looks); none for a plain image. A control
    /// tints itself, or the parts it names (a toggle's box, a slider's track and handle).
    /// </summary>
    public Selectable? TintedBy { get; set; }

    /// <summary>The colour the renderer fills with this frame: <see cref="Color"/> times the tint of <see cref="TintedBy"/>.</summary>
    public Color DrawColor => TintedBy is { } control ? Color * control.Tint : Color;
}
