using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// Writes one log line per event of the <see cref="Hand"/> on the same object: the hand's name followed by " BEFORE
/// GRAB EVENT", " GRAB EVENT", " RELEASE EVENT", " JOINT BREAK EVENT", and, when switched on, " SQUEEZE EVENT" /
/// " UNSQUEEZE EVENT" and " HIGHLIGHT EVENT" / " UNHIGHLIGHT EVENT". Each line has this debugger as its context.
/// </summary>
/// <remarks>
/// The hand is found when the component is enabled; the handlers come off that hand when it is disabled, so
/// re-enabling gives one line per event, never two. The two switches are read when an event arrives, so they can be
/// changed at run time.
/// </remarks>
public class HandEventDebugger : Component
{
    /// <summary>Log squeeze and unsqueeze events.</summary>
    public bool showSqueezeEvents = true;

    /// <summary>Log highlight and unhighlight events.</summary>
    public bool showHighlightEvents = true;

    private Hand? _hand;
    private HandGrabEvent? _beforeGrabbed, _grabbed, _released, _jointBreak, _squeezed, _unsqueezed, _highlight, _stopHighlight;

    /// <summary>When enabled: finds the hand on this object and listens to it.</summary>
    protected override void OnEnable()
    {
        _hand = GetComponent<Hand>();
        if (!_hand.Exists())
        {
            _hand = null;
            VelmarReport.Once(this, "no hand", $"{nameof(HandEventDebugger)} on '{SceneObject.Name}' has no hand on its object; it logs nothing");
            return;
        }

        _hand.OnBeforeGrabbed += _beforeGrabbed ??= (h, _) => Write(h, " BEFORE GRAB EVENT");
        _hand.OnGrabbed += _grabbed ??= (h, _) => Write(h, " GRAB EVENT");
        _hand.OnReleased += _released ??= (h, _) => Write(h, " RELEASE EVENT");
        _hand.OnGrabJointBreak += _jointBreak ??= (h, _) => Write(h, " JOINT BREAK EVENT");
        _hand.OnSqueezed += _squeezed ??= (h, _) => WriteIf(showSqueezeEvents, h, " SQUEEZE EVENT");
        _hand.OnUnsqueezed += _unsqueezed ??= (h, _) => WriteIf(showSqueezeEvents, h, " UNSQUEEZE EVENT");
        _hand.OnHighlight += _highlight ??= (h, _) => WriteIf(showHighlightEvents, h, " HIGHLIGHT EVENT");
        _hand.OnStopHighlight += _stopHighlight ??= (h, _) => WriteIf(showHighlightEvents, h, " UNHIGHLIGHT EVENT");
    }

    /// <summary>When disabled: the handlers come off the hand they were put on.</summary>
    protected override void OnDisable()
    {
        if (_hand is not { } hand)
        {
            return;
        }

        _hand = null;
        hand.OnBeforeGrabbed -= _beforeGrabbed;
        hand.OnGrabbed -= _grabbed;
        hand.OnReleased -= _released;
        hand.OnGrabJointBreak -= _jointBreak;
        hand.OnSqueezed -= _squeezed;
        hand.OnUnsqueezed -= _unsqueezed;
        hand.OnHighlight -= _highlight;
        hand.OnStopHighlight -= _stopHighlight;
    }

    private void WriteIf(bool show, Hand hand, string what)
    {
        if (show)
        {
            Write(hand, what);
        }
    }

    private void Write(Hand hand, string what) => Log.Info(hand.Name + what, this);
}
