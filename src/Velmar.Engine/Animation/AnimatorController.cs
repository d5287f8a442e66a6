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
