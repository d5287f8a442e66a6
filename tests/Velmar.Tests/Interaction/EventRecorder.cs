using Velmar.Interaction.Core;

namespace Velmar.Tests.Interaction;

/// <summary>Writes every hand and grabbable event it is attached to into one ordered list.</summary>
internal sealed class EventRecorder
{
    public List<string> Events { get; } = [];

    public EventRecorder Watch(Hand hand, bool contacts = false)
    {
        On(hand.OnTriggerGrab, "OnTriggerGrab");
        On(hand.OnBeforeGrabbed, "OnBeforeGrabbed");
        On(hand.OnGrabbed, "OnGrabbed");
        On(hand.OnTriggerRelease, "OnTriggerRelease");
        On(hand.OnBeforeReleased, "OnBeforeReleased");
        On(hand.OnReleased, "OnReleased");
        On(hand.OnSqueezed, "OnSqueezed");
        On(hand.OnUnsqueezed, "OnUnsqueezed");
        On(hand.OnHighlight, "OnHighlight");
        On(hand.OnStopHighlight, "OnStopHighlight");
        On(hand.OnForcedRelease, "OnForcedRelease");
        On(hand.OnGrabJointBreak, "OnGrabJointBreak");
        On(hand.OnHeldConnectionBreak, "OnHeldConnectionBreak");
        if (!contacts)
        {
            return this;
        }

        hand.OnHandCollisionStart.Add((_, o) => Events.Add("OnHandCollisionStart " + o.Name));
        hand.OnHandCollisionStop.Add((_, o) => Events.Add("OnHandCollisionStop " + o.Name));
        hand.OnHandTriggerStart.Add((_, o) => Events.Add("OnHandTriggerStart " + o.Name));
        hand.OnHandTriggerStop.Add((_, o) => Events.Add("OnHandTriggerStop " + o.Name));
        return this;
    }

    public EventRecorder Watch(Grabbable g)
    {
        var n = g.Name + ".";
        On(g.OnBeforeGrabEvent, n + "OnBeforeGrabEvent");
        On(g.OnGrabEvent, n + "OnGrabEvent");
        On(g.OnReleaseEvent, n + "OnReleaseEvent");
        On(g.OnJointBreakEvent, n + "OnJointBreakEvent");
        On(g.OnSqueezeEvent, n + "OnSqueezeEvent");
        On(g.OnUnsqueezeEvent, n + "OnUnsqueezeEvent");
        On(g.OnHighlightEvent, n + "OnHighlightEvent");
        On(g.OnUnhighlightEvent, n + "OnUnhighlightEvent");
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
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }

    // Hand events name their grabbable ("OnGrabbed Box"); a grabbable's own events carry its name as a prefix.
    private void On(Velmar.EventList<HandGrabEvent> list, string name) =>
        list.Add((_, g) => Events.Add(name.Contains('.', StringComparison.Ordinal) || g is null ? name : $"{name} {g.Name}"));

    private void On(SceneHandGrabEvent list, string name) => list.AddListener((_, _) => Events.Add(name));
}
