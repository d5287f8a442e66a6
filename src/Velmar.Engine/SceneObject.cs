using System.Numerics;

namespace Velmar.Engine;

/// <summary>
/// A named, tagged, layered node of a scene that carries a <see cref="Transform"/> and components. Create one with
/// <see cref="Scene.CreateObject(string, Transform?)"/>, copy one with <see cref="Scene.Instantiate(SceneObject)"/>, and
/// remove it with <see cref="Scene.Destroy(EngineObject)"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _name;
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
        Transform = new Transform(this);
    }

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The object's pose and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <inheritdoc />
    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>The tag, compared exactly (ordinal, case-sensitive). Defaults to "Untagged".</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            ThrowIfDestroyed();
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (!string.Equals(tag, _tag, StringComparison.Ordinal))
            {
                Scene.RetagObject(this, _tag, tag);
                _tag = tag;
            }
        }
    }

    /// <summary>True when the tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ThrowIfDestroyed();
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            if (_layer != value)
            {
                _layer = value;
                _layerChanged?.Raise(this);
            }
        }
    }

    // Made on first subscription: most objects have no listener.
    private EventList<Action<SceneObject>>? _layerChanged;

    /// <summary>Raised after <see cref="Layer"/> changes (colliders re-read their filters); each handler is guarded.</summary>
    public event Action<SceneObject> LayerChanged
    {
        add => (_layerChanged ??= new()).Add(value);
        remove => _layerChanged?.Remove(value);
    }

    /// <summary>Sets the layer of this object and every descendant, depth first in child order.</summary>
    public void SetLayerRecursive(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.SetLayerRecursive(layer);
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active (and the object lives in the scene, not as a template).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True for a template parked outside the scene (see <see cref="Scene.CreateTemplate"/>).</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Components in the order they were added.</summary>
    public ListView<Component> Components => new(_components);

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Sets the own active flag. Takes effect at once: activating runs creation and enable callbacks in the subtree
    /// that becomes active; deactivating runs disable callbacks and stops the routines of its components.
    /// </summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Scene.RefreshActivation(this);
    }

    /// <summary>Adds a component of kind <typeparamref name="T"/>; on an active object its creation and enable callbacks run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        Scene.AttachComponent(this, component);
        return component;
    }

    /// <summary>Adds a component of the given kind (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type kind)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(kind) || kind.IsAbstract)
        {
            throw new ArgumentException($"{kind.Name} is not a concrete component kind.", nameof(kind));
        }

        var component = (Component)Activator.CreateInstance(kind, nonPublic: true)!;
        Scene.AttachComponent(this, component);
        return component;
    }

    /// <summary>The first component of kind <typeparamref name="T"/> (subclasses included) on this object, or <c>null</c>.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, with a success flag.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every component of kind <typeparamref name="T"/> on this object to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Every component of kind <typeparamref name="T"/> on this object, as a new array.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>
    /// The first component of kind <typeparamref name="T"/> on this object or its descendants, depth first in child
    /// order. Inactive descendants (and an inactive self) are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of kind <typeparamref name="T"/> in this subtree, depth first, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Shortcut: world position of the transform.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal bool Destroying;

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Transform.MarkDestroyed();
    }

    internal void OnParentChanged() => Scene.RefreshActivation(this);
}
