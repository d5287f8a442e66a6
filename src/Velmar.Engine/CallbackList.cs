namespace Velmar.Engine;

/// <summary>
/// Components that receive one per-frame or per-step callback, ordered by execution order and then by when they were
/// first enabled. A pass runs over a snapshot, so changes made inside callbacks take effect in the next pass.
/// Entries of components that were switched off are dropped lazily.
/// </summary>
internal sealed class CallbackList(CallbackMask kind)
{
    private readonly List<Component> _items = [];
    private Component[] _snapshot = new Component[16];
    private int _stale;
    private int _snapshotCount;

    public CallbackMask Kind { get; } = kind;

    public int Count => _items.Count;

    public void Add(Component component)
    {
        if ((component.Listed & Kind) != 0)
        {
            return;
        }

        component.Listed |= Kind;
        var order = component.Order;
        var index = _items.Count;
        // Insert after every entry that runs no later; appends are the common case.
        while (index > 0 && Compare(_items[index - 1], order, component.Sequence) > 0)
        {
            index--;
        }

        _items.Insert(index, component);
    }

    public void MarkStale() => _stale++;

    /// <summary>Copies the live entries into the snapshot buffer and returns how many there are.</summary>
    public ReadOnlySpan<Component> Snapshot()
    {
        if (_stale > 0)
        {
            Compact();
        }

        var count = _items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Component[Math.Max(count, _snapshot.Length * 2)];
        }

        _items.CopyTo(_snapshot);
        if (_snapshotCount > count)
        {
            // Entries left over from a longer pass would keep destroyed components (and their objects) alive.
            Array.Clear(_snapshot, count, _snapshotCount - count);
        }

        _snapshotCount = count;
        return _snapshot.AsSpan(0, count);
    }

    public void Clear()
    {
        foreach (var c in _items)
        {
            c.Listed &= ~Kind;
        }

        _items.Clear();
        Array.Clear(_snapshot);
        _snapshotCount = 0;
    }

    private void Compact()
    {
        _stale = 0;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c.EnableDelivered && !c.IsDestroyed)
            {
                _items[write++] = c;
            }
            else
            {
                c.Listed &= ~Kind;
            }
        }

        _items.RemoveRange(write, _items.Count - write);
    }

    private static int Compare(Component a, int order, long sequence)
    {
        var byOrder = a.Order.CompareTo(order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(sequence);
    }
}
