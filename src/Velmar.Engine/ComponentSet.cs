namespace Velmar.Engine;

/// <summary>
/// A set of enabled components of one kind that the components keep themselves (added in their enable callback,
/// removed in their disable callback), so systems such as renderers find them without searching the scene.
/// Iteration is in insertion order.
/// </summary>
public sealed class ComponentSet<T>
    where T : Component
{
    private readonly List<T> _items = [];

    /// <summary>The members in insertion order (a live view).</summary>
    public ListView<T> Items => new(_items);

    /// <summary>Number of members.</summary>
    public int Count => _items.Count;

    /// <summary>Adds <paramref name="item"/> unless it is a member already.</summary>
    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    /// <summary>Removes <paramref name="item"/> when it is a member.</summary>
    public void Remove(T item) => _items.Remove(item);

    /// <summary>Appends the members, in order, to <paramref name="destination"/> (without allocating).</summary>
    public void CopyTo(List<T> destination) => destination.AddRange(_items);

    /// <summary>Removes every member.</summary>
    public void Clear() => _items.Clear();
}
