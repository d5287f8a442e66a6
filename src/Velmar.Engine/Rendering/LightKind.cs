namespace Velmar.Engine.Rendering;

/// <summary>Kinds of light.</summary>
public enum LightKind
{
    /// <summary>Parallel light along the object's forward (+Z), like the sun.</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading to zero at <see cref="Light.Range"/>.</summary>
    Point,
}
