using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Particles;
using Velmar.Engine.Rendering;

namespace Velmar.Arena.Game;

/// <summary>
/// On the particle effect of a fire (a child of the fire object, which carries the fire's light): fades the crackle
/// on the same object along <see cref="curve"/>, destroys whatever the particles hit (which layers they hit is the
/// particle system's <see cref="ParticleSystem.CollidesWith"/>), and when the effect has played out switches the light
/// off and removes the whole fire. The particle system must call back when stopped
/// (<see cref="ParticleStopAction.Callback"/>).
/// </summary>
public sealed class Fire_script : Component
{
    /// <summary>The crackle: the audio source on this object, found at creation.</summary>
    public AudioSource? source;

    /// <summary>Scene setting: volume over normalised time (the source's playback time over <see cref="duration"/> + <see cref="fadeTime"/>).</summary>
    public Curve? curve;

    /// <summary>The particle effect's configured duration, seconds, read at creation.</summary>
    public float duration;

    /// <summary>Scene setting: seconds added to <see cref="duration"/> for the fade, seconds.</summary>
    public float fadeTime = 1f;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystem>() is { } effect)
        {
            duration = effect.Duration;
        }

        source = GetComponent<AudioSource>();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (source is null || curve is null)
        {
            return;
        }

        var span = duration + fadeTime;
        source.Volume = curve.Evaluate(span > 0f ? source.PlaybackTime / span : 1f);
    }

    /// <inheritdoc />
    protected override void OnParticleCollision(SceneObject other) => Scene.Destroy(other);

    /// <inheritdoc />
    protected override void OnParticleSystemStopped()
    {
        var fireObject = Transform.Parent?.SceneObject ?? SceneObject;
        if (fireObject.GetComponentInChildren<Light>(includeInactive: true) is { } light)
        {
            light.Enabled = false;
        }

        Scene.Destroy(fireObject);
    }
}
