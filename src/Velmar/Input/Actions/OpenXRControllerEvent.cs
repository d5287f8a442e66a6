using Velmar.Engine;
using Velmar.Engine.Input.Actions;

namespace Velmar.Input.Actions;

/// <summary>
/// Raises a scene event each time an input action is performed: when enabled it enables <see cref="action"/> and
/// subscribes to its performed moment a handler that raises <see cref="OnInput"/> then <see cref="inputEvent"/>;
/// disabling removes that same handler. An unset action raises nothing.
/// </summary>
public sealed class OpenXRControllerEvent : Component
{
    private readonly EventList _onInput = new();
    private readonly Action<InputActionContext> _raise;

    /// <summary>The action watched.</summary>
    public InputAction? action;

    /// <summary>Scene list raised when the action is performed (after <see cref="OnInput"/>).</summary>
    public SceneEvent inputEvent = new();

    /// <summary>Creates the component (the engine does, when it is added to an object).</summary>
    public OpenXRControllerEvent() => _raise = _ => Raise();

    /// <summary>Code event raised when the action is performed, before <see cref="inputEvent"/>.</summary>
    public event Action OnInput { add => _onInput.Add(value); remove => _onInput.Remove(value); }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (ActionHooks.System(this) is { } system)
        {
            ActionHooks.Hook(action, _raise, system);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => ActionHooks.Unhook(action, _raise);

    private void Raise()
    {
        _onInput.Raise();
        inputEvent.Invoke();
    }
}
