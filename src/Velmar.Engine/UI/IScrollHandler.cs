namespace Velmar.Engine.UI;

/// <summary>An element that hears the wheel: the nearest scroll handler above the pointed element.</summary>
public interface IScrollHandler
{
    /// <summary>Called in the update in which the pointer's wheel turned; PointerEventData.ScrollDelta holds the notches.</summary>
    void OnScroll(PointerEventData eventData);
}
