using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>
/// The engine's view of a rigid body, as contacts report it. The physics back end supplies the concrete body with its
/// full settings. World frame, metres, metres per second, radians per second, kilograms.
/// </summary>
public abstract class Body : Component
{
    /// <summary>Linear velocity in world space.</summary>
    public abstract Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public abstract Vector3 AngularVelocity { get; set; }

    /// <summary>Mass in kilograms.</summary>
    public abstract float Mass { get; set; }

    /// <summary>True when the body is moved by code, not by forces.</summary>
    public abstract bool IsKinematic { get; set; }
}
