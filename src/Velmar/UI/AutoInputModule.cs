using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.UI;

namespace Velmar.UI;

/// <summary>
/// The UI input module of the canvas pointers: it has no screen pointer of its own, keeps one pointer record per
/// registered <see cref="HandCanvasPointer"/>, raycasts the UI from each pointer every update and turns the pointers'
/// <see cref="ProcessPress"/> and <see cref="ProcessRelease"/> into pointer-down, begin-drag, click, pointer-up and
/// end-drag. One module serves a scene: <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Each update (the event system's, early in the after-update pass), for each pointer in index order that exists and
/// is enabled: the pointer's <see cref="HandCanvasPointer.Preprocess"/> moves the shared camera onto it, every UI
/// raycaster is raycast with the pointer's record, the first hit becomes the record's current raycast, exit / enter
/// are sent for the hovered element, and the drag target gets a drag update. A failure while processing one pointer
/// is logged and the next pointer is processed.
/// </remarks>
public class AutoInputModule : InputModule
{
    private static readonly RunSlot<AutoInputModule> InstanceSlot = new();
    private static readonly RunSlot<bool> DestroyedSlot = new();

    /// <summary>The registered pointers; a pointer's <see cref="HandCanvasPointer.pointerIndex"/> is its index here.</summary>
    public List<HandCanvasPointer> pointers = [];

    /// <summary>One pointer record per pointer, in the same order (rebuilt whenever the list changes).</summary>
    public PointerEventData[] eventDatas = [];

    /// <summary>
    /// The module the pointers use: none once the remembered module was destroyed (until the next scene load); else the
    /// remembered module, else any module in the scene, else a new module on the scene's event system object (made
    /// "UI Input Event System" under the framework's shared parent node when the scene has none). The result is
    /// remembered. None outside a running engine.
    /// </summary>
    public static AutoInputModule? Instance
    {
        get
        {
            if (DestroyedSlot.Value)
            {
                return null;
            }

            if (InstanceSlot.Value.Exists())
            {
                return InstanceSlot.Value;
            }

            if (Runtime.Current?.ActiveScene is not { } scene)
            {
                return null;
            }

            var module = scene.FindComponent<AutoInputModule>() ?? CreateIn(scene);
            InstanceSlot.Value = module;
            return module;
        }
    }

    /// <summary>
    /// Adds an <see cref="AutoInputModule"/> to the scene's event system object, making that object
    /// ("UI Input Event System", under the framework's shared parent node) when the scene has no event system.
    /// </summary>
    public static AutoInputModule CreateIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var system = EventSystem.Current is { } current && ReferenceEquals(current.Scene, scene) ? current : scene.FindComponent<EventSystem>();
        if (system is null)
        {
            var created = scene.CreateObject(EventSystem.DefaultObjectName, VelmarExtensions.TransformParent(scene));
            system = created.AddComponent<EventSystem>();
        }

        return system.SceneObject.AddComponent<AutoInputModule>();
    }

    /// <summary>
    /// Appends <paramref name="pointer"/> when it is not listed yet, rebuilds the records and returns the pointer's
    /// index (the same index for a pointer registered twice).
    /// </summary>
    public int AddPointer(HandCanvasPointer pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (!pointers.Contains(pointer))
        {
            pointers.Add(pointer);
            RebuildRecords();
        }

        return pointers.IndexOf(pointer);
    }

    /// <summary>Removes <paramref name="pointer"/>, renumbers every remaining pointer to its list index and rebuilds the records.</summary>
    public void RemovePointer(HandCanvasPointer pointer)
    {
        if (!pointers.Remove(pointer))
        {
            return;
        }

        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Exists())
            {
                pointers[i].SetIndex(i);
            }
        }

        RebuildRecords();
    }

    /// <summary>The pointer record of <paramref name="index"/>; throws <see cref="ArgumentOutOfRangeException"/> for an index with no pointer.</summary>
    public PointerEventData GetData(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, eventDatas.Length);
        return eventDatas[index];
    }

    /// <inheritdoc />
    public override void Process()
    {
        for (var i = 0; i < pointers.Count && i < eventDatas.Length; i++)
        {
            var pointer = pointers[i];
            if (pointer.Exists() && pointer.IsActiveAndEnabled)
            {
                EventGuard.Run(static s => s.module.ProcessPointer(s.pointer, s.data), (module: this, pointer, data: eventDatas[i]), pointer);
            }
        }
    }

    /// <summary>Presses pointer <paramref name="index"/> on what its ray hits (pointer-down, then begin-drag). An unknown index does nothing.</summary>
    public void ProcessPress(int index)
    {
        if ((uint)index >= (uint)eventDatas.Length || (uint)index >= (uint)pointers.Count)
        {
            return;
        }

        pointers[index].Preprocess();
        Press(eventDatas[index]);
    }

    /// <summary>
    /// Releases pointer <paramref name="index"/>: click when its ray is still on the pressed element, then pointer-up and
    /// end-drag. An unknown index, or a pointer that is not pressed, does nothing.
    /// </summary>
    public void ProcessRelease(int index)
    {
        if ((uint)index >= (uint)eventDatas.Length || (uint)index >= (uint)pointers.Count)
        {
            return;
        }

        pointers[index].Preprocess();
        if (eventDatas[index].IsPressed)
        {
            Release(eventDatas[index]);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this))
        {
            DestroyedSlot.Value = true;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        foreach (var data in eventDatas)
        {
            ClearSelection(data);
        }

        base.OnDisable();
    }

    private void ProcessPointer(HandCanvasPointer pointer, PointerEventData data)
    {
        pointer.Preprocess();
        data.EventSystem = EventSystem;
        data.Camera = HandCanvasPointer.cam;
        if (data.Camera is null)
        {
            // The pointer reported the missing camera; without it nothing can be hit.
            data.PointerCurrentRaycast = default;
            HandlePointerExitAndEnter(data, null);
            return;
        }

        var hit = Raycast(data);
        HandlePointerExitAndEnter(data, hit.Element);
        Drag(data);
    }

    private void RebuildRecords()
    {
        // The old records' presses and drags are dropped; their hovered and pressed elements are told (no click), so
        // no control keeps a hover or press look for a record that no longer exists.
        foreach (var old in eventDatas)
        {
            ClearSelection(old);
        }

        var records = new PointerEventData[pointers.Count];
        for (var i = 0; i < records.Length; i++)
        {
            var size = HandCanvasPointer.cam is { } camera ? camera.PixelSize : new Vector2(1280f, 720f);
            records[i] = new PointerEventData(EventSystem)
            {
                PointerId = i,
                Delta = Vector2.Zero,
                Position = new Vector2(MathF.Round(size.X / 2f), MathF.Round(size.Y / 2f)),
            };
        }

        eventDatas = records;
    }
}
