using System.Numerics;

namespace Velmar.Engine.Input.Actions;

/// <summary>What a performed notification carries: the action and its value at that moment.</summary>
public readonly struct InputActionContext
{
    private readonly Vector2 _value;

    internal InputActionContext(InputAction action, Vector2 value)
    {
        Action = action;
        _value = value;
    }

    /// <summary>The action that was performed.</summary>
    public InputAction Action { get; }

    /// <summary>
    /// The value as <typeparamref name="T"/>: <see cref="float"/> (a button's 0..1, an axis, or a 2D value's X),
    /// <see cref="Vector2"/> (a 1D value reads as (v, 0)) or <see cref="bool"/> (pressed past the press point).
    /// </summary>
    /// <exception cref="InvalidOperationException">Any other type.</exception>
    public T ReadValue<T>()
        where T : struct => InputAction.Convert<T>(_value, Action);

    /// <summary>True when the value is past the press point.</summary>
    public bool ReadValueAsButton() => _value.Length() >= Action.PressPoint;
}
