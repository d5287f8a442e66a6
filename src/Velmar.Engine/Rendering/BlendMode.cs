namespace Velmar.Engine.Rendering;

/// <summary>How a material is blended into the picture.</summary>
public enum BlendMode
{
    /// <summary>Opaque: writes depth, alpha ignored.</summary>
    Opaque,

    /// <summary>See-through: alpha-blended over what is behind, drawn after opaque geometry, back to front.</summary>
    Transparent,

    /// <summary>Additive glow: colour added to what is behind (flames, sparks).</summary>
    Additive,
}
