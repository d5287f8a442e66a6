namespace Velmar.Engine.UI;

/// <summary>An element that hears clicks: a press and a release over the same element.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called on release, before pointer-up, when the nearest click handler under the pointer is the one pressed.</summary>
    void OnPointerClick(PointerEventData eventData);
}
