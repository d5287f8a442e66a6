using Raylib_cs;
using Velmar.Engine.Audio;

namespace Velmar.Engine.Desktop.Audio;

/// <summary>
/// Plays engine voices on the sound device through raylib. Each clip is loaded once from its samples; overlapping
/// voices of one clip play on sound aliases from a per-clip pool (the oldest voice is cut when a clip already has
/// <see cref="MaxVoicesPerClip"/> playing). Looping voices are restarted by <see cref="Update"/> when raylib reports
/// them finished. Without a sound device every call is accepted and nothing is heard.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Most voices one clip plays at once.</summary>
    public const int MaxVoicesPerClip = 12;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Voice> _voices = [];
    private readonly List<long> _ended = [];
    private long _next;

    private sealed class ClipSounds
    {
        public Sound Source;
        public readonly List<Sound> Aliases = [];
        public readonly Queue<long> Order = new();
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public bool Loop;
        public double StartedAt;
    }

    private readonly SystemClock _clock = new();

    /// <summary>
    /// Opens the sound device; check <see cref="IsReady"/> to learn whether sound will be heard. When
    /// <paramref name="quiet"/>, the native backend's own messages while it looks for a device (dozens of lines on a
    /// machine without one) are discarded.
    /// </summary>
    public RaylibAudioOutput(bool quiet = false)
    {
        if (quiet)
        {
            var level = TraceLogLevel.Warning;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            NativeStderrSilencer.Run(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(level);
        }
        else
        {
            Raylib.InitAudioDevice();
        }

        IsReady = Raylib.IsAudioDeviceReady();
    }

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady { get; }

    /// <summary>Voices currently playing.</summary>
    public int ActiveVoices => _voices.Count;

    /// <inheritdoc />
    public AudioVoice Play(AudioClip clip, float volume, float pan, bool loop)
    {
        var id = ++_next;
        if (!IsReady || clip.FrameCount == 0)
        {
            return new AudioVoice(id);
        }

        var sounds = SoundsFor(clip);
        var sound = FreeAlias(sounds);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPan(sound, ToRaylibPan(pan));
        Raylib.PlaySound(sound);
        _voices[id] = new Voice { Sound = sound, Clip = clip, Loop = loop, StartedAt = _clock.Now };
        sounds.Order.Enqueue(id);
        return new AudioVoice(id);
    }

    /// <inheritdoc />
    public void SetVolume(AudioVoice voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPan(v.Sound, ToRaylibPan(pan));
        }
    }

    /// <inheritdoc />
    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var v))
        {
            Raylib.StopSound(v.Sound);
        }
    }

    /// <summary>
    /// Once per frame on the window thread: restarts looping voices that reached their end and forgets voices the
    /// engine never stopped. Raylib's playing flag alone is not trusted (some devices report a sound finished at once),
    /// so a voice must also have run for its clip's length.
    /// </summary>
    public void Update()
    {
        var now = _clock.Now;
        foreach (var (id, v) in _voices)
        {
            var elapsed = now - v.StartedAt;
            if (Raylib.IsSoundPlaying(v.Sound) || elapsed < v.Clip.Length * 0.95)
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
                v.StartedAt = now;
            }
            else if (elapsed > v.Clip.Length + 1.0)
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }

        _ended.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var sounds in _clips.Values)
        {
            foreach (var alias in sounds.Aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(sounds.Source);
        }

        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    // Raylib pans 0 (left) to 1 (right) with 0.5 in the centre.
    private static float ToRaylibPan(float pan) => Math.Clamp(0.5f + pan * 0.5f, 0f, 1f);

    private ClipSounds SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds))
        {
            return sounds;
        }

        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                // The binding keeps an older name for the frame count (samples per channel).
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sounds = new ClipSounds { Source = Raylib.LoadSoundFromWave(wave) };
        }

        _clips[clip] = sounds;
        return sounds;
    }

    private Sound FreeAlias(ClipSounds sounds)
    {
        foreach (var alias in sounds.Aliases)
        {
            if (!InUse(alias))
            {
                return alias;
            }
        }

        if (sounds.Aliases.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(sounds.Source);
            sounds.Aliases.Add(alias);
            return alias;
        }

        // Every alias is busy: cut the oldest voice of this clip.
        while (sounds.Order.TryDequeue(out var oldest))
        {
            if (_voices.Remove(oldest, out var v))
            {
                Raylib.StopSound(v.Sound);
                return v.Sound;
            }
        }

        return sounds.Aliases[0];
    }

    private bool InUse(Sound alias)
    {
        if (Raylib.IsSoundPlaying(alias))
        {
            return true;
        }

        foreach (var v in _voices.Values)
        {
            if (v.Sound.Stream.Buffer == alias.Stream.Buffer)
            {
                return true;
            }
        }

        return false;
    }
}
