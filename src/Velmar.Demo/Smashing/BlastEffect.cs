using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Particles;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Smashing;

/// <summary>
/// The look and sound of a blast: <see cref="Play"/> plays the particle systems on the object and its children,
/// sounds <see cref="clip"/> and lights <see cref="flash"/> at <see cref="peakIntensity"/>, fading it out over
/// <see cref="fadeTime"/> seconds. A copy made for one blast plays when it is enabled and, with
/// <see cref="destroyWhenDone"/>, removes itself <see cref="lifetime"/> seconds later; a kept one is played again by its
/// scene (a button's event). Game time.
/// </summary>
public sealed class BlastEffect : Component
{
    /// <summary>Play as soon as the object is enabled (a copy made for one blast).</summary>
    public bool playOnEnable = true;

    /// <summary>Destroy the object <see cref="lifetime"/> seconds after it played.</summary>
    public bool destroyWhenDone;

    /// <summary>Seconds from playing to the object's removal (with <see cref="destroyWhenDone"/>).</summary>
    public float lifetime = 2f;

    /// <summary>Clip played once at the object.</summary>
    public AudioClip? clip;

    /// <summary>Volume of <see cref="clip"/>, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Light flashed on play (its intensity is 0 between blasts).</summary>
    public Light? flash;

    /// <summary>Intensity of <see cref="flash"/> at the blast.</summary>
    public float peakIntensity = 3f;

    /// <summary>Seconds the flash takes to fade out.</summary>
    public float fadeTime = 0.35f;

    private float _age = -1f;
    private AudioSource? _source;

    /// <summary>Number of times this effect has played.</summary>
    public int playCount { get; private set; }

    /// <summary>When enabled: plays, for a copy made for one blast.</summary>
    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
        else if (flash.Exists() && _age < 0f)
        {
            flash.Intensity = 0f;
        }
    }

    /// <summary>Plays the particles, the sound and the flash from their start.</summary>
    public void Play()
    {
        foreach (var system in SceneObject.Components)
        {
            if (system is ParticleSystem particles)
            {
                particles.Play();
            }
        }

        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<ParticleSystem>() is { } particles)
            {
                particles.Play();
            }
        }

        if (clip is not null)
        {
            // One source per effect, made on the first blast: later blasts reuse it.
            _source ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            _source.SpatialBlend = 1f;
            _source.PlayOneShot(clip, volume);
        }

        if (flash.Exists())
        {
            flash.Intensity = peakIntensity;
        }

        _age = 0f;
        playCount++;
    }

    /// <summary>Every frame after a blast: fades the flash, then removes a one-blast copy when its time is up.</summary>
    protected override void OnUpdate()
    {
        if (_age < 0f)
        {
            return;
        }

        _age += Time.FrameTime;
        if (flash.Exists())
        {
            flash.Intensity = fadeTime > 0f ? peakIntensity * MathF.Max(0f, 1f - _age / fadeTime) : 0f;
        }

        if (destroyWhenDone && _age >= lifetime)
        {
            Scene.Destroy(SceneObject);
        }
        else if (_age >= MathF.Max(fadeTime, lifetime))
        {
            _age = -1f;
        }
    }
}
