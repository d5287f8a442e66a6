using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velmar.Engine.Physics;

/// <summary>
/// The body's part of a step: pose synchronisation with its node, the settings and pushes applied before the
/// simulation, moves toward pose targets, the depenetration limit, and the refusal of non-finite values.
/// </summary>
public sealed partial class RigidBody
{
    /// <summary>Node writes within this distance (m) of the body's pose are float rounding, not a teleport.</summary>
    private const float PoseTolerance = 1e-6f;

    private Vector3 _moveTargetPosition;
    private Quaternion _moveTargetRotation = Quaternion.Identity;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private bool _moveQueued;
    private bool _moving;
    private Vector3 _velocityBeforeMove;
    private Vector3 _angularVelocityBeforeMove;
    private Vector3 _stepStartCom;
    private Vector3 _stepStartVelocity;
    private Vector3 _goodCom;
    private Quaternion _goodRotation = Quaternion.Identity;
    private bool _hasGoodState;

    // The step this body was last prepared for, so that it is prepared once however it was reached.
    internal long PreSteppedAt;

    // Woken by code for this step (a push or a move): prepared as awake though the simulation activates it only as it starts.
    internal bool IsWaking;

    /// <summary>
    /// Moves the body to <paramref name="position"/> (its pivot, world frame) over the next physics step by velocity, so
    /// that it pushes what it meets on the way. A kinematic body ends the step exactly there; a dynamic body goes as far
    /// as contacts let it. The body's own velocity is unchanged afterwards. A non-finite value is refused.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position))
        {
            ReportNonFinite("move target");
            return;
        }

        _moveTargetPosition = position;
        _hasMovePosition = true;
        QueueMove();
    }

    /// <summary>
    /// Turns the body to <paramref name="rotation"/> (world frame) over the next physics step by angular velocity, as
    /// <see cref="MovePosition"/> does for position. A non-finite value is refused.
    /// </summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            ReportNonFinite("move target");
            return;
        }

        _moveTargetRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        QueueMove();
    }

    internal void ApplySettingsToJitter()
    {
        var j = J!;
        j.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.EnableCcd = _collisionDetectionMode != CollisionDetectionMode.Discrete;
        j.AllowedMotion = MotionAxesOf(_constraints);
        j.Velocity = _velocity.ToJ();
        j.AngularVelocity = _angularVelocity.ToJ();
        _dampingStep = -1f;
        _hasGoodState = false;
    }

    /// <summary>
    /// Moves the Jitter2 body to the node's pose (the node was written); true when it moved. A write within float
    /// rounding of the body's pose moves nothing, and a non-finite node pose is refused: the node gets the body's pose
    /// back.
    /// </summary>
    internal bool PullPoseFromNode(bool force = false)
    {
        var j = J!;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        if (!Finite(position) || !Finite(rotation))
        {
            ReportNonFinite("pose");
            WriteNode(j);
            return false;
        }

        var p = position + Vector3.Transform(_comLocal, rotation);
        var q = rotation.ToJ();
        var moved = force || Vector3.DistanceSquared(j.Position.ToN(), p) > PoseTolerance * PoseTolerance;
        if (moved)
        {
            j.Position = p.ToJ();
        }

        if (force || MathF.Abs(JQuaternionDot(j.Orientation, q)) < 1f - 1e-9f)
        {
            j.Orientation = q;
            moved = true;
        }

        return moved;
    }

    /// <summary>Writes the simulated pose to the node after a step.</summary>
    internal void WriteNode(JBody j)
    {
        var rotation = j.Orientation.ToN();
        var pivot = j.Position.ToN() - Vector3.Transform(_comLocal, rotation);
        World!.WriteOwnPose(this, pivot, rotation);
    }

    /// <summary>Wakes the body for a queued push, before the step walks the awake bodies.</summary>
    internal void WakeForStep()
    {
        _pushQueued = false;
        if (!_isKinematic && J is { } j && HasPending)
        {
            j.SetActivationState(true);
            IsWaking = true;
        }
    }

    internal void PreStep(float dt, Vector3 gravityStep)
    {
        IsWaking = false;
        var j = J!;
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            j.Damping = (MathF.Min(1f, _drag * dt), MathF.Min(1f, _angularDrag * dt));
        }

        ref var data = ref j.Data;
        if (_isKinematic)
        {
            ClearPending();
            _stepStartCom = data.Position.ToN();
            _stepStartVelocity = data.Velocity.ToN();
            return;
        }

        var v = data.Velocity.ToN();
        var w = data.AngularVelocity.ToN();
        if (_useGravity && !_moving)
        {
            v += gravityStep;
        }

        if (HasPending)
        {
            v += _pendingDeltaV + _pendingImpulse / SimulatedMass;
            w += _pendingDeltaW + JitterMath.Mul(data.InverseInertiaWorld, _pendingAngularImpulse);
            ClearPending();
        }

        var speed2 = w.LengthSquared();
        if (speed2 > _maxAngularVelocity * _maxAngularVelocity && !_moving)
        {
            w *= _maxAngularVelocity / MathF.Sqrt(speed2);
        }

        if (_constraints != RigidBodyConstraints.None)
        {
            // Velocity written here bypasses the simulation's own clearing of locked axes.
            v = Mask(v, _constraints, RigidBodyConstraints.FreezePositionX, RigidBodyConstraints.FreezePositionY, RigidBodyConstraints.FreezePositionZ);
            w = Mask(w, _constraints, RigidBodyConstraints.FreezeRotationX, RigidBodyConstraints.FreezeRotationY, RigidBodyConstraints.FreezeRotationZ);
        }

        data.Velocity = v.ToJ();
        data.AngularVelocity = w.ToJ();
        _stepStartCom = data.Position.ToN();
        _stepStartVelocity = v;
    }

    /// <summary>Sets the velocities that carry the body to its move target during this step.</summary>
    internal void BeginMove(float dt)
    {
        _moveQueued = false;
        if (J is not { } j || (!_hasMovePosition && !_hasMoveRotation))
        {
            return;
        }

        var rotation = j.Orientation.ToN();
        var targetRotation = _hasMoveRotation ? _moveTargetRotation : rotation;
        var pivot = j.Position.ToN() - Vector3.Transform(_comLocal, rotation);
        var targetPivot = _hasMovePosition ? _moveTargetPosition : pivot;
        var targetCom = targetPivot + Vector3.Transform(_comLocal, targetRotation);
        var turn = targetRotation * Quaternion.Inverse(rotation);
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        var w = sinHalf > 1e-9f ? new Vector3(turn.X, turn.Y, turn.Z) * (angle / sinHalf / dt) : Vector3.Zero;

        _velocityBeforeMove = j.Velocity.ToN();
        _angularVelocityBeforeMove = j.AngularVelocity.ToN();
        _moving = true;
        j.Velocity = ((targetCom - j.Position.ToN()) / dt).ToJ();
        j.AngularVelocity = w.ToJ();
        j.SetActivationState(true);
        IsWaking = true;
    }

    /// <summary>Ends a move after the simulation: a kinematic body lands exactly on its target; velocities are restored.</summary>
    internal void EndMove()
    {
        if (!_moving || J is not { } j)
        {
            _moving = false;
            return;
        }

        if (_isKinematic)
        {
            var rotation = _hasMoveRotation ? _moveTargetRotation : j.Orientation.ToN();
            if (_hasMovePosition)
            {
                j.Position = (_moveTargetPosition + Vector3.Transform(_comLocal, rotation)).ToJ();
            }

            if (_hasMoveRotation)
            {
                j.Orientation = rotation.ToJ();
            }
        }

        j.Velocity = _velocityBeforeMove.ToJ();
        j.AngularVelocity = _angularVelocityBeforeMove.ToJ();
        _moving = false;
        _hasMovePosition = false;
        _hasMoveRotation = false;
    }

    /// <summary>
    /// Caps how fast overlap correction pushed the body this step: the part of its motion that its velocity does not
    /// explain, and the separating speed it gained while in contact, are held to <see cref="MaxDepenetrationVelocity"/>.
    /// </summary>
    internal void LimitDepenetration(float dt)
    {
        if (float.IsPositiveInfinity(_maxDepenetrationVelocity) || _isKinematic || J is not { } j || j.Contacts.Count == 0)
        {
            return;
        }

        var limit = _maxDepenetrationVelocity;
        var position = j.Position.ToN();
        var velocity = j.Velocity.ToN();
        // The motion the velocity explains is the one the body leaves the step with: contacts that stopped an approach
        // did so through the velocity, and that stop is not an overlap correction. (Measured against the velocity the
        // step began with, a hand driven into a thin slab had the slab's stop "capped" and was carried through it.)
        var moved = position - _stepStartCom;
        var explained = velocity * dt;
        var push = moved - explained;
        var pushLength = push.Length();
        if (pushLength > limit * dt && pushLength > 1e-7f)
        {
            var direction = push / pushLength;
            j.Position = (_stepStartCom + explained + direction * (limit * dt)).ToJ();

            // The speed the correction left along the push beyond what the body had: capped at the limit too.
            var along = Vector3.Dot(velocity, direction);
            var before = MathF.Max(0f, Vector3.Dot(_stepStartVelocity, direction));
            var cap = MathF.Max(limit, before);
            if (along > cap)
            {
                j.Velocity = (velocity - direction * (along - cap)).ToJ();
            }
        }
    }

    /// <summary>
    /// Checks the simulated state after a step. A body that came out of the step non-finite (a bad value from a joint
    /// or contact) goes back to its last good pose at rest; a finite one becomes the last good state.
    /// </summary>
    internal void RememberGoodState()
    {
        var j = J!;
        var com = j.Position.ToN();
        var rotation = j.Orientation.ToN();
        if (Finite(com) && Finite(rotation) && Finite(j.Velocity.ToN()) && Finite(j.AngularVelocity.ToN()))
        {
            _goodCom = com;
            _goodRotation = rotation;
            _hasGoodState = true;
            return;
        }

        ReportNonFinite("simulated state");
        var restore = _hasGoodState ? (_goodCom, _goodRotation) : (Transform.Position + Vector3.Transform(_comLocal, Transform.Rotation), Transform.Rotation);
        j.Position = restore.Item1.ToJ();
        j.Orientation = restore.Item2.ToJ();
        j.Velocity = default;
        j.AngularVelocity = default;
        WriteNode(j);
    }

    /// <summary>True when the simulated state is finite (a body that is not simulated counts as finite).</summary>
    internal bool StateIsFinite() =>
        J is not { } j || (Finite(j.Position.ToN()) && Finite(j.Velocity.ToN()) && Finite(j.AngularVelocity.ToN()));

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static float JQuaternionDot(Jitter2.LinearMath.JQuaternion a, Jitter2.LinearMath.JQuaternion b) =>
        a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>One error per body for every refused non-finite value; the body keeps its last good value.</summary>
    // One line per body and scene, whatever the kind of value: a body fed NaN every frame must not flood the log.
    private void ReportNonFinite(string what) =>
        Log.ErrorOnce((this, nameof(ReportNonFinite)),
            $"RigidBody on '{SceneObject.Name}' refused a non-finite {what} and keeps its last good value (reported once per body).", this);

    private void QueueMove()
    {
        if (J is null || World is null)
        {
            // Not simulated: there is nothing to push, so the move is a plain pose write.
            Transform.SetPositionAndRotation(_hasMovePosition ? _moveTargetPosition : Transform.Position, _hasMoveRotation ? _moveTargetRotation : Transform.Rotation);
            _hasMovePosition = _hasMoveRotation = false;
            return;
        }

        if (!_moveQueued)
        {
            _moveQueued = true;
            World.OnMoveQueued(this);
        }
    }

    private static Vector3 Mask(Vector3 v, RigidBodyConstraints c, RigidBodyConstraints x, RigidBodyConstraints y, RigidBodyConstraints z) => new(
        (c & x) != 0 ? 0f : v.X,
        (c & y) != 0 ? 0f : v.Y,
        (c & z) != 0 ? 0f : v.Z);

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!Finite(position) || !Finite(rotation))
        {
            ReportNonFinite("pose");
            return;
        }

        if (J is { } j && World is { } world)
        {
            world.SyncDirty();

            // A teleport: there is nothing to interpolate from.
            HasStepPose = false;
            world.WriteOwnPose(this, position, rotation);
            j.Position = (position + Vector3.Transform(_comLocal, rotation)).ToJ();
            j.Orientation = rotation.ToJ();
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private static readonly (RigidBodyConstraints Flag, MotionAxes Axis)[] FrozenAxes =
    [
        (RigidBodyConstraints.FreezePositionX, MotionAxes.LinearX),
        (RigidBodyConstraints.FreezePositionY, MotionAxes.LinearY),
        (RigidBodyConstraints.FreezePositionZ, MotionAxes.LinearZ),
        (RigidBodyConstraints.FreezeRotationX, MotionAxes.AngularX),
        (RigidBodyConstraints.FreezeRotationY, MotionAxes.AngularY),
        (RigidBodyConstraints.FreezeRotationZ, MotionAxes.AngularZ),
    ];

    private static MotionAxes MotionAxesOf(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        foreach (var (flag, axis) in FrozenAxes)
        {
            if ((c & flag) != 0)
            {
                axes &= ~axis;
            }
        }

        return axes;
    }
}
