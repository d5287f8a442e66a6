namespace Velmar.Engine.UI;

/// <summary>An element that hears the release of a press it received.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the pointer that pressed this element is released, wherever it points then.</summary>
    void OnPointerUp(PointerEventData eventData);
}
