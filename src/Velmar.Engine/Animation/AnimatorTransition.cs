namespace Velmar.Engine.Animation;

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
