namespace Velmar.Engine.Particles;

/// <summary>The frame particles live in.</summary>
public enum ParticleSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,
}
