namespace Velmar.Engine.Physics;

/// <summary>Render smoothing of a body between physics steps (see <see cref="RigidBody.Interpolation"/>).</summary>
public enum RigidBodyInterpolation
{
    /// <summary>No smoothing.</summary>
    None,

    /// <summary>Interpolate between the last two steps.</summary>
    Interpolate,

    /// <summary>Extrapolate from the last step.</summary>
    Extrapolate,
}
