namespace Velmar.Engine.Physics;

/// <summary>How a vector passed to <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (Δv = F·dt/m).</summary>
    Force,

    /// <summary>An acceleration in m/s², applied over the next step regardless of mass (Δv = a·dt).</summary>
    Acceleration,

    /// <summary>An impulse in N·s (Δv = J/m).</summary>
    Impulse,

    /// <summary>A velocity change in m/s regardless of mass.</summary>
    VelocityChange,
}
