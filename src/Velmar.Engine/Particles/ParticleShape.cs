namespace Velmar.Engine.Particles;

/// <summary>Where new particles start and which way they fly, in the system's local frame.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, flying outward.</summary>
    Sphere,

    /// <summary>On a disc of the shape radius in XY, flying along +Z spread within the shape angle.</summary>
    Cone,
}
