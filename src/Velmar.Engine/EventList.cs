namespace Velmar.Engine;

/// <summary>
/// The handlers of one code-level event, raised guarded and without allocating. Expose it as a C# event of the
/// delegate type: <c>public event HandGrabEvent OnGrabEvent { add => _onGrab.Add(value); remove => _onGrab.Remove(value); }</c>,
/// and raise it with a static invoker and a state:
/// <c>_onGrab.Raise(static (handler, s) => handler(s.hand, s.grabbable), (hand, grabbable));</c>.
/// <para>Order and snapshot: handlers run in the order added. A raise calls exactly the handlers subscribed when it
/// began; a handler added or removed during a raise is heard from, or no longer called, from the next raise on.
/// Raising from inside a handler (nested) is safe and runs the nested raise to the end first.</para>
/// <para>Guard: every handler runs in its own <see cref="EventGuard"/>: an exception is logged to the runtime in scope
/// with the handler's target as context, and the remaining handlers still run. With no runtime in scope it propagates
/// (see <see cref="EventGuard"/>).</para>
/// <para>Cost: raising allocates nothing; adding or removing allocates only when the list grows or while a raise of
/// this list is under way (the running raise keeps its snapshot).</para>
/// </summary>
/// <typeparam name="TDelegate">The event's delegate type.</typeparam>
public class EventList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate?[] _handlers = [];
    private int _count;
    private int _raising;

    // True while a raise still walks _handlers: a change then writes to a fresh array, so the raise keeps its snapshot.
    private bool _shared;

    /// <summary>Number of handlers subscribed.</summary>
    public int Count => _count;

    /// <summary>
    /// Subscribes <paramref name="handler"/> (again, when already subscribed). Null is ignored. A combined (multicast)
    /// delegate is one subscription and runs in one guard.
    /// </summary>
    public void Add(TDelegate? handler)
    {
        if (handler is null)
        {
            return;
        }

        if (_shared || _count == _handlers.Length)
        {
            var grown = new TDelegate?[_count == _handlers.Length ? Math.Max(4, _count * 2) : _handlers.Length];
            Array.Copy(_handlers, grown, _count);
            _handlers = grown;
            _shared = false;
        }

        _handlers[_count++] = handler;
    }

    /// <summary>
    /// Unsubscribes the last subscription equal to <paramref name="handler"/> (as <c>-=</c> on a multicast delegate
    /// does); false when it was not subscribed.
    /// </summary>
    public bool Remove(TDelegate? handler)
    {
        var index = handler is null ? -1 : LastIndexOf(handler);
        if (index < 0)
        {
            return false;
        }

        if (_shared)
        {
            _handlers = (TDelegate?[])_handlers.Clone();
            _shared = false;
        }

        _count--;
        Array.Copy(_handlers, index + 1, _handlers, index, _count - index);
        _handlers[_count] = null;
        return true;
    }

    /// <summary>True when <paramref name="handler"/> is subscribed.</summary>
    public bool Contains(TDelegate? handler) => handler is not null && LastIndexOf(handler) >= 0;

    /// <summary>Unsubscribes every handler (a raise under way still finishes its snapshot).</summary>
    public void Clear()
    {
        if (_shared)
        {
            _handlers = [];
            _shared = false;
        }
        else
        {
            Array.Clear(_handlers, 0, _count);
        }

        _count = 0;
    }

    /// <summary>
    /// Calls <paramref name="invoke"/>(handler, <paramref name="state"/>) for every subscribed handler, each in its own
    /// guard. Pass a static lambda and a value tuple so nothing is allocated.
    /// </summary>
    public void Raise<TState>(Action<TDelegate, TState> invoke, in TState state)
    {
        var count = _count;
        if (count == 0)
        {
            return;
        }

        var handlers = _handlers;
        _raising++;
        _shared = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var handler = handlers[i]!;
                EventGuard.Invoke(null, static s => s.invoke(s.handler, s.state), (invoke, handler, state), handler.Target as EngineObject);
            }
        }
        finally
        {
            if (--_raising == 0)
            {
                _shared = false;
            }
        }
    }

    private int LastIndexOf(TDelegate handler)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (handler.Equals(_handlers[i]))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>The handlers of an event without arguments (see <see cref="EventList{TDelegate}"/>).</summary>
public sealed class EventList : EventList<Action>
{
    /// <summary>Calls every subscribed handler, each in its own guard.</summary>
    public void Raise() => Raise(static (handler, _) => handler(), 0);
}

/// <summary>The handlers of an event with two arguments (see <see cref="EventList{TDelegate}"/>).</summary>
public sealed class EventList<T1, T2> : EventList<Action<T1, T2>>
{
    /// <summary>Calls every subscribed handler with the arguments, each in its own guard.</summary>
    public void Raise(T1 arg1, T2 arg2) => Raise(static (handler, s) => handler(s.arg1, s.arg2), (arg1, arg2));
}

/// <summary>The handlers of an event with three arguments (see <see cref="EventList{TDelegate}"/>).</summary>
public sealed class EventList<T1, T2, T3> : EventList<Action<T1, T2, T3>>
{
    /// <summary>Calls every subscribed handler with the arguments, each in its own guard.</summary>
    public void Raise(T1 arg1, T2 arg2, T3 arg3) =>
        Raise(static (handler, s) => handler(s.arg1, s.arg2, s.arg3), (arg1, arg2, arg3));
}
