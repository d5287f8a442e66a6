using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.UI;

/// <summary>
/// A push button: a tinted rectangle with a centred <see cref="Label"/>. A click (press and release over it) while
/// <see cref="Selectable.Interactable"/> raises <see cref="OnClick"/>, then <see cref="onClick"/>. 200 × 56 pixels by default.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private readonly EventList _onClick = new();

    /// <summary>Creates a button showing <paramref name="label"/>, named after it unless <paramref name="name"/> is given.</summary>
    public Button(string label = "Button", string? name = null)
        : base(name ?? label, new Color(0.27f, 0.42f, 0.72f))
    {
        Size = new Vector2(200f, 56f);
        Label = Add(new Text(label, 26f, "Label"));
        Label.Stretch(new UIPadding(8f, 4f, 8f, 4f));
    }

    /// <summary>The label text (a child element).</summary>
    public Text Label { get; }

    /// <summary>Scene-bound listeners of a click, called after <see cref="OnClick"/>.</summary>
    public SceneEvent onClick = new();

    /// <summary>Raised on each click, before <see cref="onClick"/>; each handler in its own guard.</summary>
    public event Action OnClick
    {
        add => _onClick.Add(value);
        remove => _onClick.Remove(value);
    }

    /// <summary>Clicks the button from code: as a pointer click, and ignored the same way while not interactable.</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }

        _onClick.Raise();
        onClick.Invoke();
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData) => Click();
}
