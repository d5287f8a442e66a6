namespace Velmar.Engine.Physics;

/// <summary>Render smoothing of a body between physics steps. Stored only: the engine draws step poses.</summary>
public enum RigidBodyInterpolation
{
    /// <summary>No smoothing.</summary>
    None,

    /// <summary>Interpolate between the last two steps.</summary>
    Interpolate,

    /// <summary>Extrapolate from the last step.</summary>
    Extrapolate,
}
