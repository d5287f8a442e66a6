/*
 * Gives a copied component its own containers in place of the original's generic collections.
 * CopyValueCore asks CollectionCopier for a copier by the value's runtime type, and only when
 * there is none does IsMutableCollection decide whether the value is reported or quietly shared.
 * Copiers pass reference elements back through CopyValue, so nested collections, engine objects
 * and delegates inside follow the same rules at each level. The static caches hold only what
 * follows from a type; the map comes in as an argument, so one cached copier serves every map.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmar.Engine;

// The collections a copy duplicates element by element, one generic copier per collection kind, made once per closed
// type and cached.
public sealed partial class CopyMap
{
    /// <summary>
    /// A null entry is an answer too: it records that the kind has no copier, so the lookup isn't
    /// repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<CopyMap, object, object>?> Copiers = new();

    // Per kind, the IsReadOnly of its ICollection<T> face, or null when it has none.
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> GenericReadOnlyFaces = new();

    /// <summary>
    /// Keys are open generic definitions, values are methods found by name through reflection. A
    /// new entry needs a non-public instance method with a unique name, the collection's type
    /// parameters in the same order, and an object-to-object signature.
    /// </summary>
    private static readonly Dictionary<Type, string> CopierMethods = new()
    {
        [typeof(List<>)] = nameof(CopyList),
        [typeof(Queue<>)] = nameof(CopyQueue),
        [typeof(Stack<>)] = nameof(CopyStack),
        [typeof(HashSet<>)] = nameof(CopyHashSet),
        [typeof(SortedSet<>)] = nameof(CopySortedSet),
        [typeof(LinkedList<>)] = nameof(CopyLinkedList),
        [typeof(Dictionary<,>)] = nameof(CopyDictionary),
        [typeof(SortedDictionary<,>)] = nameof(CopySortedDictionary),
        [typeof(SortedList<,>)] = nameof(CopySortedList),
        [typeof(PriorityQueue<,>)] = nameof(CopyPriorityQueue),
    };

    private static Func<CopyMap, object, object>? CollectionCopier(Type kind) => Copiers.GetOrAdd(kind, MakeCopier);

    private static Func<CopyMap, object, object>? MakeCopier(Type kind)
    {
        // Exact kinds only: a derived collection may carry state of its own that an element copy would drop.
        if (!kind.IsGenericType || !CopierMethods.TryGetValue(kind.GetGenericTypeDefinition(), out var name))
        {
            return null;
        }

        // For Dictionary<string, List<int>> this closes CopyDictionary over string and List<int>.
        var method = typeof(CopyMap).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!
            .MakeGenericMethod(kind.GetGenericArguments());
        // No target is bound, so the delegate's first argument becomes the instance the method
        // runs on.
        return method.CreateDelegate<Func<CopyMap, object, object>>();
    }

    private static bool IsMutableCollection(object value)
    {
        // The generic face says whether it is read-only; failing that, the non-generic list and dictionary faces do.
        if (GenericReadOnlyFaces.GetOrAdd(value.GetType(), FindGenericReadOnlyFace) is { } isReadOnly)
        {
            return !(bool)isReadOnly.GetValue(value)!;
        }

        // IList and IDictionary both extend ICollection, so they must be tested first or their
        // IsReadOnly would never be read. A ConcurrentQueue<int> has none of the faces with a flag
        // and counts as mutable through the ICollection arm.
        return value switch
        {
            IList list => !list.IsReadOnly,
            IDictionary dictionary => !dictionary.IsReadOnly,
            ICollection => true,
            _ => false,
        };
    }

    private static PropertyInfo? FindGenericReadOnlyFace(Type kind)
    {
        foreach (var face in kind.GetInterfaces())
        {
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(ICollection<>))
            {
                // Taken from the interface, not the class, so it also works where the class
                // implements IsReadOnly explicitly.
                return face.GetProperty(nameof(ICollection<>.IsReadOnly));
            }
        }

        return null;
    }

    /// <summary>
    /// The test is on the declared type: a struct element keeps the references in its fields
    /// unremapped, while an int boxed in a List&lt;object&gt; goes through CopyValue and comes back
    /// unchanged.
    /// </summary>
    private T CopyElement<T>(T item) =>
        typeof(T).IsValueType || item is null ? item : (T)CopyValue(item)!;

    private object CopyList<T>(object source)
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        foreach (var item in list)
        {
            copy.Add(CopyElement(item));
        }

        return copy;
    }

    private object CopyQueue<T>(object source)
    {
        var queue = (Queue<T>)source;
        var copy = new Queue<T>(queue.Count);
        foreach (var item in queue)
        {
            copy.Enqueue(CopyElement(item));
        }

        return copy;
    }

    private object CopyStack<T>(object source)
    {
        // A stack enumerates from the top; pushing from the bottom keeps the order.
        var items = ((Stack<T>)source).ToArray();
        var copy = new Stack<T>(items.Length);
        // With 3 on top the array is [3, 2, 1]; pushing 1, 2, 3 puts 3 back on top.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            copy.Push(CopyElement(items[i]));
        }

        return copy;
    }

    private object CopyHashSet<T>(object source)
    {
        var set = (HashSet<T>)source;
        var copy = new HashSet<T>(set.Count, set.Comparer);
        foreach (var item in set)
        {
            // Adding the remapped element hashes it afresh, so lookups by the copy's objects work.
            copy.Add(CopyElement(item));
        }

        return copy;
    }

    private object CopySortedSet<T>(object source)
    {
        var set = (SortedSet<T>)source;
        // The comparer instance is shared with the original and places each element by its copied
        // value.
        var copy = new SortedSet<T>(set.Comparer);
        foreach (var item in set)
        {
            copy.Add(CopyElement(item));
        }

        return copy;
    }

    private object CopyLinkedList<T>(object source)
    {
        var copy = new LinkedList<T>();
        foreach (var item in (LinkedList<T>)source)
        {
            copy.AddLast(CopyElement(item));
        }

        return copy;
    }

    private object CopyDictionary<TKey, TValue>(object source)
        where TKey : notnull
    {
        var dictionary = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (key, value) in dictionary)
        {
            // Add throws on a duplicate, so remapped keys must stay distinct under the comparer.
            copy.Add(CopyElement(key), CopyElement(value));
        }

        return copy;
    }

    private object CopySortedDictionary<TKey, TValue>(object source)
        where TKey : notnull
    {
        var dictionary = (SortedDictionary<TKey, TValue>)source;
        var copy = new SortedDictionary<TKey, TValue>(dictionary.Comparer);
        foreach (var (key, value) in dictionary)
        {
            copy.Add(CopyElement(key), CopyElement(value));
        }

        return copy;
    }

    private object CopySortedList<TKey, TValue>(object source)
        where TKey : notnull
    {
        var list = (SortedList<TKey, TValue>)source;
        var copy = new SortedList<TKey, TValue>(list.Count, list.Comparer);
        foreach (var (key, value) in list)
        {
            copy.Add(CopyElement(key), CopyElement(value));
        }

        return copy;
    }

    private object CopyPriorityQueue<TElement, TPriority>(object source)
    {
        var queue = (PriorityQueue<TElement, TPriority>)source;
        var copy = new PriorityQueue<TElement, TPriority>(queue.Count, queue.Comparer);
        // Reads the heap without dequeuing, which would empty the original. The items come in no
        // useful order, and Enqueue rebuilds the heap from the priorities.
        foreach (var (element, priority) in queue.UnorderedItems)
        {
            copy.Enqueue(CopyElement(element), CopyElement(priority));
        }

        return copy;
    }
}
