using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

public partial class Grabbable
{
    /// <summary>
    /// True when <paramref name="hand"/> may grab it: the component is on, <see cref="GrabbableBase.isGrabbable"/> is
    /// set, and <see cref="handType"/> admits the hand's side.
    /// </summary>
    public bool CanGrab(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!Enabled || !isGrabbable)
        {
            return false;
        }

        return handType switch
        {
            HandType.both => true,
            HandType.right => !hand.left,
            HandType.left => hand.left,
            _ => false,
        };
    }

    /// <summary>True when at least one hand holds it.</summary>
    public bool IsHeld() => heldBy.Count > 0;

    /// <summary>The number of hands holding it (the flag does not change the count).</summary>
    public int HeldCount(bool includedJointedCount = true) => heldBy.Count;

    /// <summary>The hands holding it, in grab order.</summary>
    public List<Hand> GetHeldBy() => heldBy;

    /// <summary>A grab of it is in progress.</summary>
    public bool BeingGrabbed() => beingGrabbed;

    /// <summary>
    /// A grab by <paramref name="hand"/> starts: fires <see cref="OnBeforeGrabEvent"/>, drops the hand's highlight,
    /// marks it being grabbed and ignores collisions with the hand for its <see cref="Hand.maxGrabTime"/>.
    /// </summary>
    public virtual void OnBeforeGrab(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        _onBeforeGrabEvent.Raise(hand, this);
        if (IsDestroyed)
        {
            return;
        }

        Unhighlight(hand);
        if (!beingGrabbed && heldBy.Count == 0 && body.Exists())
        {
            lastCenterOfMassPos = body.Position;
            lastCenterOfMassRot = body.Rotation;
        }

        beingGrabbed = true;
        IgnoreHandCollision(hand.maxGrabTime, hand);
    }

    /// <summary>
    /// The grab by <paramref name="hand"/> completed (the joint exists): settles the body for holding, re-parents it
    /// when <see cref="parentOnGrab"/>, enables the contact counter, leaves a place point, lists the hand, then
    /// invokes <see cref="onGrab"/> and fires <see cref="OnGrabEvent"/>.
    /// </summary>
    public virtual void OnGrab(Hand hand) => TakeHand(hand, raiseEvents: true);

    /// <summary>The bookkeeping of <see cref="OnGrab"/>, with or without its two events (a hold restored quietly has none).</summary>
    internal void TakeHand(Hand hand, bool raiseEvents)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (lockHandOnGrab && hand.body is { } handBody)
        {
            handBody.IsKinematic = true;
        }

        if (body.Exists())
        {
            body.CollisionDetectionMode = body.IsKinematic ? CollisionDetectionMode.ContinuousSpeculative : CollisionDetectionMode.ContinuousDynamic;
            body.Interpolation = RigidBodyInterpolation.None;
            if (parentOnGrab)
            {
                var parent = hand.Transform.Parent;
                body.Transform.SetParent(parent);
                for (var i = 0; i < jointedBodies.Count; i++)
                {
                    var jointed = jointedBodies[i];
                    if (!jointed.Exists())
                    {
                        continue;
                    }

                    jointed.Transform.SetParent(parent);
                    if (jointed.GetComponent<Grabbable>() is { } carried)
                    {
                        carried.heldBodyJointed = true;
                    }
                }
            }
        }

        if (ignoreWeight)
        {
            // A single-handed object gets a fresh follower each grab; otherwise the hands share one.
            var follower = singleHandOnly ? null : GetComponent<WeightlessFollower>();
            if (!follower.Exists())
            {
                follower = SceneObject.AddComponent<WeightlessFollower>();
            }

            follower.Set(hand, this);
        }

        collisionTracker.Enabled = true;
        if (placePoint is { } point)
        {
            point.Remove(this);
        }

        if (!heldBy.Contains(hand))
        {
            heldBy.Add(hand);
        }

        if (raiseEvents)
        {
            onGrab.Invoke(hand, this);
            _onGrabEvent.Raise(hand, this);
        }

        beingGrabbed = false;
        wasForceReleased = false;
    }

    /// <summary>
    /// The release by <paramref name="hand"/> on this side, only when the hand holds it: places it when its place
    /// point takes it, breaks the hand's connection, throws it when no hand is left (the hand's throw velocity ×
    /// <see cref="throwPower"/>, and its throw angular velocity), fires <see cref="OnReleaseEvent"/>, invokes
    /// <see cref="onRelease"/>, and drops the highlight.
    /// </summary>
    public virtual void OnRelease(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!heldBy.Contains(hand))
        {
            return;
        }

        if (placePoint is { } point && point.CanPlace(this))
        {
            point.Place(this);
        }

        BreakHandConnection(hand);
        if (body.Exists() && heldBy.Count == 0 && !body.IsKinematic)
        {
            var velocity = hand.ThrowVelocity() * throwPower;
            var angular = hand.ThrowAngularVelocity();
            if (!velocity.IsNotFinite() && !angular.IsNotFinite())
            {
                body.Velocity = velocity;
                body.AngularVelocity = angular;
            }
        }

        _onReleaseEvent.Raise(hand, this);
        onRelease.Invoke(hand, this);
        Unhighlight(hand);
    }

    /// <summary>
    /// Lets go of <paramref name="hand"/> when it is listed: unlocks its body, ignores it for
    /// <see cref="ignoreReleaseTime"/>, restores collisions with <see cref="heldIgnoreColliders"/>, resets the body
    /// after the last hand, disables the contact counter and remembers the hand as <see cref="lastHeldBy"/>.
    /// </summary>
    public virtual void BreakHandConnection(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!heldBy.Remove(hand))
        {
            return;
        }

        if (lockHandOnGrab && hand.body is { } handBody)
        {
            handBody.IsKinematic = false;
        }

        if (SceneObject.ActiveInHierarchy)
        {
            IgnoreHandCollision(ignoreReleaseTime, hand);
        }

        foreach (var collider in heldIgnoreColliders)
        {
            if (collider.Exists())
            {
                hand.HandIgnoreCollider(collider, false);
            }
        }

        if (HeldCount(true) == 0)
        {
            beingGrabbed = false;
            ResetGrabbableAfterRelease();
        }

        collisionTracker.Enabled = false;
        lastHeldBy = hand;
    }

    /// <summary>Asks every holding hand, last first, to release it.</summary>
    public void HandsRelease()
    {
        for (var i = heldBy.Count - 1; i >= 0; i--)
        {
            if (i < heldBy.Count && heldBy[i].Exists())
            {
                heldBy[i].Release();
            }
        }
    }

    /// <summary>Asks <paramref name="hand"/> to release it, when it holds it.</summary>
    public void HandRelease(Hand hand)
    {
        if (hand.Exists() && heldBy.Contains(hand))
        {
            hand.Release();
        }
    }

    /// <summary>Releases it from every holding hand by force, last first (no throw).</summary>
    public void ForceHandsRelease()
    {
        for (var i = heldBy.Count - 1; i >= 0; i--)
        {
            if (i < heldBy.Count)
            {
                ForceHandRelease(heldBy[i]);
            }
        }
    }

    /// <summary>
    /// Releases it from <paramref name="hand"/> by force: marks <see cref="wasForceReleased"/> and runs the hand's
    /// full release with <see cref="throwPower"/> at 0 (so nothing is thrown), then restores the throw power.
    /// </summary>
    public void ForceHandRelease(Hand hand)
    {
        if (!hand.Exists() || !heldBy.Contains(hand))
        {
            return;
        }

        wasForceReleased = true;
        var power = throwPower;
        throwPower = 0f;
        try
        {
            hand.Release();
        }
        finally
        {
            throwPower = power;
        }
    }

    /// <summary>
    /// The joint holding it to <paramref name="hand"/> broke: stops the body, fires the joint-break pair (always, or with
    /// <see cref="pullApartBreakOnly"/> only when more than one hand holds it), releases it from the hand by force, and
    /// snaps the first hand still holding it onto its target.
    /// </summary>
    public virtual void OnHandJointBreak(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!heldBy.Contains(hand))
        {
            return;
        }

        if (body.Exists())
        {
            body.WakeUp();
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        if (!pullApartBreakOnly || HeldCount(true) > 1)
        {
            _onJointBreakEvent.Raise(hand, this);
            OnJointBreak.Invoke(hand, this);
        }

        ForceHandRelease(hand);
        if (heldBy.Count > 0 && heldBy[0] is { } remaining && remaining.Exists() && remaining.moveTo is { } target)
        {
            remaining.SetHandLocation(target.Position, remaining.Transform.Rotation);
        }
    }

    /// <summary>
    /// Puts the body back as it was before the hold: detection mode and interpolation, parent (unless carried by
    /// another grabbable), and the jointed bodies' parents. Skipped while it is being destroyed.
    /// </summary>
    private void ResetGrabbableAfterRelease()
    {
        if (beingDestroyed || !body.Exists())
        {
            return;
        }

        body.CollisionDetectionMode = detectionMode;
        body.Interpolation = startInterpolation;
        if (!heldBodyJointed && body.Transform.Parent != originalParent)
        {
            body.Transform.SetParent(originalParent.Exists() ? originalParent : null);
        }

        for (var i = 0; i < jointedBodies.Count; i++)
        {
            var jointed = jointedBodies[i];
            if (!jointed.Exists())
            {
                continue;
            }

            if (jointed.GetComponent<Grabbable>() is { } carried)
            {
                if (carried.heldBy.Count == 0)
                {
                    carried.Transform.SetParent(carried.originalParent.Exists() ? carried.originalParent : null);
                }

                carried.heldBodyJointed = false;
            }
            else if (!heldBodyJointed && i < jointedParents.Count)
            {
                var parent = jointedParents[i];
                jointed.Transform.SetParent(parent.Exists() ? parent : null);
            }
        }
    }
}
