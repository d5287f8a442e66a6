using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Audio;

/// <summary>
/// A sound emitter on an object. <see cref="Play"/> starts its <see cref="Clip"/> from the beginning on its main voice,
/// whose position <see cref="PlaybackTime"/> the engine keeps in real seconds (sound is not slowed by the time scale);
/// <see cref="PlayOneShot"/> adds voices that overlap whatever plays. Volume, mute and pan changes reach playing voices
/// the same frame. Disabling the component or deactivating its object stops every voice. With
/// <see cref="SpatialBlend"/> above 0 the sound pans and fades by its position relative to the listener (the first
/// enabled camera).
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private AudioVoice _voice;
    private AudioClip? _voiceClip;
    private double _time;
    private long _startFrame;
    private bool _playing;
    private float _sentVolume = -1f;
    private float _sentPan;
    private readonly List<OneShot> _oneShots = [];

    private struct OneShot
    {
        public AudioVoice Voice;
        public AudioClip Clip;
        public float Scale;
        public double Time;
        public long StartFrame;
        public float SentVolume;
        public float SentPan;
    }

    /// <summary>The clip <see cref="Play"/> plays (and one-shots without a clip).</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = MathX.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>True to repeat the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>True to start playing whenever the component becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True to silence every voice without stopping their clocks.</summary>
    public bool Mute { get; set; }

    /// <summary>Stereo placement −1 (left) to 1 (right) for non-spatial sound.</summary>
    public float Pan { get; set; }

    /// <summary>0 for a flat sound, 1 to pan and fade fully by position relative to the listener.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance in metres within which spatial sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance in metres at which spatial sound has faded out.</summary>
    public float MaxDistance { get; set; } = 40f;

    /// <summary>True to destroy the object once nothing plays any more (temporary emitters).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>True while the main voice plays.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the main voice or any one-shot plays.</summary>
    public bool IsPlayingAny => _playing || _oneShots.Count > 0;

    /// <summary>Seconds into the clip of the main voice (wrapping for a loop); 0 when stopped.</summary>
    public float PlaybackTime => _playing && _voiceClip is { } clip ? (float)(Loop ? _time % Math.Max(clip.Length, 1e-6) : Math.Min(_time, clip.Length)) : 0f;

    /// <summary>Number of one-shot voices playing.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Starts <see cref="Clip"/> from its beginning on the main voice (restarting it if it plays). Without a clip nothing happens.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is not { } clip || !IsActiveAndEnabled)
        {
            return;
        }

        _voiceClip = clip;
        _time = 0;
        _startFrame = Runtime.Time.FrameCount;
        _playing = true;
        var (volume, pan) = Mix(1f);
        _sentVolume = volume;
        _sentPan = pan;
        _voice = Output?.Play(clip, volume, pan, Loop) ?? AudioVoice.None;
        Register();
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var o in _oneShots)
        {
            Output?.Stop(o.Voice);
        }

        _oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> (or <see cref="Clip"/>) once, over whatever plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip = null, float volumeScale = 1f)
    {
        clip ??= Clip;
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var (volume, pan) = Mix(volumeScale);
        _oneShots.Add(new OneShot
        {
            Voice = Output?.Play(clip, volume, pan, loop: false) ?? AudioVoice.None,
            Clip = clip,
            Scale = volumeScale,
            StartFrame = Runtime.Time.FrameCount,
            SentVolume = volume,
            SentPan = pan,
        });
        Register();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at a world position on a temporary object that removes itself when the clip
    /// ends. Returns the temporary source.
    /// </summary>
    public static AudioSource PlayClipAtPoint(Scene scene, AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(clip);
        var obj = scene.CreateObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.DestroyWhenDone = true;
        source.Play();
        return source;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Stop();
        Sources(Scene).Remove(this);
    }

    /// <summary>
    /// Advances the clocks by <paramref name="dt"/> real seconds, ends voices whose clip has played through and sends
    /// changed volumes. The scene's audio pass calls it once per frame; returns false when nothing plays any more.
    /// </summary>
    internal bool Advance(float dt, long frame, Transform? listener)
    {
        var output = Output;
        if (_playing && _voiceClip is { } clip)
        {
            if (_startFrame < frame)
            {
                _time += dt;
            }

            if (!Loop && _time >= clip.Length)
            {
                StopMain();
            }
            else
            {
                var (volume, pan) = Mix(1f, listener);
                if (volume != _sentVolume || pan != _sentPan)
                {
                    _sentVolume = volume;
                    _sentPan = pan;
                    output?.SetVolume(_voice, volume, pan);
                }
            }
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            if (o.StartFrame < frame)
            {
                o.Time += dt;
            }

            if (o.Time >= o.Clip.Length)
            {
                output?.Stop(o.Voice);
                _oneShots.RemoveAt(i);
                continue;
            }

            var (volume, pan) = Mix(o.Scale, listener);
            if (volume != o.SentVolume || pan != o.SentPan)
            {
                o.SentVolume = volume;
                o.SentPan = pan;
                output?.SetVolume(o.Voice, volume, pan);
            }

            _oneShots[i] = o;
        }

        return IsPlayingAny;
    }

    private IAudioOutput? Output => Runtime.GetService<IAudioOutput>();

    private void Register() => Sources(Scene).Add(this);

    internal static ComponentSet<AudioSource> Sources(Scene scene) => scene.GetOrAddService(static _ => new ComponentSet<AudioSource>());

    private void StopMain()
    {
        if (_playing)
        {
            Output?.Stop(_voice);
        }

        _playing = false;
        _voice = AudioVoice.None;
        _voiceClip = null;
        _time = 0;
    }

    private (float Volume, float Pan) Mix(float scale, Transform? listener = null)
    {
        var volume = Mute ? 0f : MathX.Clamp01(_volume * scale);
        var pan = MathX.Clamp(Pan, -1f, 1f);
        var blend = MathX.Clamp01(SpatialBlend);
        listener ??= Listener(Scene);
        if (blend > 0f && listener is not null)
        {
            var offset = Transform.Position - listener.Position;
            var distance = offset.Length();
            var span = MathF.Max(MaxDistance - MinDistance, 1e-3f);
            var fade = 1f - MathX.Clamp01((distance - MinDistance) / span);
            volume *= MathX.Lerp(1f, fade, blend);
            var side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Right) : 0f;
            pan = MathX.Lerp(pan, side, blend);
        }

        return (volume, pan);
    }

    internal static Transform? Listener(Scene scene)
    {
        foreach (var camera in scene.Cameras.Items)
        {
            if (camera.IsActiveAndEnabled)
            {
                return camera.Transform;
            }
        }

        return null;
    }
}
