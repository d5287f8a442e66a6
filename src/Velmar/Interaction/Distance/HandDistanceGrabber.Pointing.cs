using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.Distance;

public partial class HandDistanceGrabber
{
    /// <summary>Pointing starts: <see cref="pointing"/> on, then <see cref="StartPoint"/>.</summary>
    public virtual void StartPointing()
    {
        pointing = true;
        if (primaryHand.Exists())
        {
            StartPoint.Invoke(primaryHand);
        }
    }

    /// <summary>Pointing stops: <see cref="pointing"/> off, the ray cleared, <see cref="StopPoint"/>, then <see cref="StopTargeting"/>.</summary>
    public virtual void StopPointing()
    {
        pointing = false;
        if (line.Exists())
        {
            line.PositionCount = 0;
        }

        if (primaryHand.Exists())
        {
            StopPoint.Invoke(primaryHand);
        }

        StopTargeting();
    }

    /// <summary>
    /// Makes <paramref name="target"/> the target and highlights it for the primary hand; ignored when the component
    /// is disabled, it has no grabbable, or the primary hand may not grab it. Raises the object's
    /// <see cref="DistanceGrabbable.StartTargeting"/>, then <see cref="StartTarget"/>.
    /// </summary>
    public virtual void StartTargeting(DistanceGrabbable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.Enabled || target.grabbable is not { } grab || primaryHand is not { } hand || !hand.Exists() || !hand.CanGrab(grab))
        {
            return;
        }

        if (targetingDistanceGrabbable is not null)
        {
            StopTargeting();
        }

        targetingDistanceGrabbable = target;
        grab.Highlight(hand, GetTargetedMaterial(target));
        target.StartTargeting.Invoke(hand, grab);
        StartTarget.Invoke(hand, grab);
    }

    /// <summary>
    /// Drops the target: unhighlights it and raises its <see cref="DistanceGrabbable.StopTargeting"/>; raises
    /// <see cref="StopTarget"/> with the targeted grabbable, or with the selected one when nothing is targeted, or not at all.
    /// </summary>
    public virtual void StopTargeting()
    {
        var hand = primaryHand.Exists() ? primaryHand : null;
        var targeted = targetingDistanceGrabbable;
        if (targeted is not null && hand is not null && targeted.grabbable is { } grab)
        {
            grab.Unhighlight(hand);
            targeted.StopTargeting.Invoke(hand, grab);
        }

        if (hand is not null)
        {
            if (targeted is not null)
            {
                StopTarget.Invoke(hand, targeted.grabbable);
            }
            else if (selectingDistanceGrabbable is { } selected)
            {
                StopTarget.Invoke(hand, selected.grabbable);
            }
        }

        targetingDistanceGrabbable = null;
    }

    /// <summary>
    /// Selects the target (nothing happens without one): the pull gesture is awaited from now, the hit point object
    /// rides on the object where the ray hit it (unless a catch assist runs), the highlight turns to the selected one,
    /// the object's start-selecting and stop-targeting events and <see cref="StartSelect"/> fire, and pointing stops.
    /// </summary>
    public virtual void SelectTarget()
    {
        if (targetingDistanceGrabbable is not { } target || primaryHand is not { } hand || !hand.Exists() || target.grabbable is not { } grab)
        {
            return;
        }

        pulling = true;
        startPullPosition = hand.Transform.LocalPosition;
        lastRotation = Transform.Rotation;
        selectionHit = hit;
        if (!catchAssistRoutine.IsRunning && hitPoint is { } point)
        {
            point.SetParent(null);
            point.Position = hit.Point;
            if (hit.Transform is { } on && on.Exists())
            {
                point.SetParent(on, keepWorldPose: true);
            }
        }

        selectingDistanceGrabbable = target;
        selectedEstimatedRadius = hitPoint is { } marker ? Vector3.Distance(marker.Position, target.Transform.Position) : 0f;
        grab.Unhighlight(hand);
        grab.Highlight(hand, GetSelectedMaterial(target));
        target.StartSelecting.Invoke(hand, grab);
        target.StopTargeting.Invoke(hand, grab);
        targetingDistanceGrabbable = null;
        StartSelect.Invoke(hand, grab);
        StopPointing();
    }

    /// <summary>
    /// Ends the selection: drops any target, stops awaiting the pull, and for a selected object unhighlights it and
    /// raises its <see cref="DistanceGrabbable.StopSelecting"/>, then <see cref="StopSelect"/>.
    /// </summary>
    public virtual void CancelSelect()
    {
        StopTargeting();
        pulling = false;
        if (selectingDistanceGrabbable is { } selected && primaryHand is { } hand && hand.Exists())
        {
            var grab = selected.grabbable;
            if (grab is not null)
            {
                grab.Unhighlight(hand);
            }

            selected.StopSelecting.Invoke(hand, grab);
            StopSelect.Invoke(hand, grab);
        }

        selectingDistanceGrabbable = null;
    }

    /// <summary>
    /// Fires the pull of the selection (nothing happens without one): <see cref="OnPull"/>, the object's
    /// <see cref="DistanceGrabbable.OnPull"/>, then an instant grab, a throw at the palm under the catch assist, or a
    /// grab that brings the object to the hand, as the object asks; the selection ends.
    /// </summary>
    public virtual void ActivatePull()
    {
        if (selectingDistanceGrabbable is not { } selected || primaryHand is not { } hand || !hand.Exists())
        {
            return;
        }

        var grab = selected.grabbable;
        OnPull.Invoke(hand, grab);
        selected.OnPull.Invoke(hand, grab);
        if (!selected.Exists() || grab is null || !grab.Exists())
        {
            CancelSelect();
            return;
        }

        if (selected.instantPull)
        {
            GrabSelected(hand, grab, GrabType.InstantGrab);
        }
        else if (selected.grabType == DistanceGrabType.Velocity)
        {
            catchAsistGrabbable = selected;
            catchAssistRoutine = StartRoutine(StartCatchAssist(selected, selectedEstimatedRadius));
            selected.SetTarget(hand.palmTransform);
            CancelSelect();
        }
        else if (selected.grabType == DistanceGrabType.Linear)
        {
            GrabSelected(hand, grab, GrabType.GrabbableToHand);
        }
        else
        {
            CancelSelect();
        }
    }

    private void GrabSelected(Hand hand, Grabbable grab, GrabType style)
    {
        if (grab.body is { } grabBody && grabBody.Exists() && !grabBody.IsKinematic)
        {
            grabBody.Velocity = Vector3.Zero;
            grabBody.AngularVelocity = Vector3.Zero;
        }

        if (hitPoint is { } point)
        {
            selectionHit = selectionHit with { Point = point.Position };
        }

        hand.Grab(selectionHit, grab, style);
        CancelSelect();
    }

    private void PointingCheck()
    {
        if (primaryHand is not { } hand || !hand.Exists())
        {
            return;
        }

        var holding = hand.holdingObj is not null;
        if (pulling && !holding)
        {
            if (useFlickPull)
            {
                FlickTest();
            }
            else
            {
                DistanceTest(hand);
            }

            return;
        }

        if (!pulling && pointing && !holding)
        {
            Point();
            return;
        }

        if (targetingDistanceGrabbable is not null)
        {
            StopTargeting();
        }
    }

    private void Point()
    {
        if (!forwardPointer.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        var origin = forwardPointer.Position;
        var forward = forwardPointer.Forward;
        var found = world.SphereCast(origin, CastRadius, forward, out hit, maxRange, layers, QueryTriggerInteraction.Ignore);
        if (!found)
        {
            StopTargeting();
        }
        else if (FindDistanceGrabbable(hit) is { } candidate && candidate != targetingDistanceGrabbable)
        {
            StartTargeting(candidate);
        }

        if (line.Exists())
        {
            line.PositionCount = 2;
            line.SetPosition(0, origin);
            line.SetPosition(1, found ? hit.Point : origin + forward * maxRange);
        }
    }

    /// <summary>The distance grabbable a hit belongs to: on the hit object, else on the owner named by a <see cref="GrabbableChild"/>.</summary>
    private static DistanceGrabbable? FindDistanceGrabbable(RaycastHit at)
    {
        if (at.Transform is not { } on || !on.Exists())
        {
            return null;
        }

        if (on.SceneObject.GetComponent<DistanceGrabbable>() is { } own)
        {
            return own;
        }

        var child = on.SceneObject.GetComponent<GrabbableChild>();
        if (child is null && at.SceneObject is { } colliderObject && colliderObject.Exists())
        {
            child = colliderObject.GetComponent<GrabbableChild>();
        }

        return child is { grabParent: { } parent } && parent.Exists() ? parent.GetComponent<DistanceGrabbable>() : null;
    }

    private void DistanceTest(Hand hand)
    {
        if (Vector3.Distance(startPullPosition, hand.Transform.LocalPosition) > pullGrabDistance)
        {
            ActivatePull();
        }
    }

    private void FlickTest()
    {
        var rotation = Transform.Rotation;
        var change = rotation * Quaternion.Inverse(lastRotation);
        lastRotation = rotation;
        var frame = Time.FrameTime;
        var speed = frame > 0f ? AngleOf(change) / frame : 0f;
        if ((speed > flickThreshold || useInstantPull) && selectingDistanceGrabbable is not null)
        {
            ActivatePull();
        }
    }

    /// <summary>The turn angle (rad, 0 to π) of a rotation.</summary>
    private static float AngleOf(Quaternion q)
    {
        var w = MathF.Min(1f, MathF.Abs(Quaternion.Normalize(q).W));
        return 2f * MathF.Acos(w);
    }
}
