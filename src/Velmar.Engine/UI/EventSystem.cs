namespace Velmar.Engine.UI;

/// <summary>
/// The scene's UI event system: once per frame, early in the after-update pass (everything has moved by then, and
/// components that read pointer results later in the same pass see this frame's), it lets every enabled
/// <see cref="InputModule"/> process its pointers, in the order the modules were enabled. Modules ask it to raycast
/// every UI raycaster of the scene (<see cref="RaycastAll"/>). One per scene: <see cref="Current"/>;
/// <see cref="FindOrCreate"/> makes one named "UI Input Event System" when the scene has none.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    /// <summary>Name of the object <see cref="FindOrCreate"/> makes.</summary>
    public const string DefaultObjectName = "UI Input Event System";

    private static readonly RunSlot<EventSystem> CurrentSlot = new();
    private readonly List<InputModule> _modules = [];

    /// <summary>The enabled event system of the running scene (the first one enabled); none after a scene load.</summary>
    public static EventSystem? Current => CurrentSlot.Value is { } system && system.Exists() && system.IsActiveAndEnabled ? system : null;

    /// <summary>The enabled input modules, in processing order.</summary>
    public ListView<InputModule> Modules => new(_modules);

    /// <summary><see cref="Current"/>, else an enabled event system found in <paramref name="scene"/>, else a new one on a new object.</summary>
    public static EventSystem FindOrCreate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Current is { } current && ReferenceEquals(current.Scene, scene))
        {
            return current;
        }

        return scene.FindComponent<EventSystem>() ?? scene.CreateObject(DefaultObjectName).AddComponent<EventSystem>();
    }

    /// <summary>
    /// Raycasts every enabled UI raycaster of the scene with <paramref name="eventData"/>'s pointer into
    /// <paramref name="results"/> (cleared first), nearest first: overlay canvases before world-space ones (higher
    /// <see cref="Canvas.SortOrder"/> first), world-space canvases by distance, and on one canvas the topmost element
    /// first. Allocates nothing once the list has grown.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<UIRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var raycasters = UIWorld.Of(Scene).Raycasters.Items;
        for (var i = 0; i < raycasters.Count; i++)
        {
            raycasters[i].Raycast(eventData, results);
        }

        // Insertion sort: stable (keeps each canvas's topmost-first order) and free of allocations; lists are short.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && Compare(results[j], item) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }
    }

    internal void Register(InputModule module)
    {
        if (!_modules.Contains(module))
        {
            _modules.Add(module);
        }
    }

    internal void Unregister(InputModule module) => _modules.Remove(module);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (Current is null)
        {
            CurrentSlot.Value = this;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (ReferenceEquals(CurrentSlot.Value, this))
        {
            CurrentSlot.Value = null;
        }
    }

    /// <inheritdoc />
    protected internal override void OnLateUpdate()
    {
        // By index over the count at the start: a module enabled during processing waits for the next frame.
        var count = _modules.Count;
        for (var i = 0; i < count && i < _modules.Count; i++)
        {
            var module = _modules[i];
            if (module.IsActiveAndEnabled)
            {
                EventGuard.Run(static m => m.Process(), module, module);
            }
        }
    }

    private static int Compare(in UIRaycastResult a, in UIRaycastResult b)
    {
        var overlayA = a.Canvas!.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        var overlayB = b.Canvas!.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        if (overlayA != overlayB)
        {
            return overlayA ? -1 : 1;
        }

        if (overlayA)
        {
            return b.Canvas.SortOrder.CompareTo(a.Canvas.SortOrder);
        }

        return a.Distance.CompareTo(b.Distance);
    }
}
