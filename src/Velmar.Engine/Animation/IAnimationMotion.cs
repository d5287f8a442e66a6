namespace Velmar.Engine.Animation;

/// <summary>Something an animator state plays: it poses the animator's object and its children for a point in time.</summary>
public interface IAnimationMotion
{
    /// <summary>Seconds of one pass.</summary>
    float Length { get; }

    /// <summary>Poses the hierarchy under <paramref name="root"/> for <paramref name="time"/> seconds into the pass (0 to <see cref="Length"/>).</summary>
    void Apply(Transform root, float time);
}
