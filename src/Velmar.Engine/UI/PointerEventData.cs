using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;

namespace Velmar.Engine.UI;

/// <summary>
/// One pointer's record, kept by its input module from frame to frame (so nothing is allocated per event): where it
/// points from (a camera and a screen position, giving <see cref="Ray"/>), what it hits, what it hovers, presses and
/// drags. Handlers read it; they should not keep it.
/// </summary>
public sealed class PointerEventData
{
    private readonly List<UIElement> _hovered = [];

    /// <summary>Creates a record for <paramref name="eventSystem"/> (may be none).</summary>
    public PointerEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    /// <summary>The event system this record belongs to.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>The input module's number for the pointer.</summary>
    public int PointerId { get; set; }

    /// <summary>
    /// The camera the pointer looks through. With none, a world-space canvas's <see cref="Canvas.EventCamera"/> stands
    /// in; with neither, the canvas cannot be hit by this pointer (reported once).
    /// </summary>
    public Camera? Camera { get; set; }

    /// <summary>Screen position on <see cref="Camera"/> in pixels, origin top left (an overlay canvas's pixels too).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement of <see cref="Position"/> since the last update, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Wheel notches turned this update (+Y away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>True for a pointer on the window's pixels (the mouse): only such pointers hit overlay canvases.</summary>
    public bool IsScreenPointer { get; set; }

    /// <summary>The world ray through <see cref="Position"/> on <see cref="Camera"/> (valid while <see cref="Camera"/> is set).</summary>
    public Ray Ray => Camera is { } camera ? camera.ScreenPointToRay(Position) : default;

    /// <summary>The nearest hit of the last raycast (invalid when nothing was hit).</summary>
    public UIRaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The hit at the moment of the last press.</summary>
    public UIRaycastResult PointerPressRaycast { get; set; }

    /// <summary>The deepest element the pointer hovers; none when it points at nothing.</summary>
    public UIElement? PointerEnter { get; internal set; }

    /// <summary>The element that received the press (the nearest click handler, else the nearest pointer-down handler).</summary>
    public UIElement? PointerPress { get; set; }

    /// <summary>The element being dragged (the nearest drag handler above the pressed element).</summary>
    public UIElement? PointerDrag { get; set; }

    /// <summary>True between the press and the release of this pointer.</summary>
    public bool IsPressed { get; set; }

    /// <summary>Every element hovered: <see cref="PointerEnter"/> and its ancestors, deepest first.</summary>
    public IReadOnlyList<UIElement> Hovered => _hovered;

    internal List<UIElement> HoveredList => _hovered;

    /// <summary>Forgets every target and press (hover handlers are not told; see <see cref="InputModule.ClearSelection"/>).</summary>
    public void Reset()
    {
        PointerCurrentRaycast = default;
        PointerPressRaycast = default;
        PointerEnter = null;
        PointerPress = null;
        PointerDrag = null;
        IsPressed = false;
        Delta = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
        _hovered.Clear();
    }

    /// <summary>
    /// The canvas pixel of <paramref name="canvas"/> that the pointer points at now: on an overlay its screen position;
    /// on a world-space canvas where its ray meets the canvas plane (also outside the canvas). False when the ray
    /// misses the plane or the pointer has no camera.
    /// </summary>
    public bool TryGetCanvasPosition(Canvas canvas, out Vector2 pixel)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            pixel = Position;
            return IsScreenPointer;
        }

        var camera = Camera ?? canvas.EventCamera;
        if (camera is null)
        {
            pixel = default;
            return false;
        }

        return canvas.TryRayToCanvas(camera.ScreenPointToRay(Position), out pixel, out _);
    }
}
