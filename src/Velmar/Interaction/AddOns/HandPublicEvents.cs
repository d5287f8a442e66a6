using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.AddOns;

/// <summary>Forwards a hand's code events to scene lists with the same hand and grabbable, while enabled.</summary>
public class HandPublicEvents : Component
{
    /// <summary>Scene setting (required): the hand listened to.</summary>
    public Hand? hand;

    /// <summary>Forwarded from <see cref="Hand.OnBeforeGrabbed"/>.</summary>
    public SceneHandGrabEvent OnBeforeGrab = new();

    /// <summary>Forwarded from <see cref="Hand.OnGrabbed"/>.</summary>
    public SceneHandGrabEvent OnGrab = new();

    /// <summary>Forwarded from <see cref="Hand.OnReleased"/>.</summary>
    public SceneHandGrabEvent OnRelease = new();

    /// <summary>Forwarded from <see cref="Hand.OnForcedRelease"/>.</summary>
    public SceneHandGrabEvent OnForceRelease = new();

    /// <summary>Forwarded from <see cref="Hand.OnSqueezed"/>.</summary>
    public SceneHandGrabEvent OnSqueeze = new();

    /// <summary>Forwarded from <see cref="Hand.OnUnsqueezed"/>.</summary>
    public SceneHandGrabEvent OnUnsqueeze = new();

    /// <summary>Forwarded from <see cref="Hand.OnHighlight"/>.</summary>
    public SceneHandGrabEvent OnHighlight = new();

    /// <summary>Forwarded from <see cref="Hand.OnStopHighlight"/>.</summary>
    public SceneHandGrabEvent OnStopHighlight = new();

    private Hand? _subscribed;

    /// <summary>Enabled: subscribes the eight forwarders.</summary>
    protected override void OnEnable()
    {
        if (!hand.Exists())
        {
            return;
        }

        _subscribed = hand;
        hand.OnBeforeGrabbed += BeforeGrab;
        hand.OnGrabbed += Grab;
        hand.OnReleased += Release;
        hand.OnForcedRelease += ForceRelease;
        hand.OnSqueezed += Squeeze;
        hand.OnUnsqueezed += Unsqueeze;
        hand.OnHighlight += Highlight;
        hand.OnStopHighlight += StopHighlight;
    }

    /// <summary>Disabled: removes all eight from the hand they were added to.</summary>
    protected override void OnDisable()
    {
        if (!_subscribed.Exists())
        {
            return;
        }

        _subscribed.OnBeforeGrabbed -= BeforeGrab;
        _subscribed.OnGrabbed -= Grab;
        _subscribed.OnReleased -= Release;
        _subscribed.OnForcedRelease -= ForceRelease;
        _subscribed.OnSqueezed -= Squeeze;
        _subscribed.OnUnsqueezed -= Unsqueeze;
        _subscribed.OnHighlight -= Highlight;
        _subscribed.OnStopHighlight -= StopHighlight;
        _subscribed = null;
    }

    private void BeforeGrab(Hand h, Grabbable? g) => OnBeforeGrab.Invoke(h, g);

    private void Grab(Hand h, Grabbable? g) => OnGrab.Invoke(h, g);

    private void Release(Hand h, Grabbable? g) => OnRelease.Invoke(h, g);

    private void ForceRelease(Hand h, Grabbable? g) => OnForceRelease.Invoke(h, g);

    private void Squeeze(Hand h, Grabbable? g) => OnSqueeze.Invoke(h, g);

    private void Unsqueeze(Hand h, Grabbable? g) => OnUnsqueeze.Invoke(h, g);

    private void Highlight(Hand h, Grabbable? g) => OnHighlight.Invoke(h, g);

    private void StopHighlight(Hand h, Grabbable? g) => OnStopHighlight.Invoke(h, g);
}
