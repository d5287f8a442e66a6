using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>How far (m) the hand backs off along its palm before fitting itself to an object with no saved pose.</summary>
    public const float AutoPoseBackOff = 0.08f;

    // Every grab routine carries the token it started with; anything that breaks the hand's connection (a release, a
    // cancel, a newer grab) moves the token on, so a routine resumed after that knows the hand is no longer its own.
    private int _grabToken;
    private Grabbable? _grabTarget;
    private RigidBody? _pulledBody;
    private bool _pulledGravity;

    // Scratch poses of the grab animation, kept between grabs so that an animation frame allocates nothing.
    private HandPoseData _grabStartPose = new();
    private HandPoseData _grabFingerFrame = new();
    private HandPoseData _grabPositionFrame = new();

    private void StartGrab(RaycastHit hit, Grabbable grab, GrabType style)
    {
        if (!SceneObject.ActiveInHierarchy || !Enabled)
        {
            return;
        }

        if (_grabRoutine.IsRunning)
        {
            // The older grab is cancelled before the new one takes the hand (its first step runs inside the start).
            grabRoutine = default;
        }

        var routine = StartRoutine(GrabRoutine(hit, grab, style));
        _grabRoutine = routine.IsRunning ? routine : default;
    }

    private static GrabType StyleFor(Grabbable grab, GrabType handStyle) => grab.grabType switch
    {
        HandGrabType.GrabbableToHand => GrabType.GrabbableToHand,
        HandGrabType.HandToGrabbable => GrabType.HandToGrabbable,
        _ => handStyle,
    };

    /// <summary>
    /// The grab of <paramref name="grab"/> found at <paramref name="hit"/>: waits while another hand is mid-grab of it,
    /// takes it (events before), picks its closest saved pose or fits the hand to it, animates over the grab time (the
    /// hand closes on the object, or the object is pulled into the hand; none for an instant grab), joins them with
    /// the holding joint and fires the grab events. Whatever stops it half-way (the object destroyed, a listener
    /// releasing or throwing, the hand switched off) leaves the hand and the object either connected or both free.
    /// </summary>
    private IEnumerator<Wait> GrabRoutine(RaycastHit hit, Grabbable grab, GrabType style)
    {
        var token = ++_grabToken;
        var done = false;
        try
        {
            if (!CanGrab(grab))
            {
                done = true;
                yield break;
            }

            if (grabPoint is { } grip)
            {
                PlaceGrabPoint(grip, hit);
            }

            while (grab.Exists() && grab.beingGrabbed)
            {
                yield return Wait.EndOfFrame;
                if (token != _grabToken)
                {
                    done = true;
                    yield break;
                }
            }

            if (!grab.Exists() || !palmTransform.Exists())
            {
                done = true;
                yield break;
            }

            StopRoutine(handAnimateRoutine);
            handAnimateRoutine = default;
            grabPose = null;
            LeavePoseAreaForGrab();
            grabbing = true;
            _grabTarget = grab;
            holdingObj = grab;
            lookingAtObj = null;
            var instant = grab.instantGrab || style == GrabType.InstantGrab;
            ZeroVelocities(body);
            startHandGrabPosition = grab.Transform.InverseTransformPoint(Transform.Position);
            foreach (var collider in grab.heldIgnoreColliders)
            {
                if (collider.Exists())
                {
                    HandIgnoreCollider(collider, true);
                }
            }

            _onBeforeGrabbed.Raise(this, grab);
            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            grab.OnBeforeGrab(this);
            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            var palm = palmTransform!;
            var startPosition = grab.Transform.Position;
            var startRotation = grab.Transform.Rotation;
            startGrabDist = grabPoint is { } gripPoint ? Vector3.Distance(palm.Position, gripPoint.Position) : 0f;
            grabPose = GetGrabPose(hit.Transform, grab);
            var pose = grabPose;
            var targetNode = pose is not null ? pose.Transform : grabPoint;
            if (targetNode is null)
            {
                CancelGrab(grab, stopRoutine: false);
                done = true;
                yield break;
            }

            _grabStartPose.Capture(this, targetNode);
            if (pose is null)
            {
                Transform.Position -= palm.Forward * AutoPoseBackOff;
                hit = hit with { Point = targetNode.Position, Normal = targetNode.Up };
                AutoPose(hit, grab);
            }

            var grabTime = GetGrabTime();
            if (grabTime <= 0f)
            {
                instant = true;
            }

            if (style == GrabType.GrabbableToHand && grab.singleHandOnly && HeldByAnother(grab))
            {
                TakeFromOtherHand(grab);
            }

            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            if (!instant)
            {
                var endPose = pose is not null ? pose.GetHandPoseData(this) : new HandPoseData(this, targetNode);
                EndOfObject(endPose, targetNode, grab, out var endLocalPosition, out var endRotation);
                foreach (var finger in fingers)
                {
                    if (finger.Exists())
                    {
                        finger.SetFingerBend(gripOffset + MathX.Clamp01((finger.secondaryOffset + finger.currBendOffset) * 0.25f));
                    }
                }

                openHandPose = GetHandPose();
                var handMoves = style == GrabType.HandToGrabbable || HeldByAnother(grab) || !grab.parentOnGrab;
                var frameTime = 0f;
                var i = 0f;
                if (handMoves)
                {
                    while (i < grabTime && grab.Exists())
                    {
                        frameTime = Time.FrameTime;
                        i += grab.GetVelocity().Length() * frameTime * 10f + followVel.Length() * frameTime * 10f;
                        if (i < grabTime)
                        {
                            var p = MathX.Clamp01(i / grabTime);
                            AnimateFingers(p, endPose, targetNode);
                            HandPoseData.LerpPose(ref _grabPositionFrame, _grabStartPose, endPose, 1.5f * p);
                            _grabPositionFrame.SetPosition(this, targetNode);
                            if (grab.body is { } spun && !spun.IsKinematic)
                            {
                                spun.AngularVelocity *= 0.5f;
                            }

                            yield return Wait.EndOfFrame;
                            if (token != _grabToken)
                            {
                                done = true;
                                yield break;
                            }
                        }

                        i += Time.FrameTime;
                    }

                    if (grab.Exists() && grab.singleHandOnly && HeldByAnother(grab))
                    {
                        TakeFromOtherHand(grab);
                        ZeroVelocities(grab.body);
                    }
                }
                else if (grab.body is { } pulled)
                {
                    _pulledBody = pulled;
                    _pulledGravity = pulled.UseGravity;
                    pulled.UseGravity = false;
                    while (i < grabTime && grab.Exists())
                    {
                        frameTime = Time.FrameTime;
                        var p = MathX.Clamp01(i / grabTime);
                        AnimateFingers(p, endPose, targetNode);
                        if (moveTo is { } target)
                        {
                            SetMoveTo();
                            SetHandLocation(target.Position, target.Rotation);
                        }

                        var eased = EvaluateGrabCurve(2f * p);
                        var node = grab.Transform;
                        node.SetPositionAndRotation(
                            Vector3.Lerp(startPosition, Transform.TransformPoint(endLocalPosition), MathX.Clamp01(eased)),
                            Quaternion.Nlerp(startRotation, palm.Rotation * endRotation, eased));
                        ZeroVelocities(grab.body);
                        i += 2f * followVel.Length() * frameTime;
                        yield return Wait.EndOfFrame;
                        if (token != _grabToken)
                        {
                            done = true;
                            yield break;
                        }

                        i += Time.FrameTime;
                    }

                    RestorePulledGravity();
                }

                if (grab.Exists())
                {
                    if (pose is null)
                    {
                        endPose.SetPose(this, targetNode);
                        SettleFingerBends();
                    }
                    else
                    {
                        pose.SetHandPose(this);
                    }
                }
            }
            else
            {
                if (grab.singleHandOnly && HeldByAnother(grab))
                {
                    TakeFromOtherHand(grab);
                    ZeroVelocities(grab.body);
                }

                if (pose is not null)
                {
                    pose.SetHandPose(this);
                }
                else
                {
                    SettleFingerBends();
                }
            }

            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            // The joint stands before anyone hears of the grab, so a listener always sees a connected hand.
            CreateJoint(grab, HoldingBreakForce(grab), float.PositiveInfinity);
            SetMoveTo();
            _onGrabbed.Raise(this, grab);
            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            grab.OnGrab(this);
            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            if (grabPoint is { } heldGrip)
            {
                heldGrip.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            }

            if (grabPosition is { } grabbedAt)
            {
                grabbedAt.SetPositionAndRotation(grab.Transform.Position, grab.Transform.Rotation);
            }

            // An instant grab snaps the hand, with the object, onto its target; an object that does not travel with
            // the hand (no re-parenting) would be dropped by that snap, so it keeps the grab offset instead.
            if (instant && grab.parentOnGrab && moveTo is { } snapTo)
            {
                SetMoveTo();
                SetHandLocation(snapTo.Position, snapTo.Rotation);
            }
            else
            {
                RecordGrabOffsets();
            }

            if (Stopped(token, grab))
            {
                done = true;
                yield break;
            }

            grabbing = false;
            grabbed = true;
            grab.beingGrabbed = false;
            _grabRoutine = default;
            _grabTarget = null;
            done = true;
        }
        finally
        {
            // An exception ended the routine half-way: nothing may stay half-connected.
            if (!done && token == _grabToken)
            {
                CancelGrab(grab, stopRoutine: false);
            }
        }
    }

    /// <summary>
    /// True when the routine with <paramref name="token"/> must end: the hand's connection was broken by someone else
    /// (nothing left to do), or the object is gone (the grab is cancelled here).
    /// </summary>
    private bool Stopped(int token, Grabbable grab)
    {
        if (token != _grabToken)
        {
            return true;
        }

        if (!grab.Exists() || IsDestroyed)
        {
            CancelGrab(grab, stopRoutine: false);
            return true;
        }

        return false;
    }

    /// <summary>The fingers' bend values take the bends they were fitted at, so the numbers match the joints.</summary>
    private void SettleFingerBends()
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.bend = finger.currBendOffset = finger.GetLastHitBend();
            }
        }
    }

    /// <summary>
    /// The first hand holding a single-hand object lets go of it by force; the object stays marked as being grabbed
    /// by this hand (the other hand's release cleared the mark), so no third hand starts on it meanwhile.
    /// </summary>
    private void TakeFromOtherHand(Grabbable grab)
    {
        grab.ForceHandRelease(grab.heldBy[0]);
        if (grab.Exists())
        {
            grab.beingGrabbed = true;
        }
    }

    private bool HeldByAnother(Grabbable grab) => grab.heldBy.Count > 0 && grab.heldBy[0] != this;

    /// <summary>One frame of the fingers: start → open over the first half of the curve, open → end over the second.</summary>
    private void AnimateFingers(float p, HandPoseData endPose, Transform targetNode)
    {
        if (p < 0.5f)
        {
            HandPoseData.LerpPose(ref _grabFingerFrame, _grabStartPose, openHandPose, EvaluateGrabCurve(2f * p));
        }
        else
        {
            HandPoseData.LerpPose(ref _grabFingerFrame, openHandPose, endPose, EvaluateGrabCurve(2f * p - 1f));
        }

        _grabFingerFrame.SetFingerPose(this, targetNode);
    }

    /// <summary>
    /// Where the object ends in the hand: its position in the hand's frame and its rotation relative to the palm, with
    /// the hand placed at <paramref name="endPose"/> for the measure and put back after.
    /// </summary>
    private void EndOfObject(HandPoseData endPose, Transform targetNode, Grabbable grab, out Vector3 localPosition, out Quaternion rotation)
    {
        var position = Transform.Position;
        var handRotation = Transform.Rotation;
        endPose.SetPosition(this, targetNode);
        localPosition = Transform.InverseTransformPoint(grab.Transform.Position);
        rotation = Quaternion.Normalize(Quaternion.Inverse(palmTransform!.Rotation) * grab.Transform.Rotation);
        Transform.SetPositionAndRotation(position, handRotation);
    }

    /// <summary>
    /// Cancels the grab of <paramref name="grab"/>: the connection is broken (which ends the grab under way, see
    /// <see cref="EndGrabUnderWay"/>) and the object stopped.
    /// </summary>
    private void CancelGrab(Grabbable? grab, bool stopRoutine)
    {
        if (!stopRoutine)
        {
            // Called from inside the routine, which ends itself.
            _grabRoutine = default;
        }

        var target = grab ?? _grabTarget;
        grabbing = grabbing || target is not null;
        BreakGrabConnection();
        if (target.Exists())
        {
            ZeroVelocities(target.body);
        }
    }

    /// <summary>
    /// The end of a grab that did not finish (a release or a cancel over it): the object is no longer marked as being
    /// grabbed, the colliders the hand ignored for the hold are met again, a pulled object gets its gravity back, and
    /// the hand is no longer grabbing.
    /// </summary>
    private void EndGrabUnderWay()
    {
        RestorePulledGravity();
        if (_grabTarget is { } target && target.Exists() && !target.heldBy.Contains(this))
        {
            target.beingGrabbed = false;
            foreach (var collider in target.heldIgnoreColliders)
            {
                if (collider.Exists())
                {
                    HandIgnoreCollider(collider, false);
                }
            }
        }

        grabbing = false;
        _grabTarget = null;
    }

    /// <summary>A grab that can no longer finish (its routine stopped from outside, the hand switched off) is cancelled.</summary>
    private void CancelOrphanedGrab()
    {
        if (grabbing || _grabRoutine.IsRunning)
        {
            CancelGrab(_grabTarget, stopRoutine: true);
        }
    }

    private void RestorePulledGravity()
    {
        if (_pulledBody is { } pulled)
        {
            _pulledBody = null;
            if (pulled.Exists())
            {
                pulled.UseGravity = _pulledGravity;
            }
        }
    }
}
