namespace Velmar.Engine;

/// <summary>
/// The running engine: clocks, log, random source, scene catalog, resources, systems and the active scene. A host
/// (the desktop window, the headless runner or a test) calls <see cref="RunFrame"/> once per frame. One thread.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic]
    private static Runtime? _current;

    private readonly List<Func<Scene, SceneSystem>> _sceneSystemFactories = [];
    private readonly List<RuntimeSystem> _systems = [];
    private readonly Dictionary<Type, int> _executionOrder = [];
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<Action> _staticResets = [];
    private readonly EventList<Action<Scene>> _sceneLoaded = new();
    private string? _pendingScene;

    /// <summary>Creates a runtime; no scene is loaded until <see cref="LoadSceneNow(string)"/> or the first deferred load.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Time = new Time(options.Clock ?? new SystemClock(), options.PhysicsStepLength, options.MaxFrameTime);
        Random = new RandomSource(options.Seed);
        Scenes = options.Scenes;
        Resources = options.Resources;
        Log.SetFrameSource(() => Time.FrameCount);
        AddSceneSystem(static s => new Animation.AnimatorPass(s));
        AddSceneSystem(static s => new Particles.ParticleSystemPass(s));
        AddSceneSystem(static s => new Audio.AudioPass(s));
    }

    /// <summary>
    /// The runtime in scope on this thread, if any: set while it loads a scene (<see cref="LoadSceneNow(string)"/>),
    /// runs a frame (<see cref="RunFrame"/>) or runs <see cref="Guard(Action, EngineObject?)"/>, and restored after.
    /// Guarded callbacks report to its log; <see cref="RunSlot{T}"/> values and report-once memory belong to it.
    /// </summary>
    public static Runtime? Current => _current;

    /// <summary>The values of the run slots of this runtime.</summary>
    internal RunSlotStore Slots { get; } = new();

    /// <summary>The options this runtime was made with.</summary>
    public RuntimeOptions Options { get; }

    /// <summary>The clocks.</summary>
    public Time Time { get; }

    /// <summary>The log.</summary>
    public Log Log { get; } = new();

    /// <summary>The global random source and seed source.</summary>
    public RandomSource Random { get; }

    /// <summary>Scenes by name.</summary>
    public SceneCatalog Scenes { get; }

    /// <summary>Named resources.</summary>
    public ResourceRegistry Resources { get; }

    /// <summary>The loaded scene, or <c>null</c> before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The name of the loaded scene ("" before the first load).</summary>
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>True once <see cref="Quit"/> was called; hosts stop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene finished loading (creation and enable callbacks done); each handler is guarded.</summary>
    public event Action<Scene> SceneLoaded
    {
        add => _sceneLoaded.Add(value);
        remove => _sceneLoaded.Remove(value);
    }

    /// <summary>The engine-lifetime systems in the order added.</summary>
    public ListView<RuntimeSystem> Systems => new(_systems);

    /// <summary>Adds an engine-lifetime system.</summary>
    public T AddSystem<T>(T system)
        where T : RuntimeSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        if (ActiveScene is { } scene)
        {
            EventGuard.Invoke(Log, static s => s.system.OnSceneLoaded(s.scene), (system, scene), null);
        }

        return system;
    }

    /// <summary>The engine-lifetime system of kind <typeparamref name="T"/>, or <c>null</c>.</summary>
    public T? GetSystem<T>()
        where T : RuntimeSystem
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

    /// <summary>
    /// Registers a factory that makes one scene system for every scene loaded from now on. Registering the same
    /// factory delegate again does nothing, so an install step may safely run twice.
    /// </summary>
    public void AddSceneSystem(Func<Scene, SceneSystem> factory)
    {
        if (!_sceneSystemFactories.Contains(factory))
        {
            _sceneSystemFactories.Add(factory);
        }
    }

    /// <summary>An engine-lifetime service (input back ends, audio output), or <c>null</c>.</summary>
    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers an engine-lifetime service.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    /// <summary>
    /// Project-wide execution order of a component kind (lower runs earlier in the frame, physics-step and after-update
    /// passes). Overrides <see cref="ExecutionOrderAttribute"/>; set it before the kind's first component is added.
    /// </summary>
    public void SetExecutionOrder(Type kind, int order) => _executionOrder[kind] = order;

    internal int ExecutionOrderOf(Type kind)
    {
        for (var t = kind; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (_executionOrder.TryGetValue(t, out var order))
            {
                return order;
            }
        }

        return CallbackMaskCache.OrderOf(kind);
    }

    /// <summary>
    /// Registers a reset for static state that must not outlive a scene (caches of scene objects, "searched once"
    /// flags). Resets run, in order, just before every scene load. Prefer a <see cref="RunSlot{T}"/> for a static
    /// value: it is reset at the same point without registering, and is not shared between runtimes.
    /// </summary>
    public void AddStaticReset(Action reset) => _staticResets.Add(reset);

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of the current frame (the current scene goes on until then).</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            throw new KeyNotFoundException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", Scenes.Names)}.");
        }

        _pendingScene = name;
    }

    /// <summary>True while a deferred scene load waits for the end of the frame.</summary>
    public bool SceneLoadPending => _pendingScene is not null;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Always false: there is no editor, scenes always run as the built game.</summary>
    public bool IsEditor => false;

    /// <summary>
    /// What opens a web link in the system browser. Hosts with a desktop set it; headless runs and tests keep the
    /// default, which only logs the link.
    /// </summary>
    public Action<Uri>? OpenUrlHandler { get; set; }

    /// <summary>
    /// Opens <paramref name="url"/> in the system browser through <see cref="OpenUrlHandler"/>. Only absolute http and
    /// https links are opened: anything else (a file path, a command) is refused with an error line, because the text
    /// often comes from scene content.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }

        Log.Info($"Open link: {uri.AbsoluteUri}");
        OpenUrlHandler?.Invoke(uri);
        return true;
    }

    /// <summary>Unloads the active scene and loads <paramref name="name"/> at once (hosts call this to start).</summary>
    public Scene LoadSceneNow(string name) => LoadSceneNow(Scenes.Get(name));

    /// <summary>Unloads the active scene and builds <paramref name="definition"/> at once.</summary>
    public Scene LoadSceneNow(SceneDefinition definition)
    {
        var previous = _current;
        _current = this;
        try
        {
            _pendingScene = null;
            if (ActiveScene is { } old)
            {
                foreach (var system in _systems)
                {
                    EventGuard.Invoke(Log, static s => s.system.OnSceneUnloading(s.old), (system, old), null);
                }

                old.Unload();
                ActiveScene = null;

                // A load asked for by the old scene's own disable or destroy callbacks is moot: this load replaces it.
                _pendingScene = null;
            }

            // What belonged to the old scene's run reads as none in the new one.
            Slots.ResetAll();
            Log.ForgetReported();
            foreach (var reset in _staticResets)
            {
                EventGuard.Invoke(Log, static r => r(), reset, null);
            }

            var scene = new Scene(this, definition.Name);
            foreach (var factory in _sceneSystemFactories)
            {
                scene.AddSystem(factory(scene));
            }

            ActiveScene = scene;
            scene.BeginBuild();
            try
            {
                definition.Build(scene);
            }
            finally
            {
                scene.EndBuild();
            }

            foreach (var system in _systems)
            {
                EventGuard.Invoke(Log, static s => s.system.OnSceneLoaded(s.scene), (system, scene), null);
            }

            _sceneLoaded.Raise(scene);
            return scene;
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> as a frame runs a callback: with this runtime in scope (<see cref="Current"/>)
    /// and in a guard, so an exception (its own or an event listener's) is logged with <paramref name="context"/> and
    /// goes no further. False when it threw. Hosts call plug-ins through it; tests call components between frames
    /// through it.
    /// </summary>
    public bool Guard(Action action, EngineObject? context)
    {
        var previous = _current;
        _current = this;
        try
        {
            return EventGuard.Invoke(Log, static a => a(), action, context);
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>
    /// As <see cref="Guard(Action, EngineObject?)"/> for a callback with a state, so that a host calling it every
    /// frame allocates nothing: pass a static lambda and the state (an object or a value tuple).
    /// </summary>
    public bool Guard<TState>(Action<TState> callback, TState state, EngineObject? context)
    {
        var previous = _current;
        _current = this;
        try
        {
            return EventGuard.Invoke(Log, callback, state, context);
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>
    /// As <see cref="Guard(Action, EngineObject?)"/> for a function: its result, or <c>default</c> when it threw (the
    /// exception is logged).
    /// </summary>
    public T? Guard<T>(Func<T> func, EngineObject? context)
    {
        var previous = _current;
        _current = this;
        try
        {
            return EventGuard.Evaluate<Func<T>, T?>(Log, static f => f(), func, context, default);
        }
        finally
        {
            _current = previous;
        }
    }
}
