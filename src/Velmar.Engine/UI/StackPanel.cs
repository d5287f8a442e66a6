using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// A panel that lines its visible children up one after another, top to bottom (<see cref="StackOrientation.Vertical"/>)
/// or left to right, inside its <see cref="Padding"/>, <see cref="Spacing"/> pixels apart. Along the stack each child
/// keeps its own <see cref="UIElement.Size"/>; across it a child fills the panel when <see cref="StretchChildren"/> is
/// on, else keeps its size and is centred. Children's anchors and positions are ignored. With
/// <see cref="FitContent"/> the panel's own length along the stack becomes what its children need. Transparent by
/// default (a layout only); give it a <see cref="Image.Color"/> to make it a background too.
/// </summary>
public class StackPanel : Panel
{
    private StackOrientation _orientation;
    private float _spacing = 8f;
    private UIPadding _padding = UIPadding.All(8f);
    private bool _stretchChildren = true;
    private bool _fitContent;

    /// <summary>Creates a stack in <paramref name="orientation"/>, named <paramref name="name"/>.</summary>
    public StackPanel(StackOrientation orientation = StackOrientation.Vertical, string name = "Stack")
        : base(name, Color.Clear)
    {
        _orientation = orientation;
        RaycastTarget = false;
    }

    /// <summary>The stacking direction.</summary>
    public StackOrientation Orientation
    {
        get => _orientation;
        set => SetField(ref _orientation, value);
    }

    /// <summary>Pixels between two children. Default 8.</summary>
    public float Spacing
    {
        get => _spacing;
        set => SetField(ref _spacing, value);
    }

    /// <summary>Pixels kept free inside the edges. Default 8 on each side.</summary>
    public UIPadding Padding
    {
        get => _padding;
        set => SetField(ref _padding, value);
    }

    /// <summary>True (default): children fill the panel across the stack (less the padding).</summary>
    public bool StretchChildren
    {
        get => _stretchChildren;
        set => SetField(ref _stretchChildren, value);
    }

    /// <summary>True: the panel's length along the stack is its padding plus its children and the spacing between them.</summary>
    public bool FitContent
    {
        get => _fitContent;
        set => SetField(ref _fitContent, value);
    }

    /// <summary>The length along the stack that the visible children need, padding included, in pixels.</summary>
    public float ContentLength
    {
        get
        {
            var vertical = _orientation == StackOrientation.Vertical;
            var length = vertical ? _padding.Top + _padding.Bottom : _padding.Left + _padding.Right;
            var count = 0;
            foreach (var child in Children)
            {
                if (child.Visible)
                {
                    length += vertical ? child.Size.Y : child.Size.X;
                    count++;
                }
            }

            return length + Math.Max(0, count - 1) * _spacing;
        }
    }

    /// <inheritdoc />
    protected override void ArrangeChildren(UIRect rect, List<UIElement> drawOrder)
    {
        var vertical = _orientation == StackOrientation.Vertical;
        var innerX = rect.X + _padding.Left;
        var innerY = rect.Y + _padding.Top;
        var innerWidth = rect.Width - _padding.Left - _padding.Right;
        var innerHeight = rect.Height - _padding.Top - _padding.Bottom;
        var pen = vertical ? innerY : innerX;
        foreach (var child in Children)
        {
            if (!child.Visible)
            {
                continue;
            }

            var size = child.Size;
            UIRect placed;
            if (vertical)
            {
                var width = _stretchChildren ? innerWidth : size.X;
                placed = new UIRect(innerX + (innerWidth - width) * 0.5f, pen, width, size.Y);
                pen += size.Y + _spacing;
            }
            else
            {
                var height = _stretchChildren ? innerHeight : size.Y;
                placed = new UIRect(pen, innerY + (innerHeight - height) * 0.5f, size.X, height);
                pen += size.X + _spacing;
            }

            Place(child, placed, drawOrder);
        }
    }

    /// <summary>The stack's rectangle in its parent; with <see cref="FitContent"/> its length along the stack is <see cref="ContentLength"/>.</summary>
    protected override UIRect ResolveRect(UIRect proposed)
    {
        if (!_fitContent)
        {
            return proposed;
        }

        var length = ContentLength;
        return _orientation == StackOrientation.Vertical
            ? proposed with { Y = proposed.Y + (proposed.Height - length) * Pivot.Y, Height = length }
            : proposed with { X = proposed.X + (proposed.Width - length) * Pivot.X, Width = length };
    }

    private void SetField<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkLayoutDirty();
        }
    }
}
