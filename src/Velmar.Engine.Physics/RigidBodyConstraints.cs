namespace Velmar.Engine.Physics;

/// <summary>Freeze flags of a body: translation along or rotation about world axes that the simulation may not change.</summary>
[Flags]
public enum RigidBodyConstraints
{
    /// <summary>Nothing frozen.</summary>
    None = 0,

    /// <summary>No translation along world X.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>No translation along world Y.</summary>
    FreezePositionY = 1 << 2,

    /// <summary>No translation along world Z.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No rotation about world X.</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No rotation about world Y.</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No rotation about world Z.</summary>
    FreezeRotationZ = 1 << 6,

    /// <summary>No translation at all.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No rotation at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Neither translation nor rotation.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
