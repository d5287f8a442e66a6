using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Audio;

namespace Velmar.Arena.Content;

/// <summary>
/// Plays a clip through the audio source on the same object: bind <see cref="Play"/> to a scene event, or call
/// <see cref="PlayAt"/> to sound it at a world point.
/// </summary>
public sealed class SoundCue : Component
{
    /// <summary>Scene setting: the clip.</summary>
    public AudioClip? clip;

    /// <summary>Scene setting: volume scale, 0 to 1.</summary>
    public float volume = 1f;

    private AudioSource? _source;

    /// <summary>Plays <see cref="clip"/> once (overlapping earlier plays).</summary>
    public void Play()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source is not null && clip is not null && IsActiveAndEnabled)
        {
            _source.PlayOneShot(clip, volume);
        }
    }

    /// <summary>Moves the cue to <paramref name="position"/> and plays it there.</summary>
    public void PlayAt(Vector3 position)
    {
        Transform.Position = position;
        Play();
    }
}
