using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Rendering;

/// <summary>
/// Surface appearance shared by the renderers that list it: base colour (alpha is opacity for see-through blends),
/// an optional texture multiplied in, an emission colour added after lighting, and whether lights shade it. A
/// material is an asset; a renderer's own instance (<see cref="Renderer.Material"/>) is a copy only that renderer uses.
/// </summary>
public sealed class Material
{
    /// <summary>Creates a material of <paramref name="color"/>.</summary>
    public Material(string name, Color color, BlendMode blend = BlendMode.Opaque)
    {
        Name = name;
        Color = color;
        Blend = blend;
    }

    /// <summary>Creates a white opaque material.</summary>
    public Material()
        : this("Material", Color.White)
    {
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>Base colour (linear RGBA).</summary>
    public Color Color { get; set; }

    /// <summary>Colour added after lighting, unaffected by lights (0 = none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Texture multiplied with the base colour, or <c>null</c>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>How the surface blends with what is behind it.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>True to ignore lights and show the colour as it is.</summary>
    public bool Unlit { get; set; }

    /// <summary>True to draw both sides of each face.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True when the material needs blending (drawn after opaque geometry).</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>A copy with every setting; the name gets " (Instance)" unless given.</summary>
    public Material Clone(string? name = null) => new(name ?? Name + " (Instance)", Color, Blend)
    {
        Emission = Emission,
        Texture = Texture,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
    };

    /// <summary>A see-through material of <paramref name="color"/> (its alpha is the opacity).</summary>
    public static Material Transparent(string name, Color color) => new(name, color, BlendMode.Transparent);

    /// <summary>A material that ignores lights.</summary>
    public static Material UnlitColor(string name, Color color, BlendMode blend = BlendMode.Opaque) => new(name, color, blend) { Unlit = true };
}
