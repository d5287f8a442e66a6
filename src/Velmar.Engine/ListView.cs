using System.Collections;

namespace Velmar.Engine;

/// <summary>
/// A read-only view of an engine-owned list that <c>foreach</c> walks without allocating (its enumerator is the list's
/// own struct enumerator). It is live: changing the list while walking it fails as it would for the list itself.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list)
    {
        _list = list;
    }

    /// <summary>Number of items.</summary>
    public int Count => _list.Count;

    /// <summary>The item at <paramref name="index"/>.</summary>
    public T this[int index] => _list[index];

    /// <summary>The allocation-free enumerator <c>foreach</c> uses.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    /// <summary>A copy of the items.</summary>
    public T[] ToArray() => [.. _list];

    /// <summary>Index of <paramref name="item"/>, or -1.</summary>
    public int IndexOf(T item) => _list.IndexOf(item);

    /// <summary>True when <paramref name="item"/> is in the list.</summary>
    public bool Contains(T item) => _list.Contains(item);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
