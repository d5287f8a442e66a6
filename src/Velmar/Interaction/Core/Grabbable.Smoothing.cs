using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

public partial class Grabbable
{
    /// <summary>
    /// True when a frame may carry the held body between physics steps: held, without jointed bodies, re-parented on
    /// grab, no holding hand mid-grab, no contacts, a dynamic unconstrained body, and light against the first holding
    /// hand (a quarter of its mass below the hand's).
    /// </summary>
    private bool CanSmoothHeld()
    {
        if (heldBy.Count == 0 || jointedBodies.Count > 0 || !parentOnGrab || body is not { } held || !held.Exists()
            || held.IsKinematic || held.Constraints != RigidBodyConstraints.None || CollisionCount() != 0)
        {
            return false;
        }

        foreach (var hand in heldBy)
        {
            if (!hand.Exists() || hand.grabbing)
            {
                return false;
            }
        }

        return heldBy[0].body is { } handBody && held.Mass * 0.25f < handBody.Mass;
    }

    /// <summary>
    /// Moves the held body toward its pose at grab time in each holding hand (the hand's "grabPosition" node) by what
    /// its velocity and angular velocity cover in the real time since the last step or frame, shared between the
    /// hands, bleeding off velocity by its drags as it goes; a sweep that finds anything but the holding hands in the
    /// way takes the move back.
    /// </summary>
    private void SmoothHeld(float now)
    {
        var held = body!;
        var t = (now - lastUpdateTime) / heldBy.Count;
        if (t <= 0f)
        {
            return;
        }

        var node = held.Transform;
        var start = node.Position;
        var position = start;
        var rotation = node.Rotation;
        foreach (var hand in heldBy)
        {
            if (hand.grabPosition is not { } grip)
            {
                continue;
            }

            position = Vector3.MoveTowards(position, grip.Position, t * held.Velocity.Length());
            held.Velocity = Vector3.MoveTowards(held.Velocity, Vector3.Zero, t * held.Drag);
            rotation = Quaternion.RotateTowards(rotation, grip.Rotation, t * held.AngularVelocity.Length() * MathX.Rad2Deg);
            held.AngularVelocity = Vector3.MoveTowards(held.AngularVelocity, Vector3.Zero, t * held.AngularDrag);
        }

        // Swept from where the body is: a move that would run into anything but the holding hands is not made.
        var displacement = position - start;
        var length = displacement.Length();
        if (length >= 1e-5f && held.SweepTest(displacement / length, out var hit, length, QueryTriggerInteraction.Ignore) && !IsHoldingHand(hit.Body))
        {
            position = start;
        }

        if (position != start || rotation != node.Rotation)
        {
            node.SetPositionAndRotation(position, rotation);
        }
    }

    private bool IsHoldingHand(RigidBody? other)
    {
        if (other is null)
        {
            return false;
        }

        for (var i = 0; i < heldBy.Count && i < 2; i++)
        {
            if (heldBy[i].body == other)
            {
                return true;
            }
        }

        return false;
    }
}
