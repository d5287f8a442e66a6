namespace Velmar.Engine.Input.Actions;

/// <summary>A named set of actions that scenes reference and enable together.</summary>
public sealed class InputActionAsset
{
    private readonly List<InputAction> _actions = [];

    /// <summary>Creates an empty asset.</summary>
    public InputActionAsset(string name)
    {
        Name = name;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The actions, in the order added.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Creates an action in this asset with <paramref name="bindings"/>.</summary>
    /// <exception cref="ArgumentException">An action of that name exists.</exception>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, params string[] bindings)
    {
        if (FindAction(name) is not null)
        {
            throw new ArgumentException($"Input action asset '{Name}' already has an action named '{name}'.", nameof(name));
        }

        var action = new InputAction(name, type, bindings) { Asset = this };
        _actions.Add(action);
        return action;
    }

    /// <summary>The action named <paramref name="name"/> (exact), or <c>null</c>.</summary>
    public InputAction? FindAction(string name) => _actions.Find(a => a.Name == name);

    /// <summary>The action named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such action.</exception>
    public InputAction this[string name] =>
        FindAction(name) ?? throw new KeyNotFoundException($"Input action asset '{Name}' has no action named '{name}'.");

    /// <summary>Enables every action (see <see cref="InputAction.Enable()"/>).</summary>
    public void Enable()
    {
        foreach (var action in _actions)
        {
            action.Enable();
        }
    }

    /// <summary>Enables every action in <paramref name="system"/>.</summary>
    public void Enable(InputActionSystem system)
    {
        foreach (var action in _actions)
        {
            action.Enable(system);
        }
    }

    /// <summary>Disables every action.</summary>
    public void Disable()
    {
        foreach (var action in _actions)
        {
            action.Disable();
        }
    }
}
