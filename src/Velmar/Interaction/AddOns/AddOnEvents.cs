using Velmar.Engine;

namespace Velmar.Interaction.AddOns;

/// <summary>Raising the add-ons' code-level events without allocating (static invokers, state passed by value).</summary>
public static class AddOnEvents
{
    /// <summary>Raises a stab event.</summary>
    public static void Raise(this EventList<StabEvent> list, Stabber stabber, Stabbable stab)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, s) => handler(s.stabber, s.stab), (stabber, stab));
    }
}
