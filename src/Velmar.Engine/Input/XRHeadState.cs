using System.Numerics;

namespace Velmar.Engine.Input;

/// <summary>The headset in one frame: pose and velocities in tracking space.</summary>
public sealed class XRHeadState
{
    /// <summary>True while the headset is connected.</summary>
    public bool Connected { get; set; } = true;

    /// <summary>True while its pose is tracked.</summary>
    public bool Tracked { get; set; } = true;

    /// <summary>Position in tracking space, metres (the eyes' centre).</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation in tracking space.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Linear velocity in tracking space, m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in tracking space, rad/s.</summary>
    public Vector3 AngularVelocity { get; set; }
}
