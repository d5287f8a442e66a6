namespace Velmar.Engine.UI;

/// <summary>An element that hears a pointer stop pointing at it and at all of its descendants.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called in the event system's update when the pointer's hovered chain loses this element (deepest element first).</summary>
    void OnPointerExit(PointerEventData eventData);
}
