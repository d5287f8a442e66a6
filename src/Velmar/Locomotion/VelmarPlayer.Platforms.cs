using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    /// <summary>The ground being ridden: the grounding hit on which its pose was last taken.</summary>
    public RaycastHit closestHit;

    /// <summary>The ridden ground's position when last seen, world.</summary>
    public Vector3 lastPlatformPosition;

    /// <summary>The ridden ground's rotation when last seen, world.</summary>
    public Quaternion lastPlatformRotation = Quaternion.Identity;

    // How far behind the hand the carry sweep starts, metres.
    private const float CarrySweepBackoff = 0.02f;

    private Vector3 _rightHandAtFrameStart;
    private Vector3 _leftHandAtFrameStart;

    /// <summary>
    /// Platform riding, once per frame and once per physics step while grounded: the ground the latest grounding
    /// pass stood the body on carries it. A new ground is only remembered; the same ground, moved or turned since it
    /// was last seen, moves the body (and the play space) by its displacement and turns both about the vertical line
    /// through the ground's position by its change of heading.
    /// </summary>
    protected virtual void FollowPlatform()
    {
        if (!_isGrounded || newClosestHit.HitObject is not { } ground || !ground.Exists())
        {
            return;
        }

        var position = ground.Transform.Position;
        var rotation = ground.Transform.Rotation;
        if (ground != closestHit.HitObject)
        {
            closestHit = newClosestHit;
            lastPlatformPosition = position;
            lastPlatformRotation = rotation;
            return;
        }

        var angle = SignedYaw(rotation * Quaternion.Inverse(lastPlatformRotation));
        var moved = (position - lastPlatformPosition).LengthSquared() >= ZeroSquared;
        // A ground that only turns carries the body too: a turntable under a rider standing off its centre would
        // otherwise sweep away beneath the rider's feet.
        if (!moved && MathF.Abs(angle) < 1e-4f)
        {
            return;
        }

        closestHit = newClosestHit;
        var rb = body!;
        Transform.Position += position - lastPlatformPosition;
        rb.Position = Transform.Position;
        if (MathF.Abs(angle) >= 1e-4f)
        {
            var container = trackingContainer!;
            var bodyBefore = Transform.Position;
            var containerBefore = container.Position;
            Transform.RotateAround(position, Vector3.UnitY, angle);
            rb.Position = Transform.Position;
            rb.Rotation = Transform.Rotation;
            container.RotateAround(position, Vector3.UnitY, angle);
            // The next frame carries the play space by the body's displacement; the turn moved the play space by
            // another amount (it stands elsewhere on the turning ground), and the difference is kept here.
            targetTrackedPos += container.Position - containerBefore - (Transform.Position - bodyBefore);
        }

        lastPlatformPosition = position;
        lastPlatformRotation = rotation;
    }

    // Notes both hands' positions at the start of the frame's play-space move.
    private void NoteHands()
    {
        _rightHandAtFrameStart = handRight.Exists() ? handRight.Transform.Position : default;
        _leftHandAtFrameStart = handLeft.Exists() ? handLeft.Transform.Position : default;
    }

    /// <summary>
    /// At the end of each frame's play-space move, for the right hand then the left: a pushing hand is put back where
    /// it was (the play space does not drag it along the surface it presses on), and any other hand the move would
    /// carry into geometry is put back too. What either hand holds (and the bodies jointed to it) never blocks.
    /// </summary>
    protected virtual void CorrectHandCarry()
    {
        CorrectHandCarry(handRight, _rightHandAtFrameStart);
        CorrectHandCarry(handLeft, _leftHandAtFrameStart);
    }

    private void CorrectHandCarry(Hand? hand, Vector3 noted)
    {
        if (!hand.Exists() || hand.body is not { } handBody)
        {
            return;
        }

        var now = hand.Transform.Position;
        var d = now - noted;
        var length = d.Length();
        if (length * length < ZeroSquared)
        {
            return;
        }

        // Back to where the frame found it; a free way forward gives the displacement back.
        handBody.Position = noted;
        if (PushMap(hand).Count > 0)
        {
            return;
        }

        // A hand resting on a surface overlaps it a little, and a sweep does not report what it starts in: the sweep
        // starts a little behind the hand so that the surface it rests on still blocks it.
        var direction = d / length;
        handBody.Position = noted - direction * CarrySweepBackoff;
        var blocked = handBody.SweepTest(direction, out var hit, length + CarrySweepBackoff, QueryTriggerInteraction.Ignore) && !IsHeldBody(hit.Body);
        handBody.Position = blocked ? noted : now;
    }

    // True when the body belongs to what either hand holds (its body or one of its jointed bodies).
    private bool IsHeldBody(RigidBody? hitBody)
    {
        if (hitBody is null)
        {
            return false;
        }

        foreach (var hand in (ReadOnlySpan<Hand?>)[handRight, handLeft])
        {
            if (hand.Exists() && hand.holdingObj is { } held && (held.body == hitBody || held.jointedBodies.Contains(hitBody)))
            {
                return true;
            }
        }

        return false;
    }

    // The heading change of a rotation, degrees in (−180, 180].
    private static float SignedYaw(Quaternion rotation)
    {
        var yaw = Yaw(rotation);
        return yaw > 180f ? yaw - 360f : yaw;
    }
}
