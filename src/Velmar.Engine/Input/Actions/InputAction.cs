using System.Numerics;

namespace Velmar.Engine.Input.Actions;

/// <summary>
/// An action of the action-based input system: a named value (button, axis or 2D vector) fed by bindings. Enabled
/// actions are evaluated once per frame during input sampling, before the frame's physics steps, on the main thread;
/// that is when <see cref="Performed"/> fires and when the polled value changes.
/// <para>When performed: a <see cref="InputActionType.Button"/> action when a <see cref="InputInteraction.Press"/>
/// binding went down this frame or a <see cref="InputInteraction.Release"/> binding went up (a press and release
/// between two frames performs both kinds); at most once per kind per frame. An <see cref="InputActionType.Axis"/> or
/// <see cref="InputActionType.Vector2"/> action when its value changed since the last frame and is not zero: it is
/// not performed when it returns to zero, nor while it is held unchanged. With several bindings the one of largest
/// magnitude gives the value.</para>
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = [];
    private readonly EventList<Action<InputActionContext>> _performed = new();
    private InputActionSystem? _system;
    private Vector2 _value;
    private long _performedFrame = -1;
    private long _pressedFrame = -1;
    private long _releasedFrame = -1;
    private bool _pressed;

    /// <summary>Creates an action; add bindings with <see cref="AddBinding(string)"/>.</summary>
    public InputAction(string name, InputActionType type = InputActionType.Button, params string[] bindings)
    {
        Name = name;
        Type = type;
        foreach (var path in bindings)
        {
            AddBinding(path);
        }
    }

    /// <summary>The action's name.</summary>
    public string Name { get; }

    /// <summary>What the action produces.</summary>
    public InputActionType Type { get; }

    /// <summary>The asset this action belongs to, if any.</summary>
    public InputActionAsset? Asset { get; internal set; }

    /// <summary>The value from which a control counts as pressed (default 0.5).</summary>
    public float PressPoint { get; set; } = 0.5f;

    /// <summary>The bindings, in the order added.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while the action is enabled (processing its bindings).</summary>
    public bool Enabled => _system is not null;

    /// <summary>
    /// Raised when the action is performed (see the type's summary). Adding a handler that is already subscribed does
    /// nothing, so a component that subscribes when enabled and unsubscribes when disabled never ends up with two.
    /// </summary>
    public event Action<InputActionContext> Performed
    {
        add
        {
            if (!_performed.Contains(value))
            {
                _performed.Add(value);
            }
        }

        remove => _performed.Remove(value);
    }

    /// <summary>Number of handlers subscribed to <see cref="Performed"/>.</summary>
    public int PerformedHandlerCount => _performed.Count;

    /// <summary>Adds a binding (see <see cref="InputBinding"/> for the path language); returns this action.</summary>
    /// <exception cref="FormatException">The path names no known control.</exception>
    public InputAction AddBinding(string path)
    {
        _bindings.Add(InputBinding.Parse(path));
        return this;
    }

    /// <summary>
    /// Enables the action in the running engine's input system (the one installed on <see cref="Runtime.Current"/>).
    /// Enabling an enabled action does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine is running on this thread or it has no input installed.</exception>
    public void Enable()
    {
        if (_system is not null)
        {
            return;
        }

        var system = Runtime.Current?.GetService<InputActionSystem>()
            ?? throw new InvalidOperationException($"Cannot enable input action '{Name}': no input system is installed in the running engine.");
        Enable(system);
    }

    /// <summary>Enables the action in <paramref name="system"/>.</summary>
    public void Enable(InputActionSystem system)
    {
        if (_system is not null)
        {
            return;
        }

        _system = system;
        foreach (var binding in _bindings)
        {
            binding.Reset();
        }

        system.Add(this);
    }

    /// <summary>Disables the action: it stops processing bindings, its value reads zero, handlers stay subscribed.</summary>
    public void Disable()
    {
        if (_system is null)
        {
            return;
        }

        _system.Remove(this);
        _system = null;
        _value = Vector2.Zero;
        _pressed = false;
    }

    /// <summary>
    /// The current value as <typeparamref name="T"/>: <see cref="float"/>, <see cref="Vector2"/> or <see cref="bool"/>
    /// (see <see cref="InputActionContext.ReadValue{T}"/>); zero while disabled.
    /// </summary>
    public T ReadValue<T>()
        where T : struct => Convert<T>(_value, this);

    /// <summary>True while a binding of this action is held past the press point.</summary>
    public bool IsPressed() => _pressed;

    /// <summary>True in a frame in which the action was performed.</summary>
    public bool WasPerformedThisFrame() => _system is not null && _performedFrame == _system.Frame;

    /// <summary>True in a frame in which a press binding went down.</summary>
    public bool WasPressedThisFrame() => _system is not null && _pressedFrame == _system.Frame;

    /// <summary>True in a frame in which a release binding went up (or, for a press binding, the press ended).</summary>
    public bool WasReleasedThisFrame() => _system is not null && _releasedFrame == _system.Frame;

    /// <inheritdoc />
    public override string ToString() => Asset is null ? Name : $"{Asset.Name}/{Name}";

    internal static T Convert<T>(Vector2 value, InputAction action)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return action.Type == InputActionType.Button ? (T)(object)value.Length() : (T)(object)value.X;
        }

        if (typeof(T) == typeof(Vector2))
        {
            return (T)(object)value;
        }

        if (typeof(T) == typeof(bool))
        {
            return (T)(object)(value.Length() >= action.PressPoint);
        }

        throw new InvalidOperationException($"Input action '{action}' cannot be read as {typeof(T).Name}: read float, Vector2 or bool.");
    }

    internal void Evaluate(InputActionSystem input, long frame)
    {
        var best = Vector2.Zero;
        var bestLength = 0f;
        var anyHeld = false;
        var pressFired = false;
        var releaseFired = false;
        var anyUp = false;
        foreach (var binding in _bindings)
        {
            var r = binding.Read(input, PressPoint);
            var length = r.Value.Length();
            if (length > bestLength)
            {
                best = r.Value;
                bestLength = length;
            }

            anyHeld |= r.Held;
            anyUp |= r.Up;
            if (binding.Interaction == InputInteraction.Press)
            {
                pressFired |= r.Down;
            }
            else
            {
                releaseFired |= r.Up;
            }
        }

        var previous = _value;
        _pressed = anyHeld;
        if (Type == InputActionType.Axis)
        {
            best = new Vector2(best.X, 0f);
        }

        _value = best;
        if (pressFired)
        {
            _pressedFrame = frame;
        }

        if (releaseFired || anyUp)
        {
            _releasedFrame = frame;
        }

        if (Type == InputActionType.Button)
        {
            if (pressFired)
            {
                Fire(frame, bestLength > 0f ? best : Vector2.UnitX);
            }

            if (releaseFired)
            {
                Fire(frame, Vector2.Zero);
            }
        }
        else if (best != previous && best != Vector2.Zero)
        {
            Fire(frame, best);
        }
    }

    private void Fire(long frame, Vector2 value)
    {
        _performedFrame = frame;
        _performed.Raise(new InputActionContext(this, value));
    }
}
