using Velmar.Engine;

namespace Velmar.Rigs;

/// <summary>Choices for <see cref="PlayerRig.Build"/>.</summary>
public sealed class PlayerRigOptions
{
    /// <summary>Radius of the body capsule, metres; the head sphere gets the same radius.</summary>
    public float CapsuleRadius { get; set; } = 0.2f;

    /// <summary>Mass of the body, kilograms; the head sphere gets a third of it.</summary>
    public float Mass { get; set; } = 60f;

    /// <summary>What the body stands on; the "Default" layer (the set) when null.</summary>
    public LayerMask? GroundLayers { get; set; }

    /// <summary>Options for both hands (default materials are made once and shared).</summary>
    public HandRigOptions? Hands { get; set; }
}
