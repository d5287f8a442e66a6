namespace Velmar.Engine.Input.Actions;

/// <summary>
/// The action-based input system (an engine-lifetime service): the enabled actions, evaluated once per frame during
/// input sampling in the order they were enabled. Actions are scene data: unloading a scene disables every action,
/// and the next scene's components enable what they use.
/// </summary>
public sealed class InputActionSystem
{
    private readonly List<InputAction> _enabled = [];
    private InputAction[] _buffer = new InputAction[8];

    /// <summary>Creates the system over the shared XR state and desktop controls.</summary>
    public InputActionSystem(XRFrameState state, DesktopControls desktop)
    {
        State = state;
        Desktop = desktop;
    }

    /// <summary>The XR state simulated controls read.</summary>
    public XRFrameState State { get; }

    /// <summary>The keyboard, mouse and gamepad.</summary>
    public DesktopControls Desktop { get; }

    /// <summary>The frame last evaluated.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>The enabled actions.</summary>
    public IReadOnlyList<InputAction> EnabledActions => _enabled;

    /// <summary>Evaluates every enabled action for <paramref name="frame"/> and raises their notifications.</summary>
    public void Evaluate(long frame)
    {
        Frame = frame;
        var count = _enabled.Count;
        if (_buffer.Length < count)
        {
            _buffer = new InputAction[count * 2];
        }

        // A handler may enable or disable actions: walk a snapshot, skip what was disabled meanwhile.
        _enabled.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var action = _buffer[i];
            _buffer[i] = null!;
            if (action.Enabled)
            {
                action.Evaluate(this, frame);
            }
        }
    }

    /// <summary>Disables every enabled action.</summary>
    public void DisableAll()
    {
        for (var i = _enabled.Count - 1; i >= 0; i--)
        {
            _enabled[i].Disable();
        }
    }

    internal void Add(InputAction action) => _enabled.Add(action);

    internal void Remove(InputAction action) => _enabled.Remove(action);
}
