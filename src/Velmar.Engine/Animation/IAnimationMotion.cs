namespace Velmar.Engine.Animation;

/// <summary>Something an animator state plays: it poses the animator's object and its children for a point in time.</summary>
public interface IAnimationMotion
{
    /// <summary>Seconds of one pass.</summary>
    float Length { get; }

    /// <summary>Poses the hierarchy under <paramref name="root"/> for <paramref name="time"/> seconds into the pass (0 to <see cref="Length"/>).</summary>
    void Apply(Transform root, float time);
}

/// <summary>A motion computed by code: <c>pose(root, normalisedTime)</c> with the time from 0 to 1 over one pass.</summary>
public sealed class ProceduralMotion(float length, Action<Transform, float> pose) : IAnimationMotion
{
    /// <inheritdoc />
    public float Length { get; } = length > 0f ? length : 1f;

    /// <inheritdoc />
    public void Apply(Transform root, float time) => pose(root, Length > 0f ? time / Length : 0f);
}
