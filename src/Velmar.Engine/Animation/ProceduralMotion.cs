namespace Velmar.Engine.Animation;

/// <summary>A motion computed by code: <c>pose(root, normalisedTime)</c> with the time from 0 to 1 over one pass.</summary>
public sealed class ProceduralMotion(float length, Action<Transform, float> pose) : IAnimationMotion
{
    /// <inheritdoc />
    public float Length { get; } = length > 0f ? length : 1f;

    /// <inheritdoc />
    public void Apply(Transform root, float time) => pose(root, Length > 0f ? time / Length : 0f);
}
