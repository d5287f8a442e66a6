using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Makes a solid object report when a hand starts and stops touching it (physical contact, not a trigger volume). The
/// hand drives it: its first contact with the object calls <see cref="Touch"/>, its last one ending calls
/// <see cref="Untouch"/>. Each report goes to the code-level event (<see cref="HandStartTouchEvent"/>,
/// <see cref="HandStopTouchEvent"/>) and, through a forwarder subscribed while enabled, to the scene event
/// (<see cref="HandStartTouch"/>, <see cref="HandStopTouch"/>).
/// </summary>
public class HandTouchEvent : Component, IHandTouchable
{
    /// <summary>Only the first listed hand's end of touch is reported (every start is).</summary>
    public bool oneHanded = true;

    /// <summary>Which hands are accepted; <see cref="HandType.none"/> ignores all.</summary>
    public HandType handType = HandType.both;

    /// <summary>Scene event: a hand started touching.</summary>
    public SceneHandEvent HandStartTouch = new();

    /// <summary>Scene event: a hand stopped touching.</summary>
    public SceneHandEvent HandStopTouch = new();

    /// <summary>Hands touching, in order of first touch; a new empty list each time the component is enabled.</summary>
    public List<Hand> hands = [];

    private readonly EventList<HandEvent> _start = new();
    private readonly EventList<HandEvent> _stop = new();
    private HandEvent? _forwardStart, _forwardStop;

    /// <summary>Code-level report: a hand started touching.</summary>
    public event HandEvent HandStartTouchEvent { add => _start.Add(value); remove => _start.Remove(value); }

    /// <summary>Code-level report: a hand stopped touching.</summary>
    public event HandEvent HandStopTouchEvent { add => _stop.Add(value); remove => _stop.Remove(value); }

    /// <summary>When enabled: a new empty hand list and the two forwarders to the scene events.</summary>
    protected override void OnEnable()
    {
        hands = [];
        _start.Add(_forwardStart ??= h => HandStartTouch.Invoke(h));
        _stop.Add(_forwardStop ??= h => HandStopTouch.Invoke(h));
    }

    /// <summary>When disabled: the forwarders go.</summary>
    protected override void OnDisable()
    {
        _start.Remove(_forwardStart);
        _stop.Remove(_forwardStop);
    }

    /// <summary>The hand's first contact began: a hand not yet listed is reported, then listed (in one-handed mode too).</summary>
    public virtual void Touch(Hand hand)
    {
        if (!Accepts(hand) || hands.Contains(hand))
        {
            return;
        }

        _start.Raise(static (handler, h) => handler(h), hand);
        hands.Add(hand);
    }

    /// <summary>
    /// The hand's last contact ended: reported when two-handed or when it is the first listed hand, then unlisted (the
    /// next hand becomes first and its own end will be reported).
    /// </summary>
    public virtual void Untouch(Hand hand)
    {
        if (!Accepts(hand) || !hands.Contains(hand))
        {
            return;
        }

        if (!oneHanded || hands[0] == hand)
        {
            _stop.Raise(static (handler, h) => handler(h), hand);
        }

        hands.Remove(hand);
    }

    private bool Accepts(Hand hand) => hand is not null && Enabled && !IsDestroyed && HandTriggerAreaEvents.PassesSide(handType, hand);
}
