namespace Velmar.Engine.Physics;

/// <summary>What a configurable joint allows along or about one axis of its frame.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>No motion.</summary>
    Locked = 0,

    /// <summary>Motion within the axis limit.</summary>
    Limited = 1,

    /// <summary>Free motion.</summary>
    Free = 2,
}
