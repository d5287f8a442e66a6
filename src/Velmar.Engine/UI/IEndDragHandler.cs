namespace Velmar.Engine.UI;

/// <summary>An element that hears the end of a drag it received.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when the pointer is released, after pointer-up.</summary>
    void OnEndDrag(PointerEventData eventData);
}
