namespace Velmar.Engine.Physics;

/// <summary>How a configurable joint drives rotation toward its target rotation.</summary>
public enum RotationDriveMode
{
    /// <summary>Rotation about x by <see cref="ConfigurableJoint.AngularXDrive"/>, about y and z by <see cref="ConfigurableJoint.AngularYZDrive"/>.</summary>
    XYAndZ,

    /// <summary>Every axis by <see cref="ConfigurableJoint.SlerpDrive"/>, along the shortest turn to the target.</summary>
    Slerp,
}
