using Velmar.Engine;
using Velmar.Engine.Audio;

namespace Velmar.Feedback;

/// <summary>
/// Keeps the impact sounds of one scene from clipping when many strike at once (a shelf of objects knocked down): every
/// <see cref="CollisionSound"/> plays through it (<see cref="PlayOneShot"/>). It counts the impact voices still
/// sounding and what each can still add to the mix (its volume × the clip's loudest sample from where it has got to,
/// in blocks of <see cref="BlockFrames"/> samples). When a new voice would push that sum past <see cref="Headroom"/>,
/// every sounding impact and the new one are turned down by one common gain so the sum just fits; at most
/// <see cref="MaxVoices"/> sound at once, and a voice that would be quieter than <see cref="MinVolume"/> is dropped.
/// </summary>
/// <remarks>
/// The bound is the worst case: the peaks of all impact voices summed, so the mixed impacts stay within the headroom
/// (1 = full scale) whatever their phases. Struck sounds decay, so a crash frees its headroom within a few tens of
/// milliseconds. Turning a sounding impact down lowers its emitter's <see cref="AudioSource.Volume"/>; the emitter gets
/// its own volume back once its last impact has played through (at the next impact anywhere in the scene, before
/// anything is measured). Time is the real clock (sound is not slowed by the time scale). The mixer belongs to its
/// scene (<see cref="Of"/>) and starts empty after every load. Main thread only.
/// </remarks>
public sealed class ImpactSoundMixer
{
    /// <summary>Samples per block of a clip's remaining-peak table.</summary>
    public const int BlockFrames = 256;

    private readonly Scene _scene;
    private readonly Dictionary<AudioClip, float[]> _tailPeaks = [];
    private readonly List<Voice> _voices = [];
    private readonly Dictionary<AudioSource, float> _ownVolumes = [];
    private readonly List<AudioSource> _restore = [];

    private struct Voice
    {
        public AudioSource Source;
        public float[] TailPeaks;
        public int SampleRate;
        public float Volume;
        public double Start;
        public double End;
    }

    private ImpactSoundMixer(Scene scene) => _scene = scene;

    /// <summary>The most impact voices sounding at once; a new one beyond it is dropped.</summary>
    public int MaxVoices { get; set; } = 16;

    /// <summary>The summed peak the impact voices may reach, 0 to 1 of full scale.</summary>
    public float Headroom { get; set; } = 1f;

    /// <summary>A voice that would play quieter than this output volume is dropped rather than played inaudibly.</summary>
    public float MinVolume { get; set; } = 0.02f;

    /// <summary>Impact voices counted as still sounding (as of the last <see cref="PlayOneShot"/>).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The mixer of <paramref name="scene"/>, made on first use.</summary>
    public static ImpactSoundMixer Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddService(static s => new ImpactSoundMixer(s));
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on <paramref name="source"/> at <paramref name="volumeScale"/> × the emitter's
    /// own volume, turned down with every sounding impact as far as the headroom needs. Returns the output volume the
    /// voice started at (0 to 1), or 0 when it was dropped (too many voices, too quiet, or an emitter that cannot play).
    /// </summary>
    public float PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        var now = (double)_scene.Runtime.Time.RealTime;
        var used = Prune(now);
        var own = _ownVolumes.TryGetValue(source, out var kept) ? kept : source.Volume;
        var volume = Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f) * own;
        if (!source.IsActiveAndEnabled || volume < MinVolume || _voices.Count >= MaxVoices)
        {
            return 0f;
        }

        var peaks = TailPeaks(clip);
        var added = volume * peaks[0];
        var gain = used + added > Headroom && used + added > 0f ? Math.Max(0f, Headroom) / (used + added) : 1f;
        if (volume * gain < MinVolume)
        {
            return 0f;
        }

        if (gain < 1f)
        {
            Duck(gain);
        }

        _ownVolumes.TryAdd(source, own);
        var sourceVolume = source.Volume;
        var granted = volume * gain;
        if (sourceVolume <= 0f)
        {
            return 0f;
        }

        source.PlayOneShot(clip, Math.Min(1f, granted / sourceVolume));
        _voices.Add(new Voice { Source = source, TailPeaks = peaks, SampleRate = clip.SampleRate, Volume = granted, Start = now, End = now + clip.Length });
        return granted;
    }

    /// <summary>
    /// The clip's remaining peak per block: entry i is the largest absolute sample from block i to the end (so the
    /// table never rises). Computed once per clip and kept.
    /// </summary>
    public float[] TailPeaks(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_tailPeaks.TryGetValue(clip, out var known))
        {
            return known;
        }

        var samples = clip.Samples;
        var table = new float[Math.Max(1, (clip.FrameCount + BlockFrames - 1) / BlockFrames)];
        var running = 0f;
        for (var block = table.Length - 1; block >= 0; block--)
        {
            var from = block * BlockFrames * clip.Channels;
            var to = Math.Min(samples.Length, (block + 1) * BlockFrames * clip.Channels);
            for (var i = from; i < to; i++)
            {
                running = Math.Max(running, Math.Abs(samples[i]));
            }

            table[block] = running;
        }

        _tailPeaks[clip] = table;
        return table;
    }

    // Drops voices that have played through, gives emitters without voices their own volume back, and returns what
    // the remaining voices can still add to the mix.
    private float Prune(double now)
    {
        var used = 0f;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (now >= voice.End || !voice.Source.Exists())
            {
                _voices.RemoveAt(i);
                continue;
            }

            var block = (int)((now - voice.Start) * voice.SampleRate / BlockFrames);
            used += voice.Volume * voice.TailPeaks[Math.Clamp(block, 0, voice.TailPeaks.Length - 1)];
        }

        if (_ownVolumes.Count > 0)
        {
            _restore.Clear();
            foreach (var source in _ownVolumes.Keys)
            {
                if (!HasVoice(source))
                {
                    _restore.Add(source);
                }
            }

            foreach (var source in _restore)
            {
                if (source.Exists())
                {
                    source.Volume = _ownVolumes[source];
                }

                _ownVolumes.Remove(source);
            }

            _restore.Clear();
        }

        return used;
    }

    // Turns every sounding impact down by gain, through its emitter's volume (an emitter's voices scale together).
    private void Duck(float gain)
    {
        _restore.Clear();
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            voice.Volume *= gain;
            _voices[i] = voice;
            if (!_restore.Contains(voice.Source))
            {
                _restore.Add(voice.Source);
            }
        }

        foreach (var source in _restore)
        {
            _ownVolumes.TryAdd(source, source.Volume);
            source.Volume *= gain;
        }

        _restore.Clear();
    }

    private bool HasVoice(AudioSource source)
    {
        foreach (var voice in _voices)
        {
            if (voice.Source == source)
            {
                return true;
            }
        }

        return false;
    }
}
