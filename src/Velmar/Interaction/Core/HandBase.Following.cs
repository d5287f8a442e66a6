using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

public abstract partial class HandBase
{
    /// <summary>Below this distance (m) the hand has no direction to move in.</summary>
    public const float FollowDeadZone = 1e-5f;

    /// <summary>The position error (m) a hand of a two-handed hold drives with at most.</summary>
    public const float SharedHoldMaxError = 0.05f;

    private Vector3 _lastGoodFollowPosition;
    private Quaternion _lastGoodFollowRotation = Quaternion.Identity;
    private bool _hasGoodFollowPose;

    private Hand ThisHand => (Hand)this;

    /// <summary>
    /// Places <see cref="moveTo"/> on the tracked pose, plus the held grabbable's offsets (mirrored for a left hand).
    /// Nothing happens without <see cref="follow"/>. A tracked pose that is not finite is refused: the last good one
    /// stands in for it, and the fault is reported once.
    /// </summary>
    public virtual void SetMoveTo()
    {
        if (!follow.Exists() || moveTo is not { } target)
        {
            return;
        }

        if (!TryReadFollow(out var position, out var rotation))
        {
            return;
        }

        target.SetPositionAndRotation(position, rotation);
        if (holdingObj is not { } held)
        {
            return;
        }

        target.SetPositionAndRotation(position + grabPositionOffset, rotation * grabRotationOffset);
        var offset = held.heldPositionOffset;
        var euler = held.heldRotationOffset;
        var handRotation = Transform.Rotation;
        if (!left)
        {
            target.Position += Vector3.Transform(offset, handRotation);
            target.LocalRotation = target.LocalRotation * Quaternion.FromEuler(euler);
        }
        else
        {
            target.LocalRotation = target.LocalRotation * Quaternion.FromEuler(euler.X, -euler.Y, -euler.Z);
            target.Position += Vector3.Transform(new Vector3(-offset.X, offset.Y, offset.Z), handRotation);
        }
    }

    /// <summary>
    /// One physics step of the position drive: velocity toward <see cref="moveTo"/> = direction × error ×
    /// <see cref="followPositionStrength"/>, each component clamped to ±<see cref="maxVelocity"/>; eased while in
    /// contact. Beyond <see cref="maxFollowDistance"/> the hand is put on its target (a held object comes along once
    /// when it re-parents on grab, otherwise it is released by force).
    /// </summary>
    public virtual void MoveTo()
    {
        SetMoveTo();
        if (followPositionStrength <= 0f || body is not { } handBody || moveTo is not { } target)
        {
            return;
        }

        var goal = target.Position;
        var distance = Vector3.Distance(Transform.Position, goal);
        if (distance > maxFollowDistance)
        {
            var held = holdingObj;
            if (held is null)
            {
                SetHandLocation(goal, Transform.Rotation);
            }
            else if (held.parentOnGrab && tryMaxDistanceCount == 0)
            {
                SetHandLocation(goal, Transform.Rotation);
                tryMaxDistanceCount += 2;
            }
            else
            {
                held.ForceHandRelease(ThisHand);
                SetHandLocation(goal, Transform.Rotation);
            }
        }

        if (tryMaxDistanceCount > 0)
        {
            tryMaxDistanceCount--;
        }

        var shared = holdingObj is { } holding && holding.heldBy.Count > 1;
        if (shared)
        {
            distance = MathF.Min(distance, SharedHoldMaxError);
        }

        var direction = (goal - Transform.Position).NormalizedOrZero();
        var velocity = (direction * distance * followPositionStrength).ClampComponents(maxVelocity);
        if (velocity.IsNotFinite())
        {
            return;
        }

        if (CollisionCount() == 0 || shared)
        {
            handBody.Velocity = velocity;
        }
        else
        {
            var current = handBody.Velocity;
            handBody.Velocity = Vector3.MoveTowards(current, velocity, current.Length() / maxVelocity + 0.5f);
        }
    }

    /// <summary>
    /// One physics step of the rotation drive: angular velocity toward <see cref="moveTo"/>'s rotation = angle (rad,
    /// shortest way) × <see cref="followRotationStrength"/> about the error axis, closing 95 % of the gap per step
    /// when free and half of it in contact.
    /// </summary>
    public virtual void TorqueTo()
    {
        if (body is not { } handBody || moveTo is not { } target)
        {
            return;
        }

        var delta = target.Rotation * Quaternion.Inverse(handBody.Rotation);
        delta.ToAngleAxis(out var angle, out var axis);
        if (axis.Length() <= FollowDeadZone)
        {
            axis = Vector3.Zero;
        }

        if (axis.IsNotFinite())
        {
            return;
        }

        if (angle > 180f)
        {
            angle -= 360f;
        }

        var goal = axis * (angle * MathX.Deg2Rad * followRotationStrength);
        var current = handBody.AngularVelocity;
        var ease = CollisionCount() == 0 ? 0.95f : 0.5f;
        var next = current + (goal - current) * ease;
        if (!next.IsNotFinite())
        {
            handBody.AngularVelocity = next;
        }
    }

    /// <summary>
    /// Teleports the hand to <paramref name="position"/> / <paramref name="rotation"/> (world) with zero velocities.
    /// A held grabbable that re-parents on grab comes along rigidly (with its jointed bodies); one that does not is
    /// released by force first.
    /// </summary>
    public virtual void SetHandLocation(Vector3 position, Quaternion rotation)
    {
        if (position.IsNotFinite() || !IsFinite(rotation))
        {
            VelmarReport.Once(this, "bad location", $"Hand '{Name}' was asked to move to a pose that is not finite; it stays where it is.");
            return;
        }

        var held = holdingObj;
        if (held is null || !held.parentOnGrab)
        {
            held?.ForceHandRelease(ThisHand);
            Transform.SetPositionAndRotation(position, rotation);
            if (body is { } handBody)
            {
                handBody.Position = position;
                handBody.Rotation = rotation;
                if (!handBody.IsKinematic)
                {
                    handBody.Velocity = Vector3.Zero;
                    handBody.AngularVelocity = Vector3.Zero;
                }
            }

            return;
        }

        CarryTo(held, position, rotation);
    }

    /// <summary><see cref="SetMoveTo"/>, then a teleport to <paramref name="position"/> with <see cref="moveTo"/>'s rotation.</summary>
    public virtual void SetHandLocation(Vector3 position)
    {
        SetMoveTo();
        SetHandLocation(position, moveTo is { } target ? target.Rotation : Transform.Rotation);
    }

    /// <summary>Teleports the hand onto <see cref="moveTo"/>.</summary>
    public void ResetHandLocation()
    {
        if (moveTo is { } target)
        {
            SetHandLocation(target.Position, target.Rotation);
        }
    }

    /// <summary>
    /// Idle fingers: while not grabbing, with <see cref="enableIK"/>, not posing and holding nothing, every finger
    /// takes the grip <see cref="gripOffset"/>.
    /// </summary>
    public virtual void UpdateFingers()
    {
        if (grabbing || !enableIK || IsPosing() || holdingObj is not null)
        {
            return;
        }

        // The sway term is always zero, so the grip is the offset alone.
        currGrip = gripOffset;
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.UpdateFinger(currGrip);
            }
        }
    }

    /// <summary>True while a pose area, a held grabbable's saved poses or a pose animation shapes the hand.</summary>
    public bool IsPosing() =>
        handPoseArea.Exists() || (holdingObj is { } held && held.HasCustomPose()) || handAnimateRoutine.IsRunning;

    /// <summary>Every physics step: drive toward the target, sample throw velocities, and keep the bookkeeping.</summary>
    protected override void OnPhysicsStep()
    {
        if (body is not { } handBody)
        {
            return;
        }

        if (!grabbing && enableMovement && follow.Exists() && !handBody.IsKinematic)
        {
            MoveTo();
            TorqueTo();
        }

        if (ignoreMoveFrame && !handBody.IsKinematic)
        {
            handBody.Velocity = Vector3.Zero;
            handBody.AngularVelocity = Vector3.Zero;
        }

        if (follow.Exists() && TryReadFollow(out var tracked, out _))
        {
            followVel = tracked - lastFollowPosition;
            lastFollowPosition = tracked;
        }

        ignoreMoveFrame = false;
        lastUpdateTime = Time.RealTime;
        lastFixedPosition = handBody.Position;
        UpdateFingers();
    }

    /// <summary>
    /// The smoothing pass of a frame or a camera: when the hand moves freely (no contacts, movement on, a target, a
    /// dynamic body, no grab running) and holds nothing, it is moved along its current velocity toward its target for
    /// the real time since the last pass, unless a sweep finds the way blocked.
    /// </summary>
    protected void SmoothFollow(bool perFrame)
    {
        var now = Time.RealTime;
        if (body is { } handBody && enableMovement && follow.Exists() && !handBody.IsKinematic && !grabbing && CollisionCount() == 0)
        {
            var elapsed = now - lastUpdateTime;
            var start = Transform.Position;
            if (holdingObj is null && elapsed > 0f && moveTo is { } target)
            {
                MoveTo();
                var speed = handBody.Velocity.Length();
                var next = Vector3.MoveTowards(Transform.Position, target.Position, elapsed * speed);
                handBody.Velocity = Vector3.MoveTowards(handBody.Velocity, Vector3.Zero, elapsed * handBody.Drag);
                TorqueTo();

                // Turned along the rotation, by the angle the current angular speed covers in the elapsed time.
                var turn = elapsed * handBody.AngularVelocity.Length() * MathX.Rad2Deg;
                var rotation = Quaternion.RotateTowards(Transform.Rotation, target.Rotation, turn);
                handBody.AngularVelocity = Vector3.MoveTowards(handBody.AngularVelocity, Vector3.Zero, elapsed * handBody.AngularDrag);
                Transform.Rotation = rotation;

                var displacement = next - start;
                if (displacement.LengthSquared() >= 1e-10f)
                {
                    // Swept from where the hand is: a move that would run into something is not made.
                    var length = displacement.Length();
                    if (!handBody.SweepTest(displacement / length, out _, length, QueryTriggerInteraction.Ignore))
                    {
                        Transform.Position = next;
                    }
                }
            }

            if (perFrame)
            {
                UpdateFingers();
            }
        }

        lastUpdateTime = now;
    }

    /// <summary>
    /// Teleports the hand with its held grabbable and the grabbable's free jointed bodies as one rigid piece: each
    /// keeps its pose relative to the hand. The velocities are zeroed at the next physics step and the throw history
    /// starts again.
    /// </summary>
    private void CarryTo(Grabbable held, Vector3 position, Quaternion rotation)
    {
        if (body is not { } handBody)
        {
            return;
        }

        ignoreMoveFrame = true;
        var oldPosition = handBody.Position;
        var oldRotation = handBody.Rotation;

        // The hand's turn in world space: everything it carries turns by it about the hand.
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(oldRotation));

        Transform.SetPositionAndRotation(position, rotation);
        handBody.Position = position;
        handBody.Rotation = rotation;

        if (held.body is { } heldBody && heldBody.Exists())
        {
            foreach (var jointed in held.jointedBodies)
            {
                if (jointed.Exists() && !(jointed.GetComponent<Grabbable>() is { } carried && carried.heldBy.Count > 0))
                {
                    Carry(jointed, oldPosition, position, delta);
                }
            }

            Carry(heldBody, oldPosition, position, delta);
        }
        else
        {
            var node = held.Transform;
            node.SetPositionAndRotation(position + Vector3.Transform(node.Position - oldPosition, delta), delta * node.Rotation);
        }

        grabPositionOffset = Vector3.Transform(grabPositionOffset, delta);
        velocityTracker?.ClearThrow();
    }

    private static void Carry(RigidBody carried, Vector3 oldPivot, Vector3 newPivot, Quaternion delta)
    {
        var node = carried.Transform;
        var newPosition = newPivot + Vector3.Transform(node.Position - oldPivot, delta);
        var newRotation = Quaternion.Normalize(delta * node.Rotation);
        node.SetPositionAndRotation(newPosition, newRotation);
        carried.Position = newPosition;
        carried.Rotation = newRotation;
    }

    private bool TryReadFollow(out Vector3 position, out Quaternion rotation)
    {
        position = follow!.Position;
        rotation = follow.Rotation;
        if (!position.IsNotFinite() && IsFinite(rotation))
        {
            _lastGoodFollowPosition = position;
            _lastGoodFollowRotation = rotation;
            _hasGoodFollowPose = true;
            return true;
        }

        VelmarReport.Once(this, "bad target", $"Hand '{Name}' has a target pose that is not finite; it holds its last good target.");
        if (!_hasGoodFollowPose)
        {
            return false;
        }

        position = _lastGoodFollowPosition;
        rotation = _lastGoodFollowRotation;
        return true;
    }

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
