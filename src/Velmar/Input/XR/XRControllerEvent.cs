using Velmar.Engine;

namespace Velmar.Input.XR;

/// <summary>
/// Raises scene events when a generic XR button of a link's controller is pressed and released, for scene scripting.
/// Every frame: when <see cref="button"/> reads held (reported and true) and <see cref="pressed"/> is false,
/// <see cref="OnPressed"/> then <see cref="Pressed"/> are raised and <see cref="pressed"/> set; otherwise, when it does
/// not read held and <see cref="pressed"/> is true, <see cref="OnReleased"/> then <see cref="Released"/> are raised and
/// <see cref="pressed"/> cleared. A lost device reads as not held, so a press always ends in a release.
/// </summary>
public sealed class XRControllerEvent : Component
{
    private readonly EventList _onPressed = new();
    private readonly EventList _onReleased = new();

    /// <summary>The link whose device is read.</summary>
    public XRHandControllerLink? link;

    /// <summary>The button watched (<see cref="CommonButton.none"/> is never held).</summary>
    public CommonButton button = CommonButton.none;

    /// <summary>Scene list raised when the button goes down (after <see cref="OnPressed"/>).</summary>
    public SceneEvent Pressed = new();

    /// <summary>Scene list raised when the button goes up (after <see cref="OnReleased"/>).</summary>
    public SceneEvent Released = new();

    /// <summary>True between a raised press and its release.</summary>
    public bool pressed;

    /// <summary>Code event raised when the button goes down, before <see cref="Pressed"/>.</summary>
    public event Action OnPressed { add => _onPressed.Add(value); remove => _onPressed.Remove(value); }

    /// <summary>Code event raised when the button goes up, before <see cref="Released"/>.</summary>
    public event Action OnReleased { add => _onReleased.Add(value); remove => _onReleased.Remove(value); }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!link.Exists())
        {
            VelmarReport.Once(this, "no link", $"XRControllerEvent on '{SceneObject.Name}' has no link; it raises nothing");
            return;
        }

        var held = link.ButtonPressed(button);
        if (held && !pressed)
        {
            _onPressed.Raise();
            Pressed.Invoke();
            pressed = true;
            return;
        }

        if (!held && pressed)
        {
            _onReleased.Raise();
            Released.Invoke();
            pressed = false;
        }
    }
}
