using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>Raising the core's code-level events without allocating (static invokers, state passed by value).</summary>
public static class CoreEvents
{
    /// <summary>Raises a hand–grabbable event.</summary>
    public static void Raise(this EventList<HandGrabEvent> list, Hand hand, Grabbable? grabbable)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.RaiseEach((hand, grabbable), static (handler, s) => handler(s.hand, s.grabbable));
    }

    /// <summary>Raises a hand–object event.</summary>
    public static void Raise(this EventList<HandObjectEvent> list, Hand hand, SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.RaiseEach((hand, other), static (handler, s) => handler(s.hand, s.other));
    }

    /// <summary>Raises a hand event.</summary>
    public static void Raise(this EventList<HandEvent> list, Hand hand)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.RaiseEach(hand, static (handler, h) => handler(h));
    }

    /// <summary>Raises a collision event.</summary>
    public static void Raise(this EventList<CollisionEvent> list, SceneObject from)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.RaiseEach(from, static (handler, o) => handler(o));
    }

    /// <summary>Raises a place point event.</summary>
    public static void Raise(this EventList<PlacePointEvent> list, PlacePoint point, Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.RaiseEach((point, grabbable), static (handler, s) => handler(s.point, s.grabbable));
    }
}
