using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmar.Engine;

/// <summary>
/// Translates references from an original subtree to its copy during <see cref="Scene.Instantiate(SceneObject)"/>:
/// objects, transforms and components inside the copied subtree map to their copies; everything else maps to itself.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies in the copied subtree, else <paramref name="original"/>.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(original))]
    public T? Remap<T>(T? original)
        where T : EngineObject =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>True when <paramref name="original"/> lies in the copied subtree.</summary>
    public bool Contains(EngineObject original) => _map.ContainsKey(original);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>
    /// Copies one setting value: engine objects are remapped, arrays and lists are copied element by element (with
    /// remapping), values that know how to copy themselves (<see cref="ISceneCopyable"/>) do so, anything else (assets
    /// such as meshes, materials and curves) is shared.
    /// </summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return Remap(engineObject);
            case ISceneCopyable copyable:
                return copyable.CopyFor(this);
            case Array array:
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

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    var elementIsValue = value.GetType().GetGenericArguments()[0].IsValueType;
                    foreach (var item in list)
                    {
                        copy.Add(elementIsValue ? item : CopyValue(item));
                    }

                    return copy;
                }

            case Delegate d:
                return RemapDelegate(d);
            default:
                return value;
        }
    }

    /// <summary>Rebinds a delegate whose target lies in the copied subtree to the target's copy.</summary>
    public Delegate RemapDelegate(Delegate d)
    {
        var invocations = d.GetInvocationList();
        if (invocations.Length > 1)
        {
            Delegate? combined = null;
            foreach (var single in invocations)
            {
                combined = Delegate.Combine(combined, RemapDelegate(single));
            }

            return combined!;
        }

        if (d.Target is EngineObject target && _map.TryGetValue(target, out var copy))
        {
            return Delegate.CreateDelegate(d.GetType(), copy, d.Method);
        }

        return d;
    }

    /// <summary>Copies every setting of <paramref name="source"/> onto <paramref name="target"/> (same kind).</summary>
    internal void CopySettings(Component source, Component target)
    {
        foreach (var field in SettingFields.Of(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source)));
        }
    }
}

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
