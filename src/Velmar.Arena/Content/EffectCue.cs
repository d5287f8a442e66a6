using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Particles;

namespace Velmar.Arena.Content;

/// <summary>
/// Plays a clip through the audio source on the same object, and emits a burst from its particle system when it has
/// one: bind <see cref="Play"/> to a scene event, or call <see cref="PlayAt"/> to play it at a world point. One cue
/// serves every impact of a kind, so effects cost no objects during play.
/// </summary>
public sealed class EffectCue : Component
{
    /// <summary>Scene setting: the clip.</summary>
    public AudioClip? clip;

    /// <summary>Scene setting: volume scale, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Scene setting: particles emitted per play (0 for none).</summary>
    public int burst;

    private AudioSource? _source;
    private ParticleSystem? _particles;

    /// <summary>Plays <see cref="clip"/> once (overlapping earlier plays).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _source ??= GetComponent<AudioSource>();
        if (_source is not null && clip is not null)
        {
            _source.PlayOneShot(clip, volume);
        }

        _particles ??= GetComponent<ParticleSystem>();
        if (_particles is not null && burst > 0)
        {
            _particles.Emit(burst);
        }
    }

    /// <summary>Moves the cue to <paramref name="position"/> and plays it there.</summary>
    public void PlayAt(Vector3 position)
    {
        Transform.Position = position;
        Play();
    }
}
