using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar;

/// <summary>Joint read-outs shared by the framework's joint helpers.</summary>
public static class JointExtensions
{
    /// <summary>
    /// The current angles of <paramref name="joint"/> in degrees, each in (−180, 180]: the rotation of the joint's
    /// own body relative to its connected body (or to the world when it has none), expressed in the joint frame whose
    /// forward is the secondary axis and whose up is axis × secondary axis, read as (x, z, y) Euler angles.
    /// </summary>
    public static Vector3 Angles(this ConfigurableJoint joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        var frame = Quaternion.LookRotation(joint.SecondaryAxis, Vector3.Cross(joint.Axis, joint.SecondaryAxis));
        var inverseFrame = Quaternion.Inverse(frame);
        var own = joint.Transform.Rotation;
        var relative = joint.ConnectedBody is { } connected && connected.Exists()
            ? inverseFrame * Quaternion.Inverse(connected.Transform.Rotation) * own * frame
            : inverseFrame * own * frame;
        var e = relative.ToEuler();
        return new Vector3(Signed(e.X), Signed(e.Z), Signed(e.Y));
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
