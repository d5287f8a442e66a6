using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmar.Engine;

/// <summary>
/// Translates references from an original subtree to its copy during <see cref="Scene.Instantiate(SceneObject)"/>:
/// objects, transforms and components inside the copied subtree map to their copies; everything else maps to itself.
/// One map serves one copy; the rules it applies to each kind of setting value are listed on <see cref="CopyValue"/>.
/// </summary>
public sealed partial class CopyMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<CopyWarning> _warnings = [];
    private Component? _copying;

    /// <summary>The copy of <paramref name="original"/> when it lies in the copied subtree, else <paramref name="original"/>.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(original))]
    public T? Remap<T>(T? original)
        where T : EngineObject =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>True when <paramref name="original"/> lies in the copied subtree.</summary>
    public bool Contains(EngineObject original) => _map.ContainsKey(original);

    /// <summary>What the copy could not translate, for the scene to report once each.</summary>
    internal IReadOnlyList<CopyWarning> Warnings => _warnings;

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>
    /// Copies one setting value:
    /// <list type="bullet">
    /// <item>engine objects are remapped;</item>
    /// <item>values that know how to copy themselves (<see cref="ISceneCopyable"/>, such as scene event lists) do so;</item>
    /// <item>arrays and the collections of <c>System.Collections.Generic</c> (list, queue, stack, hash set, dictionary,
    /// sorted set, sorted dictionary, sorted list, linked list, priority queue) are copied element by element, keys and
    /// values remapped, order and comparer kept; value-type elements are copied as they are;</item>
    /// <item>delegates are rebound (see <see cref="RemapDelegate"/>);</item>
    /// <item>any other mutable collection (one implementing <see cref="ICollection"/>, or an
    /// <see cref="ICollection{T}"/> that is not read-only) is refused: it is returned as it is, so the copy would share
    /// it, and a warning names it; a setting of a component that holds one keeps the value the copy's own constructor
    /// gave it instead;</item>
    /// <item>anything else (assets such as meshes, materials and curves, read-only collections, strings) is shared.</item>
    /// </list>
    /// </summary>
    public object? CopyValue(object? value) => CopyValueCore(value, setting: false, out _);

    /// <summary>Copies every setting of <paramref name="source"/> onto <paramref name="target"/> (same kind).</summary>
    internal void CopySettings(Component source, Component target)
    {
        _copying = target;
        foreach (var field in SettingFields.Of(source.GetType()))
        {
            var value = field.GetValue(source);
            var copy = CopyValueCore(value, setting: true, out var refused);
            if (refused)
            {
                // The copy keeps what its constructor made: a fresh collection rather than one shared with the original.
                Warn(
                    $"refused:{field.DeclaringType!.FullName}.{field.Name}",
                    $"'{source.SceneObject.Name}' was copied without its {field.DeclaringType!.Name}.{field.Name}: " +
                    $"{KindName(value)} is not a collection copies can duplicate, and sharing it would tie the copy " +
                    "to the original. The copy keeps the value its constructor gave it; use a List, Queue, Stack, HashSet " +
                    "or Dictionary, or copy it in OnCopied.");
                continue;
            }

            field.SetValue(target, copy);
        }

        _copying = null;
    }

    private object? CopyValueCore(object? value, bool setting, out bool refused)
    {
        refused = false;
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return Remap(engineObject);
            case ISceneCopyable copyable:
                return copyable.CopyFor(this);
            case Array array:
                return CopyArray(array);
            case Delegate d:
                return RemapDelegate(d);
        }

        if (CollectionCopier(value.GetType()) is { } copier)
        {
            return copier(this, value);
        }

        if (IsMutableCollection(value))
        {
            refused = setting;
            if (!setting)
            {
                Warn(
                    $"shared:{value.GetType().FullName}",
                    $"A {KindName(value)} inside a copied setting is shared between the original and its copy: " +
                    "copies duplicate only arrays and the System.Collections.Generic collections.");
            }
        }

        return value;
    }

    private Array CopyArray(Array array)
    {
        var copy = (Array)array.Clone();
        if (!array.GetType().GetElementType()!.IsValueType)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                copy.SetValue(CopyValue(copy.GetValue(i)), i);
            }
        }

        return copy;
    }

    private static string KindName(object? value)
    {
        var name = value?.GetType().Name ?? "null";
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }

    private void Warn(string key, string message) => _warnings.Add(new CopyWarning(key, message, _copying));
}

/// <summary>One thing a copy could not translate: <see cref="Key"/> identifies it for reporting once.</summary>
internal readonly record struct CopyWarning(string Key, string Message, EngineObject? Context);

/// <summary>A setting value that makes its own copy for a copied object (scene event lists do).</summary>
public interface ISceneCopyable
{
    /// <summary>Returns the copy to store on the copied component.</summary>
    object CopyFor(CopyMap map);
}

/// <summary>
/// The fields a copy receives: every public instance field, every field marked <see cref="SettingAttribute"/>, and the
/// backing field of every public auto-property with a public setter, along the kind's chain up to
/// <see cref="Component"/>. Private state is not copied: copies start it fresh from their constructor.
/// </summary>
internal static class SettingFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type kind) => Cache.GetOrAdd(kind, Find);

    private static FieldInfo[] Find(Type kind)
    {
        var fields = new List<FieldInfo>();
        for (var t = kind; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in t.GetFields(flags))
            {
                if (field.IsInitOnly && !field.IsPublic && field.GetCustomAttribute<SettingAttribute>() is null)
                {
                    continue;
                }

                if (field.IsPublic || field.GetCustomAttribute<SettingAttribute>() is not null || IsPublicAutoProperty(t, field))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }

    private static bool IsPublicAutoProperty(Type declaring, FieldInfo field)
    {
        if (field.GetCustomAttribute<CompilerGeneratedAttribute>() is null || !field.Name.StartsWith('<'))
        {
            return false;
        }

        var end = field.Name.IndexOf('>', StringComparison.Ordinal);
        if (end < 0)
        {
            return false;
        }

        var property = declaring.GetProperty(field.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true };
    }
}
