namespace Velmar.Engine.UI;

/// <summary>An element that is dragged: it hears every update of the pointer while pressed.</summary>
public interface IDragHandler
{
    /// <summary>Called once per event-system update while the pointer that pressed it is held.</summary>
    void OnDrag(PointerEventData eventData);
}
