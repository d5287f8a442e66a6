namespace Velmar.Engine.Animation;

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
