using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>Holds the connected body (or the world) rigidly at the relative pose of the moment it was connected.</summary>
public sealed class FixedJoint : PhysicsJoint
{
    internal override void BuildConstraints(JBody owner, JBody connected, Vector3 worldAnchor)
    {
        var point = AddConstraint<BallSocket>(owner, connected);
        point.Initialize(worldAnchor.ToJ());
        var angle = AddConstraint<FixedAngle>(owner, connected);
        angle.Initialize();
        TrackLinear(() => point.Impulse.Length());
        TrackAngular(() => angle.Impulse.Length());
    }
}
