namespace Velmar.Engine;

/// <summary>
/// Raising for lists of <see cref="Action{T}"/>: an event with one argument is an
/// <c>EventList&lt;Action&lt;T1&gt;&gt;</c>, because <c>EventList&lt;T1&gt;</c> is the list of delegate type
/// <c>T1</c>.
/// </summary>
public static class EventListExtensions
{
    /// <summary>Calls every subscribed handler with <paramref name="arg1"/>, each in its own guard.</summary>
    public static void Raise<T1>(this EventList<Action<T1>> list, T1 arg1)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Raise(static (handler, arg) => handler(arg), arg1);
    }
}
