using Velmar.Engine;

namespace Velmar.Interaction.Core;

/// <summary>Raising the core's code-level events without allocating (static invokers, state passed by value).</summary>
public static class CoreEvents
{
    /// <summary>Raises a hand–grabbable event.</summary>
    public static void Raise(this EventList<HandGrabEvent> list, Hand hand, Grabbable? grabbable)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, s) => handler(s.hand, s.grabbable), (hand, grabbable));
    }

    /// <summary>Raises a hand–object event.</summary>
    public static void Raise(this EventList<HandObjectEvent> list, Hand hand, SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, s) => handler(s.hand, s.other), (hand, other));
    }

    /// <summary>Raises a hand event.</summary>
    public static void Raise(this EventList<HandEvent> list, Hand hand)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, h) => handler(h), hand);
    }

    /// <summary>Raises a collision event.</summary>
    public static void Raise(this EventList<CollisionEvent> list, SceneObject from)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, o) => handler(o), from);
    }

    /// <summary>Raises a place point event.</summary>
    public static void Raise(this EventList<PlacePointEvent> list, PlacePoint point, Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, s) => handler(s.point, s.grabbable), (point, grabbable));
    }
}
