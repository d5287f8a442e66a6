namespace Velmar.Engine.UI;

/// <summary>
/// The base of input modules: components that own pointer records, raycast the UI for them and turn their presses
/// and releases into pointer events. A module registers with the <see cref="EventSystem"/> on its object (or the
/// scene's, made when missing) while enabled; the event system calls <see cref="Process"/> once per frame.
/// </summary>
/// <remarks>
/// Event order for one pointer: exit / enter when the hovered element changes (see
/// <see cref="HandlePointerExitAndEnter"/>); on press pointer-down, then begin-drag; while held a drag update per
/// frame; on release click (only when the nearest click handler under the pointer is the pressed element), then
/// pointer-up, then end-drag.
/// </remarks>
public abstract class InputModule : Component
{
    private readonly List<UIRaycastResult> _results = [];

    /// <summary>The event system this module is registered with while enabled.</summary>
    public EventSystem? EventSystem { get; private set; }

    /// <summary>Raycasts, hovers, presses and drags for every pointer of the module; called by the event system each frame.</summary>
    public abstract void Process();

    /// <summary>
    /// Raycasts the UI for <paramref name="eventData"/>: every hit lands in <see cref="RaycastResults"/> (nearest
    /// first) and the first becomes <see cref="PointerEventData.PointerCurrentRaycast"/>, which is returned.
    /// </summary>
    protected UIRaycastResult Raycast(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var system = EventSystem ?? EventSystem.Current;
        if (system is null)
        {
            _results.Clear();
        }
        else
        {
            system.RaycastAll(eventData, _results);
        }

        var first = _results.Count > 0 ? _results[0] : default;
        eventData.PointerCurrentRaycast = first;
        return first;
    }

    /// <summary>The hits of the last <see cref="Raycast"/>, nearest first (a live list, reused).</summary>
    protected IReadOnlyList<UIRaycastResult> RaycastResults => _results;

    /// <summary>
    /// Moves the pointer's hover onto <paramref name="newEnter"/> (none: onto nothing): every element of the old
    /// hovered chain that is not above <paramref name="newEnter"/> hears exit, deepest first; then every element of
    /// the new chain below the common ancestor hears enter, deepest first. Nothing happens when the target is the same.
    /// </summary>
    protected static void HandlePointerExitAndEnter(PointerEventData eventData, UIElement? newEnter)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (ReferenceEquals(eventData.PointerEnter, newEnter))
        {
            return;
        }

        var hovered = eventData.HoveredList;
        // The deepest element of the old chain that newEnter lies under stays hovered, with its ancestors.
        UIElement? common = null;
        for (var i = 0; i < hovered.Count && newEnter is not null; i++)
        {
            if (newEnter.IsUnder(hovered[i]))
            {
                common = hovered[i];
                break;
            }
        }

        while (hovered.Count > 0 && !ReferenceEquals(hovered[0], common))
        {
            var leaving = hovered[0];
            hovered.RemoveAt(0);
            UIEvents.Execute(leaving, eventData, UIEvents.Exit);
        }

        eventData.PointerEnter = newEnter;
        var insert = 0;
        for (var e = newEnter; e is not null && !ReferenceEquals(e, common); e = e.Parent)
        {
            hovered.Insert(insert++, e);
        }

        for (var i = 0; i < insert; i++)
        {
            UIEvents.Execute(hovered[i], eventData, UIEvents.Enter);
        }
    }

    /// <summary>
    /// Presses the pointer on what it hits now: the press raycast is the current one, the pressed element the nearest
    /// pointer-down or click handler at or above the hit element, the dragged element the nearest drag handler; then
    /// pointer-down goes to the pressed element and begin-drag to the dragged one.
    /// </summary>
    protected static void Press(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var hit = eventData.PointerCurrentRaycast.Element;
        eventData.PointerPressRaycast = eventData.PointerCurrentRaycast;
        eventData.IsPressed = true;
        eventData.PointerPress = PressTarget(hit);
        eventData.PointerDrag = UIEvents.GetHandler<IDragHandler>(hit);
        UIEvents.Execute(eventData.PointerPress, eventData, UIEvents.Down);
        UIEvents.Execute(eventData.PointerDrag, eventData, UIEvents.BeginDrag);
    }

    /// <summary>
    /// Releases the pointer: click to the pressed element when the nearest click handler under the pointer now is that
    /// element, then pointer-up to the pressed element and end-drag to the dragged one; both are then cleared.
    /// </summary>
    protected static void Release(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var pressed = eventData.PointerPress;
        var dragged = eventData.PointerDrag;
        eventData.PointerPress = null;
        eventData.PointerDrag = null;
        eventData.IsPressed = false;
        var clickHandler = UIEvents.GetHandler<IPointerClickHandler>(eventData.PointerCurrentRaycast.Element);
        if (pressed is not null && ReferenceEquals(clickHandler, pressed))
        {
            UIEvents.Execute(pressed, eventData, UIEvents.Click);
        }

        UIEvents.Execute(pressed, eventData, UIEvents.Up);
        UIEvents.Execute(dragged, eventData, UIEvents.EndDrag);
    }

    /// <summary>Sends a drag update to the dragged element while the pointer is pressed.</summary>
    protected static void Drag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.IsPressed)
        {
            UIEvents.Execute(eventData.PointerDrag, eventData, UIEvents.Drag);
        }
    }

    /// <summary>Sends the wheel to the nearest scroll handler at or above the hit element when it turned this update.</summary>
    protected static void Scroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.ScrollDelta != System.Numerics.Vector2.Zero)
        {
            UIEvents.ExecuteHierarchy(eventData.PointerCurrentRaycast.Element, eventData, UIEvents.Scroll);
        }
    }

    /// <summary>
    /// Ends the pointer's presence: a press is released (no click, as the pointer points at nothing now) and every
    /// hovered element hears exit. Used when a pointer goes away or stops pointing (for example, the mouse captured).
    /// </summary>
    public static void ClearSelection(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.PointerCurrentRaycast = default;
        if (eventData.IsPressed)
        {
            Release(eventData);
        }

        HandlePointerExitAndEnter(eventData, null);
    }

    /// <summary>The nearest pointer-down or click handler at or above <paramref name="element"/>.</summary>
    public static UIElement? PressTarget(UIElement? element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e is IPointerDownHandler or IPointerClickHandler)
            {
                return e;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EventSystem = GetComponent<EventSystem>() ?? EventSystem.FindOrCreate(Scene);
        EventSystem.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        EventSystem?.Unregister(this);
        EventSystem = null;
    }
}
