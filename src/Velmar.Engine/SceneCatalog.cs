namespace Velmar.Engine;

/// <summary>
/// Scenes by name. A scene is built in code: a builder that creates its objects, settings, templates, layers and tags.
/// Loading a scene runs its builder on a fresh scene; reloading runs it again.
/// </summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    /// <summary>Registered names in registration order.</summary>
    public IReadOnlyList<string> Names => _order;

    /// <summary>Registers <paramref name="build"/> under <paramref name="name"/> (replacing an earlier one).</summary>
    public SceneCatalog Register(string name, Action<Scene> build, string description = "")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_scenes.ContainsKey(name))
        {
            _order.Add(name);
        }

        _scenes[name] = new SceneDefinition(name, build, description);
        return this;
    }

    /// <summary>True when a scene is registered under <paramref name="name"/>.</summary>
    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>The definition registered under <paramref name="name"/>.</summary>
    public SceneDefinition Get(string name) =>
        _scenes.TryGetValue(name, out var d)
            ? d
            : throw new KeyNotFoundException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", _order)}.");

    /// <summary>All definitions in registration order.</summary>
    public IEnumerable<SceneDefinition> All => _order.Select(n => _scenes[n]);
}

/// <summary>A named scene builder.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, string Description);
