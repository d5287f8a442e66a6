namespace Velmar.Engine.Physics;

/// <summary>
/// How a body looks for collisions between steps. The value is stored exactly as set; the simulation distinguishes only
/// discrete (no continuous detection) from every continuous mode (continuous detection on).
/// </summary>
public enum CollisionDetectionMode
{
    /// <summary>Collisions are found at step poses only.</summary>
    Discrete,

    /// <summary>Continuous detection against static shapes.</summary>
    Continuous,

    /// <summary>Continuous detection against static and moving shapes.</summary>
    ContinuousDynamic,

    /// <summary>Speculative continuous detection.</summary>
    ContinuousSpeculative,
}
