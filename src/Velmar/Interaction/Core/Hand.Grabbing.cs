using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>Where the hand's haptic pulses go (its side's input link); none means pulses are dropped.</summary>
    public IHandHaptics? hapticLink;

    /// <summary>The grab input with the hand's own <see cref="grabType"/>.</summary>
    public void Grab() => Grab(grabType);

    /// <summary>
    /// The grab input: fires <see cref="OnTriggerGrab"/>, tells every trigger area the hand is in, then grabs the
    /// highlighted grabbable, or the closest one the palm finds now; while holding a grab-locked object its
    /// <see cref="GrabLock.OnGrabPressed"/> is invoked instead.
    /// </summary>
    public virtual void Grab(GrabType grabType)
    {
        _onTriggerGrab.Raise(this, null);
        ForEachArea(static (area, hand) => area.Grab(hand));
        if (holdingObj is { } held && held.GetComponent<GrabLock>() is { } grabLock)
        {
            grabLock.OnGrabPressed.Invoke();
            return;
        }

        if (grabRoutine.IsRunning || holdingObj is not null)
        {
            return;
        }

        if (usingHighlight && lookingAtObj is { } highlighted)
        {
            StartGrab(GetHighlightHit(), highlighted, StyleFor(highlighted, grabType));
            return;
        }

        var reach = HandClosestHit(out var hit, out var found, reachDistance, ~handLayers, null);
        if (reach != Vector3.Zero && found is not null)
        {
            StartGrab(hit, found, StyleFor(found, grabType));
        }
    }

    /// <summary>
    /// Grabs a known grabbable at a known hit (distance grabbing): only when its body is dynamic and unconstrained, no
    /// grab runs, nothing is held and the hand may grab it.
    /// </summary>
    public virtual void Grab(RaycastHit hit, Grabbable grab, GrabType grabType = GrabType.InstantGrab)
    {
        ArgumentNullException.ThrowIfNull(grab);
        if (grab.body is not { } grabBody || !grabBody.Exists() || grabBody.IsKinematic || grabBody.Constraints != RigidBodyConstraints.None)
        {
            return;
        }

        if (!grabRoutine.IsRunning && holdingObj is null && CanGrab(grab))
        {
            StartGrab(hit, grab, grabType);
        }
    }

    /// <summary>How far (m) in front of the palm <see cref="TryGrab"/> leaves the surface it found, before the grab fits the palm onto it.</summary>
    public const float TryGrabSurfaceGap = 0.01f;

    /// <summary>
    /// Brings a grabbable into the palm and grabs it at once (distance grabbing): its body is put
    /// <see cref="HandBase.reachDistance"/> in front of the palm, its surface is found with a wide cast from behind the
    /// palm (up to three attempts) and brought to just in front of the palm, and it is grabbed there with
    /// <see cref="GrabType.InstantGrab"/>. Only when no grab runs, nothing is held and the hand may grab it; a grabbable
    /// whose surface is not found stays in front of the palm on its own layer, not grabbed.
    /// </summary>
    public virtual void TryGrab(Grabbable grab)
    {
        ArgumentNullException.ThrowIfNull(grab);
        if (grabRoutine.IsRunning || holdingObj is not null || !CanGrab(grab) || !palmTransform.Exists()
            || grab.body is not { } grabBody || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        var palm = palmTransform;
        grabBody.Position = palm.Position + palm.Forward * reachDistance;
        var layerNode = grabBody.Transform;
        var oldLayer = layerNode.SceneObject.Layer;
        var grabbingLayer = Scene.Layers.NameToLayer(grabbingLayerName);
        var mask = grabbingLayer >= 0 ? LayerMask.Of(grabbingLayer) : LayerMask.Of(oldLayer);
        if (grabbingLayer >= 0)
        {
            grab.SetLayerRecursive(layerNode, oldLayer, grabbingLayer);
        }

        var layerRestored = grabbingLayer < 0;
        RaycastHit? surface = null;
        for (var attempt = 0; attempt < 3 && !grabRoutine.IsRunning && holdingObj is null && grab.Exists(); attempt++)
        {
            var toCentre = grabBody.WorldCenterOfMass - palm.Position;
            var u = toCentre.NormalizedOrZero();
            if (u == Vector3.Zero)
            {
                u = palm.Forward;
            }

            if (!world.SphereCast(palm.Position - u * sphereCastRadius * 10f, 3f * sphereCastRadius, u, out var hit,
                    2f * toCentre.Length() + 10f * sphereCastRadius, mask, QueryTriggerInteraction.Ignore))
            {
                continue;
            }

            // The surface the cast met is brought to just in front of the palm, so the palm search meets it next.
            surface = hit;
            grabBody.Position += palm.Position + u * TryGrabSurfaceGap - hit.Point;
            if (HandClosestHit(out var closest, out var found, 2f * reachDistance, mask, null) != Vector3.Zero && found is not null)
            {
                RestoreLayer(grab, layerNode, grabbingLayer, oldLayer, ref layerRestored);
                ZeroVelocities(found.body);
                StartGrab(closest, found, GrabType.InstantGrab);
                break;
            }
        }

        RestoreLayer(grab, layerNode, grabbingLayer, oldLayer, ref layerRestored);
        if (surface is { } last && !grabRoutine.IsRunning && holdingObj is null && grab.Exists())
        {
            Grab(last, grab, GrabType.InstantGrab);
        }
    }

    private static void RestoreLayer(Grabbable grab, Transform node, int grabbingLayer, int oldLayer, ref bool restored)
    {
        if (!restored && grab.Exists() && node.Exists())
        {
            grab.SetLayerRecursive(node, grabbingLayer, oldLayer);
        }

        restored = true;
    }

    /// <summary>
    /// The release input: fires <see cref="OnTriggerRelease"/> and tells every trigger area; a grab-locked object
    /// stays unless it is being released by force; otherwise the release events fire in order
    /// (<see cref="OnBeforeReleased"/>, the grabbable's release, <see cref="OnHeldConnectionBreak"/>,
    /// <see cref="OnReleased"/>) and the hand breaks its side of the connection.
    /// </summary>
    public virtual void Release()
    {
        _onTriggerRelease.Raise(this, null);
        ForEachArea(static (area, hand) => area.Release(hand));
        var held = holdingObj;
        if (held is not null && held.GetComponent<GrabLock>() is not null && !held.wasForceReleased)
        {
            return;
        }

        if (held is not null)
        {
            _onBeforeReleased.Raise(this, held);
            held.OnRelease(this);
            _onHeldConnectionBreak.Raise(this, held);
            _onReleased.Raise(this, held);
            ignoreMoveFrame = true;
        }

        BreakGrabConnection();
    }

    /// <summary>Releases the held grabbable by force: <see cref="OnForcedRelease"/>, then the full release with no throw.</summary>
    public virtual void ForceReleaseGrab()
    {
        if (holdingObj is { } held)
        {
            _onForcedRelease.Raise(this, held);
            held.ForceHandRelease(this);
        }
    }

    /// <summary>Releases a grab-locked object: the same as <see cref="ForceReleaseGrab"/>.</summary>
    public void ReleaseGrabLock() => ForceReleaseGrab();

    /// <summary>Squeeze on: <see cref="OnSqueezed"/>, the held grabbable's squeeze, the trigger areas.</summary>
    public virtual void Squeeze()
    {
        var held = holdingObj;
        _onSqueezed.Raise(this, held);
        held?.OnSqueeze(this);
        ForEachArea(static (area, hand) => area.Squeeze(hand));
        squeezing = true;
    }

    /// <summary>Squeeze off: the flag first, then <see cref="OnUnsqueezed"/>, the held grabbable's unsqueeze, the trigger areas.</summary>
    public virtual void Unsqueeze()
    {
        squeezing = false;
        var held = holdingObj;
        _onUnsqueezed.Raise(this, held);
        held?.OnUnsqueeze(this);
        ForEachArea(static (area, hand) => area.Unsqueeze(hand));
    }

    /// <summary>True while squeeze is on.</summary>
    public bool IsSqueezing() => squeezing;

    /// <summary>Stores the trigger axis value.</summary>
    public void SetGrip(float grip) => triggerPoint = grip;

    /// <summary>The stored trigger axis value.</summary>
    public float GetTriggerAxis() => triggerPoint;

    /// <summary>The held grabbable, or none.</summary>
    public Grabbable? GetHeldGrabbable() => holdingObj;

    /// <summary>The held grabbable, or none.</summary>
    public Grabbable? GetHeld() => holdingObj;

    /// <summary>True while a grab routine runs.</summary>
    public bool IsGrabbing() => grabbing;

    /// <summary>The throw velocity of the held object (world, m/s), from the velocity history.</summary>
    public Vector3 ThrowVelocity() => velocityTracker?.ThrowVelocity() ?? Vector3.Zero;

    /// <summary>The throw angular velocity of the held object (world, rad/s), from the velocity history.</summary>
    public Vector3 ThrowAngularVelocity() => velocityTracker?.ThrowAngularVelocity() ?? Vector3.Zero;

    /// <summary>A haptic pulse of 0.05 s at amplitude 0.5.</summary>
    public void PlayHapticVibration() => PlayHapticVibration(0.05f, 0.5f);

    /// <summary>A haptic pulse of <paramref name="duration"/> seconds at amplitude 0.5.</summary>
    public void PlayHapticVibration(float duration) => PlayHapticVibration(duration, 0.5f);

    /// <summary>A haptic pulse of <paramref name="duration"/> seconds at <paramref name="amp"/>, frequency 10, through <see cref="hapticLink"/>.</summary>
    public void PlayHapticVibration(float duration, float amp) => hapticLink?.TryHapticImpulse(duration, amp, 10f);

    /// <summary>
    /// The grab animation time (s): from <see cref="minGrabTime"/> at the palm's surface to <see cref="maxGrabTime"/>
    /// at full reach, longer for a fast object and shorter for a fast target, within [0, <see cref="maxGrabTime"/>].
    /// </summary>
    public float GetGrabTime()
    {
        var t = reachDistance > 0f ? Math.Clamp(startGrabDist / reachDistance, 0f, 1f) : 1f;
        var step = Time.PhysicsStepLength;
        var objectSpeed = holdingObj is { } held ? held.GetVelocity().Length() : 0f;
        var time = minGrabTime + (maxGrabTime - minGrabTime) * t + 2f * objectSpeed * step - followVel.Length() * step;
        return Math.Clamp(time, 0f, maxGrabTime);
    }

    /// <summary>The highlight hit, with its point and normal taken from <see cref="HandBase.grabPoint"/>.</summary>
    public RaycastHit GetHighlightHit() => grabPoint is { } grip
        ? highlightHit with { Point = grip.Position, Normal = grip.Up }
        : highlightHit;

    /// <summary>The grabbable's closest saved pose this hand may use, or none.</summary>
    public GrabbablePose? GetGrabPose(Transform? from, Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        return grabbable.GetSavedPose(out var combiner) && combiner!.CanSetPose(this) ? combiner.GetClosestPose(this) : null;
    }

    /// <summary>
    /// With saved poses this hand may use: the closest one and the grabbable's node, true; otherwise none and
    /// <paramref name="from"/>, false.
    /// </summary>
    public bool GetCurrentHeldGrabPose(Transform? from, Grabbable grabbable, out GrabbablePose? pose, out Transform? relativeTo)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (grabbable.GetSavedPose(out var combiner) && combiner!.CanSetPose(this))
        {
            pose = combiner.GetClosestPose(this);
            relativeTo = grabbable.Transform;
            return true;
        }

        pose = null;
        relativeTo = from;
        return false;
    }

    /// <summary>
    /// Breaks the hand's side of a hold: a squeeze is lifted on the grabbable's side, fingers keep their last hit bend,
    /// the grabbable lets go of the hand, and the hand forgets it; then in every case the velocity history pauses for
    /// <see cref="HandBase.throwVelocityExpireTime"/>, the grab state and offsets reset, a running grab stops, and the
    /// holding joint is destroyed. The flag does not change these steps.
    /// </summary>
    public virtual void BreakGrabConnection(bool callEvent = true)
    {
        // A grab routine still running is no longer the hand's: it ends at its next step.
        _grabToken++;
        var held = holdingObj;
        var routineRunning = _grabRoutine.IsRunning;
        var wasGrabbing = grabbing || routineRunning;
        if (held is not null)
        {
            if (squeezing)
            {
                held.OnUnsqueeze(this);
            }

            if (routineRunning || grabbing)
            {
                ZeroVelocities(held.body);
            }

            foreach (var finger in fingers)
            {
                if (finger.Exists())
                {
                    finger.SetCurrentFingerBend(finger.GetLastHitBend());
                }
            }

            if (held.ignoreReleaseTime == 0f && held.Exists())
            {
                var start = held.Transform.TransformPoint(startHandGrabPosition);
                Transform.Position = start;
                if (body is { } handBody)
                {
                    handBody.Position = start;
                }
            }

            held.BreakHandConnection(this);
            lastHoldingObj = held;
            holdingObj = null;
        }

        velocityTracker?.Disable(throwVelocityExpireTime);
        grabbed = false;
        grabPose = null;
        lookingAtObj = null;
        grabPositionOffset = Vector3.Zero;
        grabRotationOffset = Quaternion.Identity;
        if (routineRunning)
        {
            // A release over a running grab ends it; the routine would otherwise finish a grab of nothing.
            var routine = _grabRoutine;
            _grabRoutine = default;
            StopRoutine(routine);
            grabbing = false;
        }

        _grabRoutine = default;
        if (heldJoint is not null)
        {
            if (heldJoint.Exists())
            {
                Scene.Destroy(heldJoint);
            }

            heldJoint = null;
        }

        if (wasGrabbing)
        {
            EndGrabUnderWay();
        }
    }

    /// <summary>
    /// Restores a hold without the grab routine: places the hand at <paramref name="handPos"/> /
    /// <paramref name="handRot"/> and the grabbable at <paramref name="grabPos"/> / <paramref name="grabRot"/> (world),
    /// takes its saved pose when one fits this hand, and connects them with the holding joint; with
    /// <paramref name="executeGrabEvents"/> the grab pairs fire around the work (the joint stands before the events
    /// after). A grabbable destroyed or released by a listener leaves both free.
    /// </summary>
    public virtual void CreateGrabConnection(Grabbable grab, Vector3 handPos, Quaternion handRot, Vector3 grabPos, Quaternion grabRot, bool executeGrabEvents = false)
    {
        ArgumentNullException.ThrowIfNull(grab);
        if (grabRoutine.IsRunning)
        {
            grabRoutine = default;
        }

        var token = ++_grabToken;
        if (executeGrabEvents)
        {
            _onBeforeGrabbed.Raise(this, grab);
            if (token != _grabToken || !grab.Exists())
            {
                return;
            }

            grab.OnBeforeGrab(this);
            if (token != _grabToken || !grab.Exists())
            {
                if (grab.Exists())
                {
                    grab.beingGrabbed = false;
                }

                return;
            }
        }

        Transform.SetPositionAndRotation(handPos, handRot);
        grab.Transform.SetPositionAndRotation(grabPos, grabRot);
        if (grabPoint is { } grip)
        {
            grip.SetParent(grab.Transform);
            grip.SetPositionAndRotation(handPos, handRot);
        }

        holdingObj = grab;
        if (grabPosition is { } grabbedAt)
        {
            grabbedAt.SetPositionAndRotation(grab.Transform.Position, grab.Transform.Rotation);
        }

        if (grab.grabType != HandGrabType.GrabbableToHand && grabType != GrabType.GrabbableToHand)
        {
            RecordGrabOffsets();
        }

        if (GetGrabPose(null, grab) is { } pose)
        {
            grabPose = pose;
            pose.SetHandPose(this);
        }

        CreateJoint(grab, HoldingBreakForce(grab), float.PositiveInfinity);
        grabbed = true;
        if (executeGrabEvents)
        {
            _onGrabbed.Raise(this, grab);
            if (token != _grabToken)
            {
                return;
            }

            if (!grab.Exists())
            {
                BreakGrabConnection();
                return;
            }

            grab.OnGrab(this);
        }
        else if (!grab.heldBy.Contains(this))
        {
            // Without the events the grabbable still has to know its hand, or the hold would be one-sided.
            grab.TakeHand(this, raiseEvents: false);
        }
    }

    /// <summary>
    /// Applies <paramref name="pose"/> relative to <paramref name="grabbable"/> (the hand moves onto it and its fingers
    /// take the pose); with <paramref name="createJoint"/> the hand also takes hold of it where it now sits (the joint,
    /// then <see cref="OnGrabbed"/> and the grabbable's grab) and snaps, with the object, onto its target. A pose made
    /// for another hand (too few finger nodes) is skipped and reported once; nothing is held then.
    /// </summary>
    public virtual void SetHeldPose(HandPoseData pose, Grabbable grabbable, bool createJoint = true)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (!pose.Fits(this))
        {
            pose.SetFingerPose(this, grabbable.Transform);
            return;
        }

        pose.SetPose(this, grabbable.Transform);
        if (!createJoint || !grabbable.Exists())
        {
            return;
        }

        if (grabRoutine.IsRunning)
        {
            grabRoutine = default;
        }

        var token = ++_grabToken;
        holdingObj = grabbable;
        _onBeforeGrabbed.Raise(this, grabbable);
        if (token != _grabToken || !grabbable.Exists())
        {
            BreakGrabConnection();
            return;
        }

        CreateJoint(grabbable, HoldingBreakForce(grabbable), float.PositiveInfinity);
        if (grabPoint is { } grip)
        {
            grip.SetParent(grabbable.Transform);
            grip.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }

        if (grabPosition is { } grabbedAt)
        {
            grabbedAt.SetPositionAndRotation(grabbable.Transform.Position, grabbable.Transform.Rotation);
        }

        _onGrabbed.Raise(this, grabbable);
        if (token != _grabToken)
        {
            return;
        }

        if (!grabbable.Exists())
        {
            BreakGrabConnection();
            return;
        }

        grabbable.OnGrab(this);
        if (token != _grabToken)
        {
            return;
        }

        if (grabbable.parentOnGrab && moveTo is { } target)
        {
            SetMoveTo();
            SetHandLocation(target.Position, target.Rotation);
        }
        else
        {
            RecordGrabOffsets();
        }

        grabbed = true;
    }

    /// <summary>Removes <paramref name="area"/> after calling its exit for this hand; true when it was listed.</summary>
    public bool RemoveHandTriggerArea(IHandTriggerArea area)
    {
        ArgumentNullException.ThrowIfNull(area);
        area.Exit(this);
        return triggerEventAreas.Remove(area);
    }

    /// <summary>The holding joint's break force: the grabbable's at 60 steps per second, scaled by the step rate.</summary>
    private float HoldingBreakForce(Grabbable grab) => grab.jointBreakForce * (1f / Time.UnscaledPhysicsStepLength) / 60f;

    private void RecordGrabOffsets()
    {
        if (!follow.Exists())
        {
            return;
        }

        grabPositionOffset = Transform.Position - follow.Position;
        grabRotationOffset = Quaternion.Normalize(Quaternion.Inverse(follow.Rotation) * Transform.Rotation);
    }

    /// <summary>The joint broke: it is forgotten, the object slowed, <see cref="OnGrabJointBreak"/> fired and the grabbable told.</summary>
    private void HandleJointBreak(float breakForce)
    {
        if (heldJoint is not null)
        {
            if (heldJoint.Exists())
            {
                Scene.Destroy(heldJoint);
            }

            heldJoint = null;
        }

        if (holdingObj is not { } held)
        {
            return;
        }

        if (held.body is { } heldBody && heldBody.Exists() && !heldBody.IsKinematic)
        {
            heldBody.Velocity /= 100f;
            heldBody.AngularVelocity /= 100f;
        }

        _onGrabJointBreak.Raise(this, held);
        held.OnHandJointBreak(this);
    }

    private void ForEachArea(Action<IHandTriggerArea, Hand> action)
    {
        if (triggerEventAreas.Count == 0)
        {
            return;
        }

        // Over a snapshot: an area may leave the list from its own handler.
        foreach (var area in triggerEventAreas.ToArray())
        {
            if (area is not EngineObject engineObject || engineObject.Exists())
            {
                action(area, this);
            }
        }
    }
}
