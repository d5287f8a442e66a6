namespace Velmar.Engine.Animation;

/// <summary>
/// A state machine asset shared by every <see cref="Animator"/> that uses it: named boolean parameters with their
/// starting values, and one or more layers of states and transitions. Build it once (scene content) and assign it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = [];

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    /// <summary>The controller's name.</summary>
    public string Name { get; }

    /// <summary>The layers; layer 0 is the base layer.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Parameter names with their starting values.</summary>
    public IReadOnlyDictionary<string, bool> Parameters => _parameters;

    /// <summary>Declares a boolean parameter.</summary>
    public AnimatorController AddBool(string name, bool initial = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = initial;
        return this;
    }

    /// <summary>Adds a layer and returns it.</summary>
    public AnimatorLayer AddLayer(string name = "Base Layer")
    {
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Checks the controller: every layer has a default state, and every transition's destination and condition
    /// parameters exist. Throws <see cref="InvalidOperationException"/> naming the first fault.
    /// </summary>
    public void Validate()
    {
        if (_layers.Count == 0)
        {
            throw new InvalidOperationException($"Controller '{Name}' has no layer.");
        }

        foreach (var layer in _layers)
        {
            if (layer.DefaultState is null)
            {
                throw new InvalidOperationException($"Layer '{layer.Name}' of controller '{Name}' has no state.");
            }

            foreach (var state in layer.States)
            {
                foreach (var t in state.Transitions)
                {
                    Check(layer, state.Name, t);
                }
            }

            foreach (var t in layer.AnyStateTransitions)
            {
                Check(layer, "Any State", t);
            }
        }
    }

    private void Check(AnimatorLayer layer, string from, AnimatorTransition t)
    {
        if (layer.FindState(t.Destination) is null)
        {
            throw new InvalidOperationException($"Transition {from} → '{t.Destination}' in controller '{Name}' leads to no state of layer '{layer.Name}'.");
        }

        foreach (var c in t.Conditions)
        {
            if (!_parameters.ContainsKey(c.Parameter))
            {
                throw new InvalidOperationException($"Transition {from} → '{t.Destination}' in controller '{Name}' tests unknown parameter '{c.Parameter}'.");
            }
        }
    }
}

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

/// <summary>
/// A named state: it plays its motion for <see cref="Length"/> seconds per loop (times <see cref="Speed"/>) and leaves
/// through the first of its transitions whose conditions hold.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(string name, float length, IAnimationMotion? motion, bool loop)
    {
        Name = name;
        Length = length > 0f ? length : 1f;
        Motion = motion;
        Loop = loop;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass through the state's motion.</summary>
    public float Length { get; }

    /// <summary>The pose applied while the state is current, or <c>null</c> for a pure logic state.</summary>
    public IAnimationMotion? Motion { get; }

    /// <summary>True to repeat the motion; false holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The outgoing transitions in priority order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition to the state named <paramref name="destination"/> and returns it for conditions.</summary>
    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }
}

/// <summary>One condition of a transition: a boolean parameter must have a value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);

/// <summary>
/// A transition to the state named <see cref="Destination"/>. It fires when every condition holds and, when it has an
/// exit time, once the current state's normalised time (loops counted, 1 = one full pass) has reached
/// <see cref="ExitTime"/>. Without conditions it needs an exit time (else it would fire at once, every frame).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
    }

    /// <summary>The name of the state it leads to.</summary>
    public string Destination { get; }

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The normalised time of the source state from which the transition may fire, or <c>null</c> for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Adds a condition: <paramref name="parameter"/> must be <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        _conditions.Add(new AnimatorCondition(parameter, value));
        return this;
    }

    /// <summary>Sets the exit time (normalised source-state time, e.g. 1 = after one pass).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
