namespace Velmar.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: holds this object's parameter values and, per layer, the
/// current state and the seconds spent in it. Animators evaluate once per frame after the frame updates and the
/// routines that waited a frame (before the after-update callbacks): time advances by the scaled frame time, at most
/// one transition fires per layer, and the current state's motion poses the hierarchy. So a parameter set in an update
/// shows in the state the same frame's after-update callbacks and the next frame's updates see.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorController? _initialised;
    private AnimatorState?[] _states = [];
    private float[] _times = [];

    /// <summary>The controller asset (shared).</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed multiplier for every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>True to let state motions pose the hierarchy; false runs the state logic only.</summary>
    public bool ApplyMotion { get; set; } = true;

    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int LayerCount => Controller?.Layers.Count ?? 0;

    /// <summary>Sets a boolean parameter. An unknown name logs a warning and changes nothing.</summary>
    public void SetBool(string name, bool value)
    {
        EnsureInitialised();
        if (!_bools.ContainsKey(name))
        {
            Log.Warning($"Animator parameter '{name}' does not exist in controller '{Controller?.Name ?? "(none)"}'.", this);
            return;
        }

        _bools[name] = value;
    }

    /// <summary>The value of a boolean parameter (false for an unknown name).</summary>
    public bool GetBool(string name)
    {
        EnsureInitialised();
        return _bools.TryGetValue(name, out var v) && v;
    }

    /// <summary>The current state of <paramref name="layer"/>.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureInitialised();
        if ((uint)layer >= (uint)_states.Length || _states[layer] is not { } state)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The animator has {_states.Length} layers.");
        }

        return new AnimatorStateInfo(state.Name, _times[layer] / state.Length, state.Length, state.Loop);
    }

    /// <summary>True when the current state of <paramref name="layer"/> is named exactly <paramref name="stateName"/>.</summary>
    public bool IsInState(int layer, string stateName) =>
        (uint)layer < (uint)LayerCount && GetCurrentStateInfo(layer).IsName(stateName);

    /// <summary>Jumps to the state named <paramref name="stateName"/> of <paramref name="layer"/> at its start.</summary>
    public void Play(string stateName, int layer = 0)
    {
        EnsureInitialised();
        var state = Controller?.Layers[layer].FindState(stateName)
            ?? throw new ArgumentException($"Layer {layer} has no state '{stateName}'.", nameof(stateName));
        _states[layer] = state;
        _times[layer] = 0f;
    }

    /// <summary>Back to every layer's default state and the controller's starting parameter values.</summary>
    public void Rebind()
    {
        _initialised = null;
        EnsureInitialised();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetOrAddService(static _ => new ComponentSet<Animator>()).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.GetOrAddService(static _ => new ComponentSet<Animator>()).Remove(this);

    /// <summary>One evaluation: <paramref name="dt"/> scaled seconds. The scene's animator pass calls it once per frame.</summary>
    internal void Evaluate(float dt)
    {
        EnsureInitialised();
        var controller = Controller;
        if (controller is null)
        {
            return;
        }

        for (var layer = 0; layer < _states.Length; layer++)
        {
            var state = _states[layer];
            if (state is null)
            {
                continue;
            }

            _times[layer] += dt * Speed * state.Speed;
            var normalized = _times[layer] / state.Length;
            var next = Pick(controller.Layers[layer].AnyStateTransitions, state, normalized, skipSelf: true)
                ?? Pick(state.Transitions, state, normalized, skipSelf: false);
            if (next is not null)
            {
                state = controller.Layers[layer].FindState(next.Destination);
                if (state is null)
                {
                    Log.Error($"Animator transition leads to unknown state '{next.Destination}'.", this);
                    continue;
                }

                _states[layer] = state;
                _times[layer] = 0f;
            }

            if (ApplyMotion && state.Motion is { } motion)
            {
                var t = _times[layer];
                t = state.Loop ? t % state.Length : MathF.Min(t, state.Length);
                motion.Apply(Transform, t * (motion.Length / state.Length));
            }
        }
    }

    private AnimatorTransition? Pick(IReadOnlyList<AnimatorTransition> transitions, AnimatorState current, float normalized, bool skipSelf)
    {
        // Index loops: these lists are walked every frame and their interface enumerators would allocate.
        for (var ti = 0; ti < transitions.Count; ti++)
        {
            var t = transitions[ti];
            if (skipSelf && string.Equals(t.Destination, current.Name, StringComparison.Ordinal))
            {
                continue;
            }

            if (t.ExitTime is { } exit ? normalized < exit : t.Conditions.Count == 0)
            {
                continue;
            }

            var pass = true;
            var conditions = t.Conditions;
            for (var ci = 0; ci < conditions.Count; ci++)
            {
                var c = conditions[ci];
                if (!_bools.TryGetValue(c.Parameter, out var v) || v != c.Value)
                {
                    pass = false;
                    break;
                }
            }

            if (pass)
            {
                return t;
            }
        }

        return null;
    }

    private void EnsureInitialised()
    {
        var controller = Controller;
        if (ReferenceEquals(controller, _initialised))
        {
            return;
        }

        _initialised = controller;
        _bools.Clear();
        var layers = controller?.Layers.Count ?? 0;
        _states = new AnimatorState?[layers];
        _times = new float[layers];
        if (controller is null)
        {
            return;
        }

        foreach (var (name, value) in controller.Parameters)
        {
            _bools[name] = value;
        }

        for (var i = 0; i < layers; i++)
        {
            _states[i] = controller.Layers[i].DefaultState;
        }
    }
}
