using System.Numerics;

namespace Velmar.Engine;

/// <summary>
/// A loaded scene: every object, component, routine and scene system of one run of a scene builder. Reloading
/// (<see cref="Runtime.LoadScene"/>) discards it whole and builds a new one.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _templates = [];
    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<SceneSystem> _systems = [];
    private bool _building;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Routines = new RoutineScheduler(this);
        Cameras = new ComponentSet<Rendering.Camera>();
    }

    /// <summary>The scene's name, as registered in the catalog.</summary>
    public string Name { get; }

    /// <summary>The running engine.</summary>
    public Runtime Runtime { get; }

    /// <summary>The engine's clocks (shortcut).</summary>
    public Time Time => Runtime.Time;

    /// <summary>The engine log (shortcut).</summary>
    public Log Log => Runtime.Log;

    /// <summary>The global random source (shortcut).</summary>
    public RandomSource Random => Runtime.Random;

    /// <summary>Layer names of this scene (set by its builder).</summary>
    public LayerRegistry Layers { get; } = new();

    /// <summary>True from the end of building until the scene starts to unload.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>True while the scene builder runs: no callbacks run and nothing is active yet.</summary>
    public bool IsBuilding => _building;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public ComponentSet<Rendering.Camera> Cameras { get; }

    /// <summary>Scene root objects in order (templates excluded).</summary>
    public ListView<SceneObject> Roots => new(_roots);

    /// <summary>Every live object of the scene in creation order, templates and inactive objects included.</summary>
    public ListView<SceneObject> AllObjects => new(_objects);

    /// <summary>The scene systems (physics and others) in the order they step.</summary>
    public ListView<SceneSystem> Systems => new(_systems);

    internal RoutineScheduler Routines { get; }

    /// <summary>Creates an empty, active object named <paramref name="name"/> at the scene root or under <paramref name="parent"/>, at zero local pose.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        RegisterObject(obj);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.ThrowIfDestroyed();
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        RefreshActivation(obj);
        return obj;
    }

    /// <summary>Creates an empty object at a world pose.</summary>
    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>
    /// Creates a template: an object parked outside the scene, active in itself but never active in the hierarchy, so
    /// it runs no callbacks and no search finds it. Copies made with <see cref="Instantiate(SceneObject)"/> come out
    /// active. Build its children under its transform.
    /// </summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name) { IsTemplate = true };
        RegisterObject(obj);
        _templates.Add(obj);
        return obj;
    }

    /// <summary>The scene system of kind <typeparamref name="T"/>, or <c>null</c>.</summary>
    public T? GetSystem<T>()
        where T : SceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>A per-scene service registered with <see cref="SetService{T}"/>, or <c>null</c>.</summary>
    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of kind <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T GetOrAddService<T>(Func<Scene, T> create)
        where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = create(this);
            _services[typeof(T)] = s;
        }

        return (T)s;
    }

    /// <summary>Registers a per-scene service (discarded with the scene).</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    internal void AddSystem(SceneSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    internal void BeginBuild() => _building = true;

    internal void EndBuild()
    {
        _building = false;
        IsLoaded = true;
        var roots = _roots.ToArray();
        // Every object is active before the first creation callback, so those callbacks can find any of them.
        foreach (var root in roots)
        {
            MarkActiveTree(root);
        }

        foreach (var root in roots)
        {
            RunActivationCallbacks(root);
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (obj.IsTemplate)
        {
            if (!_templates.Contains(obj))
            {
                _templates.Add(obj);
            }

            return;
        }

        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!_roots.Remove(obj))
        {
            _templates.Remove(obj);
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    private void RegisterObject(SceneObject obj)
    {
        _objects.Add(obj);
        if (!obj.CompareTag(SceneObject.Untagged))
        {
            TagList(obj.Tag).Add(obj);
        }
    }

    private void UnregisterObject(SceneObject obj)
    {
        _objects.Remove(obj);
        if (!obj.CompareTag(SceneObject.Untagged) && _tagged.TryGetValue(obj.Tag, out var list))
        {
            list.Remove(obj);
        }
    }

    internal void RetagObject(SceneObject obj, string oldTag, string newTag)
    {
        if (!string.Equals(oldTag, SceneObject.Untagged, StringComparison.Ordinal) && _tagged.TryGetValue(oldTag, out var list))
        {
            list.Remove(obj);
        }

        if (!string.Equals(newTag, SceneObject.Untagged, StringComparison.Ordinal))
        {
            // Keep creation order inside a tag so finds are stable.
            var target = TagList(newTag);
            var index = target.Count;
            var objIndex = _objects.IndexOf(obj);
            for (var i = 0; i < target.Count; i++)
            {
                if (_objects.IndexOf(target[i]) > objIndex)
                {
                    index = i;
                    break;
                }
            }

            target.Insert(index, obj);
        }
    }

    private List<SceneObject> TagList(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var list))
        {
            list = [];
            _tagged[tag] = list;
        }

        return list;
    }
}
