using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// An on/off switch: a row holding a tinted <see cref="Box"/> with a <see cref="Checkmark"/> shown while
/// <see cref="IsOn"/>, and a <see cref="Label"/> right of it. A click anywhere on the row (the label too) flips it
/// while <see cref="Selectable.Interactable"/>. A change raises <see cref="OnValueChanged"/>, then <see cref="onValueChanged"/>,
/// with the new value. The row is 280 × 44 pixels by default and transparent.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private readonly EventList<Action<bool>> _onValueChanged = new();
    private bool _isOn;

    /// <summary>Creates a toggle labelled <paramref name="label"/>, on or off as <paramref name="isOn"/>.</summary>
    public Toggle(string label = "Toggle", bool isOn = false, string? name = null)
        : base(name ?? label, Color.Clear)
    {
        Size = new Vector2(280f, 44f);
        Box = Add(new Image("Box", new Color(0.85f, 0.87f, 0.9f)) { TintedBy = this, RaycastTarget = false });
        Box.AnchorMin = new Vector2(0f, 0.5f);
        Box.AnchorMax = new Vector2(0f, 0.5f);
        Box.Pivot = new Vector2(0f, 0.5f);
        Box.Size = new Vector2(36f, 36f);
        Checkmark = Box.Add(new Image("Checkmark", new Color(0.2f, 0.62f, 0.35f)) { RaycastTarget = false });
        Checkmark.Stretch(UIPadding.All(7f));
        Label = Add(new Text(label, 26f, "Label") { Alignment = Rendering.TextAlignment.Left });
        Label.Stretch(new UIPadding(48f, 0f, 0f, 0f));
        _isOn = isOn;
        Checkmark.Visible = isOn;
    }

    /// <summary>The box (tinted by the toggle's look).</summary>
    public Image Box { get; }

    /// <summary>The mark inside the box, visible while on.</summary>
    public Image Checkmark { get; }

    /// <summary>The label right of the box.</summary>
    public Text Label { get; }

    /// <summary>Scene-bound listeners of a change, called after <see cref="OnValueChanged"/> with the new value.</summary>
    public SceneEvent<bool> onValueChanged = new();

    /// <summary>Raised on each change with the new value, before <see cref="onValueChanged"/>.</summary>
    public event Action<bool> OnValueChanged
    {
        add => _onValueChanged.Add(value);
        remove => _onValueChanged.Remove(value);
    }

    /// <summary>On or off; setting a different value shows or hides the mark and raises the change events.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            _onValueChanged.Raise(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value and the mark without raising the change events (for loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark.Visible = value;
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }
}
