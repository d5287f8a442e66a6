namespace Velmar.Engine.Animation;

/// <summary>One layer of an <see cref="AnimatorController"/>: states (the first added is the default) and transitions from any state.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];

    internal AnimatorLayer(string name)
    {
        Name = name;
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>The states in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters first (the first added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions tried from whatever state is current (before the current state's own), skipping a transition into the current state.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Adds a state named <paramref name="name"/> that plays <paramref name="motion"/> (or nothing) for <paramref name="length"/> seconds per loop.</summary>
    public AnimatorState AddState(string name, float length = 1f, IAnimationMotion? motion = null, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, motion?.Length ?? length, motion, loop);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition tried from every state.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    /// <summary>The state named <paramref name="name"/>, or <c>null</c>.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }
}
