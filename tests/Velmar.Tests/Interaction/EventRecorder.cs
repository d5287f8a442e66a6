/*
 * Builds a flat log of event names so a test can compare the exact order in which hands and
 * grabbables raise them. The Watch overloads subscribe handlers that append to one shared list,
 * and both return the recorder so calls can be chained. A test attaches the recorder first, acts,
 * then calls Take to read what has been logged since the last Take. Nothing unsubscribes, so a
 * watched object keeps logging for as long as it raises events.
 */
using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>Writes every hand and grabbable event it is attached to into one ordered list.</summary>
internal sealed class EventRecorder
{
    public List<string> Events { get; } = [];

    public EventRecorder Watch(Hand hand, bool contacts = false)
    {
        hand.OnTriggerGrab += Note("OnTriggerGrab");
        hand.OnBeforeGrabbed += Note("OnBeforeGrabbed");
        hand.OnGrabbed += Note("OnGrabbed");
        hand.OnTriggerRelease += Note("OnTriggerRelease");
        hand.OnBeforeReleased += Note("OnBeforeReleased");
        hand.OnReleased += Note("OnReleased");
        hand.OnSqueezed += Note("OnSqueezed");
        hand.OnUnsqueezed += Note("OnUnsqueezed");
        hand.OnHighlight += Note("OnHighlight");
        hand.OnStopHighlight += Note("OnStopHighlight");
        hand.OnForcedRelease += Note("OnForcedRelease");
        hand.OnGrabJointBreak += Note("OnGrabJointBreak");
        hand.OnHeldConnectionBreak += Note("OnHeldConnectionBreak");
        // Contact events are opt-in: a hand brushing past objects would otherwise mix extra
        // entries into exact sequence checks.
        if (!contacts)
        {
            return this;
        }

        hand.OnHandCollisionStart += (_, o) => Events.Add("OnHandCollisionStart " + o.Name);
        hand.OnHandCollisionStop += (_, o) => Events.Add("OnHandCollisionStop " + o.Name);
        hand.OnHandTriggerStart += (_, o) => Events.Add("OnHandTriggerStart " + o.Name);
        hand.OnHandTriggerStop += (_, o) => Events.Add("OnHandTriggerStop " + o.Name);
        return this;
    }

    public EventRecorder Watch(Grabbable g)
    {
        // The dot does double duty: Note sees it and leaves out the grabbable argument's name, so
        // a box logs "Box.OnGrabEvent" and not "Box.OnGrabEvent Box". The name is read once here,
        // so a later rename does not show.
        var n = g.Name + ".";
        g.OnBeforeGrabEvent += Note(n + "OnBeforeGrabEvent");
        g.OnGrabEvent += Note(n + "OnGrabEvent");
        g.OnReleaseEvent += Note(n + "OnReleaseEvent");
        g.OnJointBreakEvent += Note(n + "OnJointBreakEvent");
        g.OnSqueezeEvent += Note(n + "OnSqueezeEvent");
        g.OnUnsqueezeEvent += Note(n + "OnUnsqueezeEvent");
        g.OnHighlightEvent += Note(n + "OnHighlightEvent");
        g.OnUnhighlightEvent += Note(n + "OnUnhighlightEvent");
        On(g.onGrab, n + "onGrab");
        On(g.onRelease, n + "onRelease");
        On(g.onSqueeze, n + "onSqueeze");
        On(g.onUnsqueeze, n + "onUnsqueeze");
        On(g.onHighlight, n + "onHighlight");
        On(g.onUnhighlight, n + "onUnhighlight");
        On(g.OnJointBreak, n + "OnJointBreak");
        return this;
    }

    public List<string> Take()
    {
        // The copy must come before Clear, since returning Events itself would hand the caller an
        // emptied list.
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }

    // Hand events name their grabbable ("OnGrabbed Box"); a grabbable's own events carry its name as a prefix.
    private HandGrabEvent Note(string name) =>
        (_, g) => Events.Add(name.Contains('.', StringComparison.Ordinal) || g is null ? name : $"{name} {g.Name}");

    private void On(SceneHandGrabEvent list, string name) => list.AddListener((_, _) => Events.Add(name));
}
