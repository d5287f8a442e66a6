using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Props;

/// <summary>A brake for a jointed part: when a joint on its object breaks, the object's rigid body stops dead instead of flying off.</summary>
public class JointBreakStopForce1 : Component
{
    /// <summary>A joint on the object broke (after the physics step): the body's velocity and angular velocity become zero.</summary>
    protected override void OnJointBreak(float breakForce)
    {
        if (GetComponent<RigidBody>() is { } body && body.Exists())
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
