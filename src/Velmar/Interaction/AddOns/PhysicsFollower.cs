using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.AddOns;

/// <summary>
/// A physics body that chases a scene node through velocity and torque (a follower that is not a hand): every
/// physics step its target node <see cref="moveTo"/> takes <see cref="follow"/>'s pose plus the offsets, then the
/// position drive (unless <see cref="freezePos"/>) and the rotation drive (unless <see cref="freezeRot"/>) run.
/// </summary>
public class PhysicsFollower : Component
{
    /// <summary>Scene setting: the node to chase; nothing moves while it is empty.</summary>
    public Transform? follow;

    /// <summary>Scene setting: skip the position drive.</summary>
    public bool freezePos;

    /// <summary>Scene setting: skip the rotation drive.</summary>
    public bool freezeRot;

    /// <summary>Scene setting: target offset from <see cref="follow"/>, turned by the follower's own rotation (m).</summary>
    public Vector3 followPositionOffset;

    /// <summary>Scene setting: target rotation offset, Euler degrees, applied after <see cref="follow"/>'s rotation.</summary>
    public Vector3 rotationOffset;

    /// <summary>Scene setting: position gain (1/s).</summary>
    public float followPositionStrength = 30f;

    /// <summary>Scene setting: rotation gain.</summary>
    public float followRotationStrength = 30f;

    /// <summary>Scene setting: per-component velocity clamp (m/s).</summary>
    public float maxVelocity = 5f;

    /// <summary>The body on the follower's object, found when <see cref="moveTo"/> is made.</summary>
    public RigidBody? body;

    /// <summary>The target node, named after the follower's object plus " FOLLOW POINT" (made on the first frame).</summary>
    public Transform? moveTo;

    /// <summary>First frame: <see cref="Set"/>.</summary>
    protected override void OnStart() => Set();

    /// <summary>Makes <see cref="moveTo"/> beside <see cref="follow"/> when missing and takes the own body.</summary>
    public virtual void Set()
    {
        if (moveTo.Exists() || !follow.Exists())
        {
            return;
        }

        moveTo = Scene.CreateObject(SceneObject.Name + " FOLLOW POINT", follow.Parent).Transform;
        moveTo.SetPositionAndRotation(follow.Position, follow.Rotation);
        body = GetComponent<RigidBody>();
    }

    /// <summary>Every frame: the target node follows.</summary>
    protected override void OnUpdate() => PlaceTarget();

    /// <summary>Every physics step: the target node follows, then the drives run.</summary>
    protected override void OnPhysicsStep()
    {
        if (!PlaceTarget())
        {
            return;
        }

        if (!freezePos)
        {
            MoveTo();
        }

        if (!freezeRot)
        {
            TorqueTo();
        }
    }

    /// <summary>Position drive: velocity toward <see cref="moveTo"/> = direction × distance × gain, each component clamped.</summary>
    public virtual void MoveTo()
    {
        if (followPositionStrength <= 0f || !body.Exists() || !moveTo.Exists())
        {
            return;
        }

        var offset = moveTo.Position - Transform.Position;
        var distance = offset.Length();
        var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
        var velocity = (direction * distance * followPositionStrength).ClampComponents(maxVelocity);
        if (!velocity.IsNotFinite())
        {
            body.Velocity = velocity;
        }
    }

    /// <summary>
    /// Rotation drive: a torque that turns the body at most half way toward <see cref="moveTo"/>'s rotation per
    /// step, through the body's principal inertia, damped against its current angular velocity.
    /// </summary>
    public virtual void TorqueTo()
    {
        if (!body.Exists() || !moveTo.Exists())
        {
            return;
        }

        var current = body.Rotation;
        var goal = moveTo.Rotation;
        var angle = MathF.Abs(Quaternion.Dot(goal, current)) > 0.999999f ? 0f : Quaternion.AngleBetween(goal, current);
        var q = Quaternion.Nlerp(current, goal, Math.Clamp(angle, 0f, 2f) * 0.25f);
        var delta = Quaternion.Normalize(q * Quaternion.Inverse(Transform.Rotation));
        delta.ToAngleAxis(out var degrees, out var axis);
        if (degrees > 180f)
        {
            degrees -= 360f;
        }

        if (axis.Length() <= 1e-5f || axis.IsNotFinite())
        {
            axis = Vector3.Zero;
        }

        var wanted = axis * (degrees * MathX.Deg2Rad) * followRotationStrength * 90f;
        var r = body.InertiaTensorRotation * Transform.Rotation;
        var local = Vector3.Transform(wanted - 60f * body.AngularVelocity, Quaternion.Inverse(r));
        var torque = Vector3.Transform(body.InertiaTensor * local, r);
        if (!torque.IsNotFinite())
        {
            body.AddTorque(torque);
        }
    }

    /// <summary>Destroyed: the target node goes.</summary>
    protected override void OnDestroy()
    {
        if (moveTo.Exists())
        {
            Scene.Destroy(moveTo.SceneObject);
        }
    }

    private bool PlaceTarget()
    {
        if (!follow.Exists() || !moveTo.Exists())
        {
            return false;
        }

        moveTo.Position = follow.Position + Vector3.Transform(followPositionOffset, Transform.Rotation);
        moveTo.Rotation = follow.Rotation * Quaternion.FromEuler(rotationOffset);
        return true;
    }
}
