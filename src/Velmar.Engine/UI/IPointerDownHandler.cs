namespace Velmar.Engine.UI;

/// <summary>An element that hears a press: the nearest one above the pressed element receives it.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer is pressed over this element or a descendant that handles no press itself.</summary>
    void OnPointerDown(PointerEventData eventData);
}
