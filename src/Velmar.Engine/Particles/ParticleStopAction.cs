namespace Velmar.Engine.Particles;

/// <summary>What a particle system does once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing.</summary>
    None,

    /// <summary>Notify the object's components (<see cref="Component.OnParticleSystemStopped"/>).</summary>
    Callback,

    /// <summary>Destroy the system's object.</summary>
    Destroy,

    /// <summary>Deactivate the system's object.</summary>
    Disable,
}
