using System.Numerics;

namespace Velmar.Engine.UI;

/// <summary>
/// A node of a canvas's retained element tree: a rectangle laid out inside its parent's by anchors, pivot, position and
/// size, with children drawn over it in the order added. Elements are plain objects owned by their
/// <see cref="Canvas"/>, not scene objects: create them in code and <see cref="Add{T}"/> them to the canvas's
/// <see cref="Canvas.Root"/> or to another element. An element hears pointer events by implementing the handler
/// interfaces (<see cref="IPointerClickHandler"/> and its siblings); an event finds the nearest handler up the tree.
/// </summary>
/// <remarks>
/// Coordinates are canvas pixels, origin at the canvas's top-left corner, +X right, +Y down. Anchors and pivot are
/// fractions of the parent's and the element's own rectangle in the same sense ((0, 0) top left, (1, 1) bottom right).
/// The rectangle is <c>width = (AnchorMax.X − AnchorMin.X) × parent width + Size.X</c> (the same for height), and the
/// element's pivot point sits at <see cref="AnchoredPosition"/> from the point of the anchor rectangle given by the
/// pivot. So with both anchors at one point <see cref="Size"/> is the size; with anchors (0, 0)–(1, 1) it is what the
/// element is larger than its parent (negative: smaller). Changing any of these marks the canvas for layout, done
/// lazily before the next raycast or draw.
/// </remarks>
public class UIElement
{
    private readonly List<UIElement> _children = [];
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _size = new(100f, 100f);
    private bool _visible = true;
    private UIRect _rect;

    /// <summary>Creates an element named <paramref name="name"/>, 100 × 100 pixels, centred in its parent.</summary>
    public UIElement(string name = "Element")
    {
        Name = name;
    }

    /// <summary>A name for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>The element this one is a child of; none for a canvas root or an element not added anywhere.</summary>
    public UIElement? Parent { get; private set; }

    /// <summary>The canvas whose tree holds this element; none while it is not under a canvas root.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The children in drawing order (later children draw over earlier ones).</summary>
    public ListView<UIElement> Children => new(_children);

    /// <summary>The top-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>The bottom-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The element's own reference point, as a fraction of its rectangle ((0.5, 0.5): its centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from its anchor point, in pixels (+Y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size in pixels beyond the anchor rectangle (the plain size when both anchors are one point).</summary>
    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>False hides this element and its subtree: it is neither drawn nor hit. Default true.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible != value)
            {
                _visible = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>True when this element and every ancestor are visible.</summary>
    public bool VisibleInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e._visible)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// True when pointer rays can hit this element (an image or a control); false lets rays pass to what lies under
    /// it. Plain elements and texts default to false, images and controls to true.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The laid-out rectangle in canvas pixels (lays the canvas out first when it changed).</summary>
    public UIRect Rect
    {
        get
        {
            Canvas?.EnsureLayout();
            return _rect;
        }
    }

    /// <summary>Position in the canvas's drawing order after the last layout (0 is the root; larger draws later, on top).</summary>
    public int Depth { get; private set; }

    /// <summary>
    /// Adds <paramref name="child"/> as the last child (drawn on top of the others), taking it from its former parent;
    /// returns it. Adding an element to itself or to one of its descendants throws <see cref="ArgumentException"/>.
    /// </summary>
    public T Add<T>(T child)
        where T : UIElement
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var e = this; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, child))
            {
                throw new ArgumentException($"'{child.Name}' cannot be added under itself or its own descendant '{Name}'.", nameof(child));
            }
        }

        if (child.Canvas is { } canvas && ReferenceEquals(canvas.Root, child))
        {
            throw new ArgumentException($"'{child.Name}' is a canvas root and cannot be added under another element.", nameof(child));
        }

        child.Parent?.Remove(child);
        _children.Add(child);
        child.Parent = this;
        child.SetCanvas(Canvas);
        MarkLayoutDirty();
        return child;
    }

    /// <summary>Removes <paramref name="child"/> from this element's children; false when it was not one.</summary>
    public bool Remove(UIElement child)
    {
        if (child is null || !ReferenceEquals(child.Parent, this))
        {
            return false;
        }

        MarkLayoutDirty();
        _children.Remove(child);
        child.Parent = null;
        child.SetCanvas(null);
        return true;
    }

    /// <summary>True when <paramref name="ancestor"/> is this element or lies above it.</summary>
    public bool IsUnder(UIElement ancestor)
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Places the element with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) pixels from its
    /// parent's top-left corner, <paramref name="width"/> × <paramref name="height"/> pixels; returns it.
    /// </summary>
    public UIElement SetRect(float x, float y, float width, float height)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(x, y);
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>Makes the element fill its parent less <paramref name="padding"/> on each side; returns it.</summary>
    public UIElement Stretch(UIPadding padding = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(padding.Left, padding.Top);
        Size = new Vector2(-(padding.Left + padding.Right), -(padding.Top + padding.Bottom));
        return this;
    }

    /// <summary>The rectangle the anchors, pivot, position and size give inside <paramref name="parent"/>.</summary>
    public UIRect RectIn(UIRect parent)
    {
        var width = (_anchorMax.X - _anchorMin.X) * parent.Width + _size.X;
        var height = (_anchorMax.Y - _anchorMin.Y) * parent.Height + _size.Y;
        var refX = parent.X + parent.Width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X);
        var refY = parent.Y + parent.Height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        return new UIRect(refX + _anchoredPosition.X - _pivot.X * width, refY + _anchoredPosition.Y - _pivot.Y * height, width, height);
    }

    /// <summary>Marks the canvas for layout; call from a setter of anything that moves or resizes elements.</summary>
    protected void MarkLayoutDirty() => Canvas?.MarkLayoutDirty();

    /// <summary>
    /// Lays out the children inside <paramref name="rect"/> (this element's new rectangle). The default places each
    /// visible child by its own anchors; layouts such as <see cref="StackPanel"/> override it and call
    /// <see cref="Place"/> for each child.
    /// </summary>
    protected virtual void ArrangeChildren(UIRect rect, List<UIElement> drawOrder)
    {
        foreach (var child in _children)
        {
            Place(child, child.RectIn(rect), drawOrder);
        }
    }

    /// <summary>
    /// Gives <paramref name="child"/> its rectangle and lays out its subtree; an invisible child (and its subtree) is
    /// left out of the drawing order.
    /// </summary>
    protected static void Place(UIElement child, UIRect rect, List<UIElement> drawOrder)
    {
        ArgumentNullException.ThrowIfNull(child);
        ArgumentNullException.ThrowIfNull(drawOrder);
        if (child._visible)
        {
            child.Arrange(rect, drawOrder);
        }
    }

    /// <summary>
    /// The rectangle this element takes when its parent's layout proposes <paramref name="proposed"/>; the default
    /// takes it as it is (a stack that fits its content changes its length).
    /// </summary>
    protected virtual UIRect ResolveRect(UIRect proposed) => proposed;

    /// <summary>Gives this element <paramref name="rect"/>, appends it to the drawing order and arranges its children.</summary>
    internal void Arrange(UIRect rect, List<UIElement> drawOrder)
    {
        rect = ResolveRect(rect);
        _rect = rect;
        Depth = drawOrder.Count;
        drawOrder.Add(this);
        ArrangeChildren(rect, drawOrder);
    }

    /// <summary>Makes this element the root of <paramref name="canvas"/>.</summary>
    internal void AttachAsRoot(Canvas canvas) => SetCanvas(canvas);

    private void SetCanvas(Canvas? canvas)
    {
        Canvas = canvas;
        foreach (var child in _children)
        {
            child.SetCanvas(canvas);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            MarkLayoutDirty();
        }
    }
}
