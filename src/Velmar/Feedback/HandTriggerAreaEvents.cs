using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Makes a trigger volume hand-aware: reports a hand entering and leaving it, and a hand inside pressing or letting go
/// of its grab or squeeze input, whether or not the hand holds anything. The area detects nothing itself: the hand
/// lists the areas it is in and calls <see cref="Enter"/>, <see cref="Exit"/>, <see cref="Grab"/>,
/// <see cref="Release"/>, <see cref="Squeeze"/> and <see cref="Unsqueeze"/>.
/// </summary>
/// <remarks>
/// Each report goes out twice: the code-level event (<see cref="HandEnterEvent"/> …) and, through a forwarder this
/// component subscribes to it while enabled, the matching scene event (<see cref="HandEnter"/> …). The one exception is
/// the one-handed exit of the counted hand, which invokes <see cref="HandExit"/> only. In one-handed mode (the default)
/// only the first listed hand counts. An object without a trigger collider is reported once ("VELMAR: "): no hand can
/// ever enter it.
/// </remarks>
public class HandTriggerAreaEvents : Component, IHandTriggerArea
{
    /// <summary>Only the first listed hand counts.</summary>
    public bool oneHanded = true;

    /// <summary>Which hands the area accepts; <see cref="HandType.none"/> ignores every hand.</summary>
    public HandType handType = HandType.both;

    /// <summary>A counted hand leaving while the area is grabbing also reports a release.</summary>
    public bool exitTriggerRelease = true;

    /// <summary>A counted hand leaving while the area is squeezing also reports an unsqueeze.</summary>
    public bool exitTriggerUnsqueeze = true;

    /// <summary>Scene event: a hand entered (the counted one, in one-handed mode).</summary>
    public SceneHandEvent HandEnter = new();

    /// <summary>Scene event: a hand left.</summary>
    public SceneHandEvent HandExit = new();

    /// <summary>Scene event: a hand inside pressed its grab input.</summary>
    public SceneHandEvent HandGrab = new();

    /// <summary>Scene event: the grabbed state ended.</summary>
    public SceneHandEvent HandRelease = new();

    /// <summary>Scene event: a hand inside squeezed.</summary>
    public SceneHandEvent HandSqueeze = new();

    /// <summary>Scene event: the squeezed state ended.</summary>
    public SceneHandEvent HandUnsqueeze = new();

    /// <summary>Hands inside the area, in order of entry; a new empty list each time the component is enabled.</summary>
    public List<Hand> hands = [];

    /// <summary>The area is in the grabbed state (one flag for the whole area).</summary>
    public bool grabbing;

    /// <summary>The area is in the squeezed state (one flag for the whole area).</summary>
    public bool squeezing;

    private readonly EventList<HandEvent> _enter = new();
    private readonly EventList<HandEvent> _exit = new();
    private readonly EventList<HandEvent> _grab = new();
    private readonly EventList<HandEvent> _release = new();
    private readonly EventList<HandEvent> _squeeze = new();
    private readonly EventList<HandEvent> _unsqueeze = new();
    private HandEvent? _forwardEnter, _forwardExit, _forwardGrab, _forwardRelease, _forwardSqueeze, _forwardUnsqueeze;
    private readonly List<Hand> _pass = [];

    /// <summary>Code-level report: a hand entered.</summary>
    public event HandEvent HandEnterEvent { add => _enter.Add(value); remove => _enter.Remove(value); }

    /// <summary>Code-level report: a hand left (not raised for the counted hand's exit in one-handed mode).</summary>
    public event HandEvent HandExitEvent { add => _exit.Add(value); remove => _exit.Remove(value); }

    /// <summary>Code-level report: a hand inside pressed its grab input and the area became grabbed.</summary>
    public event HandEvent HandGrabEvent { add => _grab.Add(value); remove => _grab.Remove(value); }

    /// <summary>Code-level report: the grabbed state ended.</summary>
    public event HandEvent HandReleaseEvent { add => _release.Add(value); remove => _release.Remove(value); }

    /// <summary>Code-level report: the area became squeezed.</summary>
    public event HandEvent HandSqueezeEvent { add => _squeeze.Add(value); remove => _squeeze.Remove(value); }

    /// <summary>Code-level report: the squeezed state ended.</summary>
    public event HandEvent HandUnsqueezeEvent { add => _unsqueeze.Add(value); remove => _unsqueeze.Remove(value); }

    /// <summary>When enabled: a new empty hand list, and one forwarder from each code-level report to its scene event.</summary>
    protected override void OnEnable()
    {
        hands = [];
        _enter.Add(_forwardEnter ??= h => HandEnter.Invoke(h));
        _exit.Add(_forwardExit ??= h => HandExit.Invoke(h));
        _grab.Add(_forwardGrab ??= h => HandGrab.Invoke(h));
        _release.Add(_forwardRelease ??= h => HandRelease.Invoke(h));
        _squeeze.Add(_forwardSqueeze ??= h => HandSqueeze.Invoke(h));
        _unsqueeze.Add(_forwardUnsqueeze ??= h => HandUnsqueeze.Invoke(h));
    }

    /// <summary>
    /// When disabled: the forwarders go, then every listed hand, last first, drops the area. Switching the component
    /// off reports nothing (its operations are off); deactivating its object reports the exits.
    /// </summary>
    protected override void OnDisable()
    {
        _enter.Remove(_forwardEnter);
        _exit.Remove(_forwardExit);
        _grab.Remove(_forwardGrab);
        _release.Remove(_forwardRelease);
        _squeeze.Remove(_forwardSqueeze);
        _unsqueeze.Remove(_forwardUnsqueeze);
        for (var i = hands.Count - 1; i >= 0; i--)
        {
            if (i < hands.Count && hands[i] is { } hand && hand.Exists())
            {
                hand.RemoveHandTriggerArea(this);
            }
        }
    }

    /// <summary>At the first frame: an object without a trigger collider is reported once.</summary>
    protected override void OnStart()
    {
        foreach (var collider in SceneObject.GetComponents<Collider>())
        {
            if (collider.IsTrigger)
            {
                return;
            }
        }

        VelmarReport.Once(this, "no trigger", $"{nameof(HandTriggerAreaEvents)} on '{SceneObject.Name}' has no trigger collider on its object; no hand can enter it");
    }

    /// <summary>Every frame: each listed hand that is switched off gets <see cref="Exit"/> and then <see cref="Release"/>.</summary>
    protected override void OnUpdate()
    {
        if (hands.Count == 0)
        {
            return;
        }

        // Over a snapshot: Exit removes hands from the list during the pass.
        _pass.Clear();
        _pass.AddRange(hands);
        foreach (var hand in _pass)
        {
            if (!hand.Exists() || !hand.Enabled)
            {
                Exit(hand);
                Release(hand);
            }
        }

        _pass.Clear();
    }

    /// <summary>The hand entered: listed; announced unless another hand already counts (one-handed).</summary>
    public virtual void Enter(Hand hand)
    {
        if (!Accepts(hand) || hands.Contains(hand))
        {
            return;
        }

        hands.Add(hand);
        if (!oneHanded || hands.Count == 1)
        {
            Raise(_enter, hand);
        }
    }

    /// <summary>
    /// The hand left: unlisted. The counted hand (or any, two-handed) reports its exit, then the release and unsqueeze
    /// its leaving implies; in one-handed mode the next listed hand is then announced and counts.
    /// </summary>
    public virtual void Exit(Hand hand)
    {
        if (!Accepts(hand) || !hands.Contains(hand))
        {
            return;
        }

        if (oneHanded && hands[0] != hand)
        {
            hands.Remove(hand);
            return;
        }

        if (oneHanded)
        {
            HandExit.Invoke(hand);
        }
        else
        {
            Raise(_exit, hand);
        }

        if (grabbing && exitTriggerRelease)
        {
            Raise(_release, hand);
            grabbing = false;
        }

        if (squeezing && exitTriggerUnsqueeze)
        {
            Raise(_unsqueeze, hand);
            squeezing = false;
        }

        if (oneHanded && hands.Count > 1)
        {
            Raise(_enter, hands[1]);
        }

        hands.Remove(hand);
    }

    /// <summary>The hand pressed its grab input: the area becomes grabbed (one-handed: only by the counted hand).</summary>
    public virtual void Grab(Hand hand)
    {
        if (!Accepts(hand) || grabbing || (oneHanded && !IsFirst(hand)))
        {
            return;
        }

        Raise(_grab, hand);
        grabbing = true;
    }

    /// <summary>The hand let go of its grab input: the grabbed state ends (one-handed: only for the counted hand).</summary>
    public virtual void Release(Hand hand)
    {
        if (!Accepts(hand) || !grabbing || (oneHanded && !IsFirst(hand)))
        {
            return;
        }

        Raise(_release, hand);
        grabbing = false;
    }

    /// <summary>The hand squeezed: the area becomes squeezed (one-handed: only by the counted hand).</summary>
    public virtual void Squeeze(Hand hand)
    {
        if (!Accepts(hand) || squeezing)
        {
            return;
        }

        if (oneHanded)
        {
            if (IsFirst(hand))
            {
                Raise(_squeeze, hand);
                squeezing = true;
            }
        }
        else
        {
            squeezing = true;
            Raise(_squeeze, hand);
        }
    }

    /// <summary>The hand stopped squeezing: the squeezed state ends (one-handed: only for the counted hand).</summary>
    public virtual void Unsqueeze(Hand hand)
    {
        if (!Accepts(hand) || !squeezing)
        {
            return;
        }

        if (oneHanded)
        {
            if (IsFirst(hand))
            {
                Raise(_unsqueeze, hand);
                squeezing = false;
            }
        }
        else
        {
            squeezing = false;
            Raise(_unsqueeze, hand);
        }
    }

    /// <summary>True when <paramref name="hand"/> passes the side filter of <paramref name="handType"/>.</summary>
    public static bool PassesSide(HandType handType, Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        return handType switch
        {
            HandType.both => true,
            HandType.right => !hand.left,
            HandType.left => hand.left,
            _ => false,
        };
    }

    // Switched on (its own switch: an area whose object is being deactivated still reports), and the hand's side fits.
    private bool Accepts(Hand hand) => hand is not null && Enabled && !IsDestroyed && PassesSide(handType, hand);

    private bool IsFirst(Hand hand) => hands.Count > 0 && hands[0] == hand;

    private static void Raise(EventList<HandEvent> list, Hand hand) => list.Raise(static (handler, h) => handler(h), hand);
}
