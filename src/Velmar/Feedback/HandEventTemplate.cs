using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// A starting point for listening to a hand: one public, empty handler per code-level hand event, each named after its
/// event and subscribed to it while the component is enabled. Copy the class and fill in the handlers you need.
/// </summary>
/// <remarks>
/// The handlers are subscribed to the hand set in <see cref="hand"/> when the component is enabled and removed from
/// that same hand when it is disabled, so switching the component on and off any number of times leaves at most one
/// subscription per event. Changing <see cref="hand"/> takes effect at the next enable.
/// </remarks>
public class HandEventTemplate : Component
{
    /// <summary>The hand listened to (scene setting).</summary>
    public Hand? hand;

    private Hand? _subscribed;
    private HandGrabEvent? _beforeGrabbed, _grabbed, _beforeReleased, _released, _forcedRelease, _grabJointBreak;
    private HandGrabEvent? _highlight, _stopHighlight, _squeezed, _unsqueezed, _triggerGrab, _triggerRelease;
    private HandObjectEvent? _collisionStart, _collisionStop, _triggerStart, _triggerStop;

    /// <summary>When enabled: every handler goes onto <see cref="hand"/>'s event of the same name.</summary>
    protected override void OnEnable()
    {
        if (!hand.Exists())
        {
            return;
        }

        _subscribed = hand;
        hand.OnBeforeGrabbed += _beforeGrabbed ??= OnBeforeGrabbed;
        hand.OnGrabbed += _grabbed ??= OnGrabbed;
        hand.OnBeforeReleased += _beforeReleased ??= OnBeforeReleased;
        hand.OnReleased += _released ??= OnReleased;
        hand.OnForcedRelease += _forcedRelease ??= OnForcedRelease;
        hand.OnGrabJointBreak += _grabJointBreak ??= OnGrabJointBreak;
        hand.OnHighlight += _highlight ??= OnHighlight;
        hand.OnStopHighlight += _stopHighlight ??= OnStopHighlight;
        hand.OnSqueezed += _squeezed ??= OnSqueezed;
        hand.OnUnsqueezed += _unsqueezed ??= OnUnsqueezed;
        hand.OnTriggerGrab += _triggerGrab ??= OnTriggerGrab;
        hand.OnTriggerRelease += _triggerRelease ??= OnTriggerRelease;
        hand.OnHandCollisionStart += _collisionStart ??= OnHandCollisionStart;
        hand.OnHandCollisionStop += _collisionStop ??= OnHandCollisionStop;
        hand.OnHandTriggerStart += _triggerStart ??= OnHandTriggerStart;
        hand.OnHandTriggerStop += _triggerStop ??= OnHandTriggerStop;
    }

    /// <summary>When disabled: the same handlers come off the hand they were put on.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is not { } source)
        {
            return;
        }

        _subscribed = null;
        source.OnBeforeGrabbed -= _beforeGrabbed;
        source.OnGrabbed -= _grabbed;
        source.OnBeforeReleased -= _beforeReleased;
        source.OnReleased -= _released;
        source.OnForcedRelease -= _forcedRelease;
        source.OnGrabJointBreak -= _grabJointBreak;
        source.OnHighlight -= _highlight;
        source.OnStopHighlight -= _stopHighlight;
        source.OnSqueezed -= _squeezed;
        source.OnUnsqueezed -= _unsqueezed;
        source.OnTriggerGrab -= _triggerGrab;
        source.OnTriggerRelease -= _triggerRelease;
        source.OnHandCollisionStart -= _collisionStart;
        source.OnHandCollisionStop -= _collisionStop;
        source.OnHandTriggerStart -= _triggerStart;
        source.OnHandTriggerStop -= _triggerStop;
    }

    /// <summary>A grab of <paramref name="grabbable"/> starts.</summary>
    public virtual void OnBeforeGrabbed(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The grab completed: the holding joint exists.</summary>
    public virtual void OnGrabbed(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>A release of the held grabbable starts.</summary>
    public virtual void OnBeforeReleased(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The release finished.</summary>
    public virtual void OnReleased(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The held grabbable is being released by force (before the release events).</summary>
    public virtual void OnForcedRelease(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The holding joint broke under load.</summary>
    public virtual void OnGrabJointBreak(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>A grabbable became the hand's highlight target.</summary>
    public virtual void OnHighlight(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>A grabbable stopped being the highlight target.</summary>
    public virtual void OnStopHighlight(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>Squeeze went on (the held grabbable, possibly none).</summary>
    public virtual void OnSqueezed(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>Squeeze went off (the held grabbable, possibly none).</summary>
    public virtual void OnUnsqueezed(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The grab input was pressed (grabbable none).</summary>
    public virtual void OnTriggerGrab(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The release input was given (grabbable none).</summary>
    public virtual void OnTriggerRelease(Hand hand, Grabbable? grabbable)
    {
    }

    /// <summary>The hand's first contact with <paramref name="other"/> began.</summary>
    public virtual void OnHandCollisionStart(Hand hand, SceneObject other)
    {
    }

    /// <summary>The hand's last contact with <paramref name="other"/> ended.</summary>
    public virtual void OnHandCollisionStop(Hand hand, SceneObject other)
    {
    }

    /// <summary>The hand entered the first trigger volume of <paramref name="other"/>.</summary>
    public virtual void OnHandTriggerStart(Hand hand, SceneObject other)
    {
    }

    /// <summary>The hand left the last trigger volume of <paramref name="other"/>.</summary>
    public virtual void OnHandTriggerStop(Hand hand, SceneObject other)
    {
    }
}
