namespace Velmar.Engine.UI;

/// <summary>An element that hears a pointer start pointing at it or at one of its descendants.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called in the event system's update when the pointer's hovered chain gains this element (deepest element first).</summary>
    void OnPointerEnter(PointerEventData eventData);
}
