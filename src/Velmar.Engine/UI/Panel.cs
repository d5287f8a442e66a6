using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>A background: an <see cref="Image"/> in a dark, slightly see-through colour by default.</summary>
public class Panel : Image
{
    /// <summary>The default panel colour.</summary>
    public static readonly Color DefaultColor = new(0.1f, 0.12f, 0.16f, 0.92f);

    /// <summary>Creates a panel named <paramref name="name"/> in <paramref name="color"/> (default <see cref="DefaultColor"/>).</summary>
    public Panel(string name = "Panel", Color? color = null)
        : base(name, color ?? DefaultColor)
    {
    }
}
