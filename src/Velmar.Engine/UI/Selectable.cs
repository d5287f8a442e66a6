using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// The base of controls: an image that follows pointers — highlighted while a pointer hovers it, pressed while one
/// holds it down, dimmed while not <see cref="Interactable"/> — by tinting itself (and the parts it names) with
/// <see cref="Colors"/>. Several pointers may hover and press it at once; the look follows the strongest state.
/// </summary>
public abstract class Selectable : Image, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private int _hovering;
    private int _pressing;

    /// <summary>Creates the control named <paramref name="name"/>, coloured <paramref name="color"/> (default white).</summary>
    protected Selectable(string name, Color? color = null)
        : base(name, color)
    {
        TintedBy = this;
    }

    /// <summary>False: the control shows its disabled look and ignores presses, clicks, drags and the wheel. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The tints of the four looks.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while at least one pointer hovers the control (or one of its parts).</summary>
    public bool IsHovered => _hovering > 0;

    /// <summary>True while at least one pointer that pressed the control holds.</summary>
    public bool IsPressed => _pressing > 0;

    /// <summary>The look now.</summary>
    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint of <see cref="State"/>.</summary>
    public Color Tint => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData) => _hovering++;

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData) => _hovering = Math.Max(0, _hovering - 1);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (Interactable)
        {
            _pressing++;
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData) => _pressing = Math.Max(0, _pressing - 1);
}
