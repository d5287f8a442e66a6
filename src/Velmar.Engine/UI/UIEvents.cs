namespace Velmar.Engine.UI;

/// <summary>
/// Dispatch of pointer events along the element tree: the nearest handler of a kind at or above an element, and
/// sending an event to it. Each handler call runs in its own guard, so a throwing handler ends only its own call.
/// </summary>
public static class UIEvents
{
    /// <summary>
    /// The nearest element at or above <paramref name="element"/> that implements <typeparamref name="THandler"/>
    /// (the element itself first); none when no element up to the root does.
    /// </summary>
    public static UIElement? GetHandler<THandler>(UIElement? element)
        where THandler : class
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e is THandler)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>
    /// Sends an event to <paramref name="target"/> when it implements <typeparamref name="THandler"/>, through
    /// <paramref name="call"/> (a static lambda, so that sending allocates nothing). True when it was sent.
    /// </summary>
    public static bool Execute<THandler>(UIElement? target, PointerEventData eventData, Action<THandler, PointerEventData> call)
        where THandler : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target is not THandler handler)
        {
            return false;
        }

        EventGuard.Run(call, handler, eventData);
        return true;
    }

    /// <summary>
    /// Sends an event to the nearest <typeparamref name="THandler"/> at or above <paramref name="element"/> (bubbling
    /// up the tree) and returns the element that received it, or none.
    /// </summary>
    public static UIElement? ExecuteHierarchy<THandler>(UIElement? element, PointerEventData eventData, Action<THandler, PointerEventData> call)
        where THandler : class
    {
        var target = GetHandler<THandler>(element);
        Execute(target, eventData, call);
        return target;
    }

    internal static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    internal static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    internal static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    internal static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    internal static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    internal static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    internal static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    internal static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    internal static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
}
