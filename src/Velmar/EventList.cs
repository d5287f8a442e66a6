using Velmar.Engine;

namespace Velmar;

/// <summary>
/// A code-level event: handlers in subscription order, raised over a snapshot so that a handler may subscribe or
/// unsubscribe while the event runs, each handler in its own guard (an exception is logged by the running engine and
/// the other handlers still run). Raising allocates nothing once the handler count has settled.
/// </summary>
public sealed class EventList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _handlers = [];
    private TDelegate[]? _spare;

    /// <summary>Number of handlers.</summary>
    public int Count => _handlers.Count;

    /// <summary>Adds a handler (a handler added twice runs twice).</summary>
    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>; false when it was not subscribed.</summary>
    public bool Remove(TDelegate handler)
    {
        var index = _handlers.LastIndexOf(handler);
        if (index < 0)
        {
            return false;
        }

        _handlers.RemoveAt(index);
        return true;
    }

    /// <summary>Removes every handler.</summary>
    public void Clear() => _handlers.Clear();

    /// <summary>Runs <paramref name="invoke"/> for every handler of the snapshot, each in its own guard.</summary>
    public void RaiseEach<TState>(in TState state, Action<TDelegate, TState> invoke)
    {
        ArgumentNullException.ThrowIfNull(invoke);
        var count = _handlers.Count;
        if (count == 0)
        {
            return;
        }

        var buffer = _spare is { } spare && spare.Length >= count ? spare : new TDelegate[count];
        _spare = null;
        _handlers.CopyTo(buffer, 0);
        for (var i = 0; i < count; i++)
        {
            try
            {
                invoke(buffer[i], state);
            }
            catch (Exception ex) when (Runtime.Current is { } runtime)
            {
                runtime.Log.Exception(ex, buffer[i].Target as EngineObject);
            }
        }

        Array.Clear(buffer, 0, count);
        _spare = buffer;
    }
}
