using System.Numerics;

namespace Velmar.Engine.UI;

/// <summary>
/// One element under a pointer: the element, its canvas, the world point and the world normal of the canvas face, the
/// distance along the pointer's ray (metres; 0 on an overlay canvas) and the canvas pixel hit. <see cref="IsValid"/>
/// is false for "nothing".
/// </summary>
public readonly record struct UIRaycastResult(UIElement? Element, Canvas? Canvas, Vector3 WorldPosition, Vector3 WorldNormal, float Distance, Vector2 CanvasPosition)
{
    /// <summary>True when an element was hit.</summary>
    public bool IsValid => Element is not null;
}
