using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    /// <summary>The right hand last registered (the hand check re-registers a replaced <see cref="handRight"/>).</summary>
    public Hand? lastRightHand;

    /// <summary>The left hand last registered (the hand check re-registers a replaced <see cref="handLeft"/>).</summary>
    public Hand? lastLeftHand;

    private HandGrabEvent? _onGrab;
    private HandGrabEvent? _onRelease;
    private HandGrabEvent? _onStartClimb;
    private HandGrabEvent? _onEndClimb;
    private HandGrabEvent? _onStartGrabPush;
    private HandGrabEvent? _onEndGrabPush;
    private HandObjectEvent? _onStartPush;
    private HandObjectEvent? _onStopPush;

    // The handlers are made once, so registering and removing them allocates nothing and removes what was added.
    private void MakeHandHandlers()
    {
        if (_onGrab is not null)
        {
            return;
        }

        _onGrab = OnHandGrabbed;
        _onRelease = OnHandReleased;
        _onStartClimb = (hand, grab) => StartClimb(hand, grab);
        _onEndClimb = (hand, grab) => EndClimb(hand, grab);
        _onStartGrabPush = (hand, grab) => StartGrabPush(hand, grab);
        _onEndGrabPush = (hand, grab) => EndGrabPush(hand, grab);
        _onStartPush = (hand, other) => StartPush(hand, other);
        _onStopPush = (hand, other) => StopPush(hand, other);
    }

    /// <summary>
    /// Registers the body's handlers on <paramref name="hand"/>, in this order: grab and release (always), the climb
    /// pair (with <see cref="allowClimbing"/>), the grab-push pair and the contact-push pair (with
    /// <see cref="allowBodyPushing"/>). A hand carries one registration of each handler however often it is called.
    /// </summary>
    protected void RegisterHand(Hand? hand)
    {
        if (!hand.Exists())
        {
            return;
        }

        MakeHandHandlers();
        UnregisterHand(hand);
        hand.OnGrabbed += _onGrab;
        hand.OnReleased += _onRelease;
        if (allowClimbing)
        {
            hand.OnGrabbed += _onStartClimb;
            hand.OnReleased += _onEndClimb;
        }

        if (allowBodyPushing)
        {
            hand.OnGrabbed += _onStartGrabPush;
            hand.OnReleased += _onEndGrabPush;
            hand.OnHandCollisionStart += _onStartPush;
            hand.OnHandCollisionStop += _onStopPush;
        }
    }

    /// <summary>Removes every handler of the body from <paramref name="hand"/> (those it does not carry are skipped).</summary>
    protected void UnregisterHand(Hand? hand)
    {
        if (hand is null || _onGrab is null)
        {
            return;
        }

        hand.OnGrabbed -= _onGrab;
        hand.OnReleased -= _onRelease;
        hand.OnGrabbed -= _onStartClimb;
        hand.OnReleased -= _onEndClimb;
        hand.OnGrabbed -= _onStartGrabPush;
        hand.OnReleased -= _onEndGrabPush;
        hand.OnHandCollisionStart -= _onStartPush;
        hand.OnHandCollisionStop -= _onStopPush;
    }

    // When the body is enabled: the right hand, then the left; both count as seen.
    private void RegisterHands()
    {
        RegisterHand(handRight);
        RegisterHand(handLeft);
        lastRightHand = handRight;
        lastLeftHand = handLeft;
    }

    // When the body is disabled: the handlers go, and so does whatever each hand was climbing or pushing.
    private void UnregisterHands()
    {
        foreach (var hand in (ReadOnlySpan<Hand?>)[handRight, handLeft])
        {
            UnregisterHand(hand);
            if (hand is null)
            {
                continue;
            }

            if (allowClimbing)
            {
                climbing.Remove(hand);
            }

            if (allowBodyPushing)
            {
                PushMap(hand).Clear();
                PushCount(hand).Clear();
            }
        }
    }

    /// <summary>
    /// First in every physics step: a hand put in <see cref="handLeft"/> or <see cref="handRight"/> since the last
    /// check is registered and remembered. The replaced hand keeps its registrations.
    /// </summary>
    protected void CheckHands()
    {
        if (handLeft != lastLeftHand)
        {
            RegisterHand(handLeft);
            lastLeftHand = handLeft;
        }

        if (handRight != lastRightHand)
        {
            RegisterHand(handRight);
            lastRightHand = handRight;
        }
    }

    // A held object stops colliding with the body's capsule and head sphere, so holding it never pushes the body.
    private void OnHandGrabbed(Hand hand, Grabbable? grab)
    {
        if (!grab.Exists())
        {
            return;
        }

        IgnoreBody(grab, true);
    }

    // A released object collides with the body again, and a parented one takes half the body's velocity with it.
    private void OnHandReleased(Hand hand, Grabbable? grab)
    {
        if (grab is null)
        {
            return;
        }

        if (!grab.Exists())
        {
            return;
        }

        IgnoreBody(grab, false);
        if (grab.parentOnGrab && grab.body.Exists() && body.Exists())
        {
            grab.body.Velocity += body.Velocity * 0.5f;
        }
    }

    private void IgnoreBody(Grabbable grab, bool ignore)
    {
        if (bodyCapsule.Exists())
        {
            grab.IgnoreColliders(bodyCapsule, ignore);
        }

        if (headPhysicsFollower.Exists() && (headPhysicsFollower.headCollider.Exists() ? headPhysicsFollower.headCollider : headPhysicsFollower.GetComponent<SphereCollider>()) is { } head)
        {
            grab.IgnoreColliders(head, ignore);
        }
    }
}
