using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Distance;

public partial class HandProjector
{
    /// <summary>How far (m) the projection hand backs off along its palm before fitting itself to an object with no saved pose.</summary>
    public const float AutoPoseBackOff = 0.08f;

    /// <summary>How far (m) the real hand or the highlight hit must move relative to the target before the grab pose is fitted again.</summary>
    public const float RefitDistance = 0.0005f;

    /// <summary>How far (rad) the real hand must turn relative to the target before the grab pose is fitted again.</summary>
    public const float RefitAngle = 0.004f;

    private HandPoseData _fitPose = new();
    private Grabbable? _fitFor;
    private bool _fitValid;
    private Vector3 _fitHandAt;
    private Quaternion _fitHandTurn = Quaternion.Identity;
    private Vector3 _fitHitAt;

    /// <summary>
    /// Shows or hides the preview. Shown, the projection hand is put on the real hand, posed on the target (its saved
    /// pose, or fitted on the spot from the highlight hit), and then moved from where it was last frame toward the
    /// destination — the grab pose, or the share of the way to it the grab amount gives — with its fingers blended
    /// from the real hand's toward the grab pose. Hidden (or without a highlight hit) it rests on the real hand.
    /// </summary>
    public void ShowProjection(bool show)
    {
        if (hand is not { } real || !real.Exists() || handProjection is not { } projection || !projection.Exists())
        {
            return;
        }

        if (show != _shown || !_shownOnce)
        {
            _shown = show;
            _shownOnce = true;
            SetShown(handProjectionVisuals, show);
            if (hideHand)
            {
                SetShown(handVisuals, !show);
            }
        }

        if (hideHand && real.body is { } realBody)
        {
            realBody.Mass = show ? 0f : startMass;
        }

        var realNode = real.Transform;
        if (!show)
        {
            if (useGrabTransition)
            {
                projection.Transform.SetLocalPositionAndRotation(realNode.LocalPosition, realNode.LocalRotation);
                SyncBody(projection);
            }

            return;
        }

        var highlight = real.GetHighlightHit();
        if (highlight.Collider is null || target is not { } grab)
        {
            if (real.grabbing)
            {
                return;
            }

            RestOnRealHand(real, projection);
            return;
        }

        if (!Takeable(grab, testHolding: false))
        {
            ShowProjection(false);
            return;
        }

        var frame = Time.FrameTime;
        var g = useGrabTransition ? real.EvaluateGrabCurve(grabTransitionOffset + real.triggerPoint * grabTransitionMultiplyer) : grabPercent;
        currAmount = MoveTowards(currAmount, g, speed * frame);
        var k = MathX.Clamp01(real.triggerPoint);
        if (hideHand && real.body is { } body)
        {
            var share = MathF.Min(MathF.Pow(2f * g, 2f), 1f);
            body.Mass = startMass * (1f - share);
        }

        projection.Transform.SetLocalPositionAndRotation(realNode.LocalPosition, realNode.LocalRotation);
        var pose = projection.GetGrabPose(highlight.Collider.Transform, grab);
        if (pose is not null)
        {
            pose.SetHandPose(projection, isProjection: true);
        }
        else if (projection.palmTransform is { } palm)
        {
            FitOnTarget(real, projection, palm, highlight, grab);
        }

        newProjectionPose.Capture(projection, null);

        Vector3 destinationPosition;
        Quaternion destinationRotation;
        if (useGrabTransition && BringsToHand(grab, real))
        {
            destinationPosition = realNode.LocalPosition;
            destinationRotation = realNode.LocalRotation;
        }
        else
        {
            var f = MathX.Clamp01(currAmount * grabDistanceMultiplyer);
            destinationPosition = Vector3.Lerp(realNode.LocalPosition, projection.Transform.LocalPosition, f);
            destinationRotation = Quaternion.Nlerp(realNode.LocalRotation, projection.Transform.LocalRotation, f);
        }

        foreach (var finger in projection.fingers)
        {
            if (finger.Exists())
            {
                finger.SetFingerBend(pose is not null ? projection.gripOffset : MathX.Clamp01(finger.lastHitBend - 0.1f));
            }
        }

        _realPose.Capture(real, null);
        HandPoseData.LerpPose(ref _blendPose, _realPose, newProjectionPose, 1.5f * MathX.Clamp01(currAmount - 0.33f));
        HandPoseData.LerpPose(ref _stepPose, lastProjectionPose, _blendPose, speed * frame);
        _stepPose.SetFingerPose(projection, null);

        if (real.triggerPoint > 0.1f || !hideHand)
        {
            var s = speed + (speed / 4f - speed) * k;
            var t = MathX.Clamp01(s * frame);
            projection.Transform.SetLocalPositionAndRotation(
                Vector3.Lerp(lastProjectionPosition, destinationPosition, t),
                Quaternion.Nlerp(lastProjectionRotation, destinationRotation, t));
        }
        else
        {
            projection.Transform.SetLocalPositionAndRotation(realNode.LocalPosition, realNode.LocalRotation);
            _realPose.SetFingerPose(projection, null);
        }

        SyncBody(projection);
        lastProjectionPosition = projection.Transform.LocalPosition;
        lastProjectionRotation = projection.Transform.LocalRotation;
        lastProjectionPose.Capture(projection, null);
    }

    /// <summary>
    /// The fitted grab pose without a saved pose: backed off along the palm and fitted onto the target from the highlight
    /// hit. The fit is the costly part of a frame, and it gives the same pose as long as the real hand and the hit stay
    /// where they were relative to the target, so it is redone only when either has moved by more than
    /// <see cref="RefitDistance"/> or <see cref="RefitAngle"/>; otherwise the last fit is put back, relative to the target.
    /// </summary>
    private void FitOnTarget(Hand real, Hand projection, Transform palm, Engine.Physics.RaycastHit highlight, Grabbable grab)
    {
        var frame = grab.Transform;
        var inverse = Quaternion.Inverse(frame.Rotation);
        var handAt = Vector3.Transform(real.Transform.Position - frame.Position, inverse);
        var handTurn = inverse * real.Transform.Rotation;
        var hitAt = Vector3.Transform(highlight.Point - frame.Position, inverse);
        if (_fitFor == grab && _fitValid
            && Vector3.Distance(handAt, _fitHandAt) <= RefitDistance && Vector3.Distance(hitAt, _fitHitAt) <= RefitDistance
            && MathF.Abs(Quaternion.Dot(handTurn, _fitHandTurn)) >= MathF.Cos(RefitAngle * 0.5f))
        {
            _fitPose.SetPose(projection, frame);
            return;
        }

        projection.Transform.LocalPosition -= WorldToLocalDirection(projection.Transform, palm.Forward) * AutoPoseBackOff;
        projection.AutoPose(highlight, grab);
        _fitPose.Capture(projection, frame);
        (_fitFor, _fitValid, _fitHandAt, _fitHandTurn, _fitHitAt) = (grab, true, handAt, handTurn, hitAt);
    }

    /// <summary>The real hand's grab is about to start: with <see cref="hideHand"/> the real hand takes the projection's place and pose and grabs at once; the preview hides.</summary>
    public void OnBeforeGrab(Hand grabbing, Grabbable? grab)
    {
        if (hideHand && hand is { } real && real.Exists() && handProjection is { } projection && projection.Exists())
        {
            lastProjectionPose.SetFingerPose(real, null);
            real.Transform.SetPositionAndRotation(projection.Transform.Position, projection.Transform.Rotation);
            if (real.body is { } body)
            {
                body.Position = projection.Transform.Position;
                body.Rotation = projection.Transform.Rotation;
            }

            real.minGrabTime = 0f;
        }

        ShowProjection(false);
    }

    /// <summary>The real hand's grab completed: with <see cref="useGrabTransition"/> its grab time comes back.</summary>
    public void OnGrab(Hand grabbing, Grabbable? grab)
    {
        if (useGrabTransition && hand is { } real && real.Exists())
        {
            real.minGrabTime = minGrabTime;
        }
    }

    /// <summary>
    /// The real hand is about to release: the projection hand takes its pose and place; with <see cref="hideHand"/> its
    /// grab time comes back and each projection finger takes the real finger's last hit bend.
    /// </summary>
    public void OnRelease(Hand releasing, Grabbable? grab)
    {
        if (hand is not { } real || !real.Exists() || handProjection is not { } projection || !projection.Exists())
        {
            return;
        }

        lastProjectionPose.Capture(real, null);
        lastProjectionPose.SetFingerPose(projection, null);
        lastProjectionPosition = real.Transform.LocalPosition;
        lastProjectionRotation = real.Transform.LocalRotation;
        PlaceWorld(projection, real.Transform.Position, real.Transform.Rotation);
        if (!hideHand)
        {
            return;
        }

        real.minGrabTime = minGrabTime;
        var count = Math.Min(real.fingers.Length, projection.fingers.Length);
        for (var i = 0; i < count; i++)
        {
            if (projection.fingers[i].Exists() && real.fingers[i].Exists())
            {
                projection.fingers[i].SetCurrentFingerBend(real.fingers[i].lastHitBend);
            }
        }
    }

    /// <summary>A grab was triggered: the preview hides until the grip opens below <see cref="TryingGrabReleasePoint"/>.</summary>
    public void OnTriggerGrab(Hand grabbing, Grabbable? grab) => tryingGrab = true;

    private void RestOnRealHand(Hand real, Hand projection)
    {
        var realNode = real.Transform;
        projection.Transform.SetLocalPositionAndRotation(realNode.LocalPosition, realNode.LocalRotation);
        SyncBody(projection);
        lastProjectionPosition = realNode.LocalPosition;
        lastProjectionRotation = realNode.LocalRotation;
        lastProjectionPose.Capture(real, null);
        lastProjectionPose.SetFingerPose(projection, null);
    }

    /// <summary>The grab would bring the object to the hand: its own style says so, or it defers to a hand that does.</summary>
    private static bool BringsToHand(Grabbable grab, Hand real) =>
        grab.grabType == HandGrabType.GrabbableToHand
        || (grab.grabType == HandGrabType.Default && real.grabType == GrabType.GrabbableToHand);

    private static float MoveTowards(float current, float goal, float maxStep) =>
        MathF.Abs(goal - current) <= maxStep ? goal : current + MathF.Sign(goal - current) * maxStep;

    private static Vector3 WorldToLocalDirection(Transform node, Vector3 direction) =>
        node.Parent is { } parent ? parent.InverseTransformDirection(direction) : direction;

    private static void SetShown(Transform[] objects, bool show)
    {
        foreach (var node in objects)
        {
            if (!node.Exists())
            {
                continue;
            }

            if (node.SceneObject.GetComponent<Renderer>() is { } renderer)
            {
                renderer.Enabled = show;
            }
            else
            {
                node.SceneObject.SetActive(show);
            }
        }
    }
}
