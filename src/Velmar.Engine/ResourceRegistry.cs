namespace Velmar.Engine;

/// <summary>
/// Named resources (settings assets, joint templates, pose assets) the engine hands out by name and kind. A resource
/// is made by its factory on first load and then kept for the life of the runtime, across scene loads.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>Registers a factory for <paramref name="name"/> (replacing an earlier one and forgetting its instance).</summary>
    public void Register<T>(string name, Func<T> factory)
        where T : class
    {
        _factories[name] = factory;
        _loaded.Remove(name);
    }

    /// <summary>The resource <paramref name="name"/> as <typeparamref name="T"/>, or <c>null</c> when there is none of that kind.</summary>
    public T? Load<T>(string name)
        where T : class
    {
        if (!_loaded.TryGetValue(name, out var value))
        {
            if (!_factories.TryGetValue(name, out var factory))
            {
                return null;
            }

            value = factory();
            _loaded[name] = value;
        }

        return value as T;
    }

    /// <summary>True when a resource is registered under <paramref name="name"/>.</summary>
    public bool Contains(string name) => _factories.ContainsKey(name);
}
