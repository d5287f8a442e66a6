namespace Velmar.Engine.UI;

/// <summary>An element that hears the start of a drag: the nearest drag handler above the pressed element.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called right after pointer-down, with the press position in the event data.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
