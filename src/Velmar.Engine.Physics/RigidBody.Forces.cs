using System.Numerics;

namespace Velmar.Engine.Physics;

/// <summary>Forces, torques and impulses (queued for the next step) and the body sweep.</summary>
public sealed partial class RigidBody
{
    private Vector3 _pendingDeltaV;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingDeltaW;
    private Vector3 _pendingAngularImpulse;
    private bool _pushQueued;

    private bool HasPending => _pendingDeltaV != Vector3.Zero || _pendingImpulse != Vector3.Zero ||
                               _pendingDeltaW != Vector3.Zero || _pendingAngularImpulse != Vector3.Zero;

    /// <summary>
    /// Adds a force at the centre of mass, world frame, taking effect in the next step (see <see cref="ForceMode"/> for
    /// units). Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptPush(force))
        {
            return;
        }

        var dt = Time.PhysicsStepLength;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingImpulse += force * dt;
                break;
            case ForceMode.Acceleration:
                _pendingDeltaV += force * dt;
                break;
            case ForceMode.Impulse:
                _pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                _pendingDeltaV += force;
                break;
        }
    }

    /// <summary>Adds a force given in the body's own frame (rotated by the node's rotation).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque in the world frame (N·m for <see cref="ForceMode.Force"/>, see <see cref="ForceMode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptPush(torque))
        {
            return;
        }

        var dt = Time.PhysicsStepLength;
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Acceleration:
                _pendingDeltaW += torque * dt;
                break;
            case ForceMode.Impulse:
                _pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                _pendingDeltaW += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the body's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>: along the line from the centre to the body's centre of mass
    /// with magnitude <paramref name="force"/>·(1 − d/<paramref name="radius"/>) for a distance d below the radius,
    /// nothing beyond. <paramref name="upwardsModifier"/> moves the apparent centre down by that many metres.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        var origin = center - new Vector3(0f, upwardsModifier, 0f);
        var offset = com - origin;
        var distance = (com - center).Length();
        if (radius > 0f && distance >= radius)
        {
            return;
        }

        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var length = offset.Length();
        var direction = length > 1e-6f ? offset / length : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>
    /// Sweeps every solid collider of the body along the unit <paramref name="direction"/> for
    /// <paramref name="maxDistance"/> metres and returns the nearest hit of another collider. The body's own colliders
    /// and shapes overlapping at the start are not reported. Each collider meets the layers its own layer collides
    /// with in the collision matrix.
    /// </summary>
    public bool SweepTest(Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World is not null && J is not null && World.SweepBody(this, direction, maxDistance, triggers, out hit);
    }

    private void ClearPending() => _pendingDeltaV = _pendingImpulse = _pendingDeltaW = _pendingAngularImpulse = Vector3.Zero;

    /// <summary>Refuses a non-finite push (reported once) and makes sure a sleeping body hears an accepted one this step.</summary>
    private bool AcceptPush(Vector3 push)
    {
        if (!Finite(push))
        {
            ReportNonFinite("force or torque");
            return false;
        }

        if (!_pushQueued && World is { } world && J is not null)
        {
            _pushQueued = true;
            world.OnPushQueued(this);
        }

        return true;
    }
}
