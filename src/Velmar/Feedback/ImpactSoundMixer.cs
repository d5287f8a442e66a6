using Velmar.Engine;
using Velmar.Engine.Audio;

namespace Velmar.Feedback;

/// <summary>
/// Keeps the impact sounds of one scene from clipping when many strike at once (a shelf of objects knocked down): every
/// <see cref="CollisionSound"/> asks it for the volume of each new voice. It counts the impact voices still sounding
/// and what each can still add to the mix (its volume × the clip's loudest sample from where it has got to, in
/// blocks of <see cref="BlockFrames"/> samples), and grants a new voice at most the headroom left, dropping it when
/// <see cref="MaxVoices"/> already sound or less than <see cref="MinVolume"/> would be left.
/// </summary>
/// <remarks>
/// The bound is the worst case: the peaks of all impact voices summed, so the mixed impacts stay within
/// <see cref="Headroom"/> (1 = full scale) whatever their phases. Struck sounds decay, so a crash frees its headroom
/// within a few tens of milliseconds. Time is the real clock (sound is not slowed by the time scale). The mixer belongs
/// to its scene (<see cref="Of"/>) and starts empty after every load. Main thread only.
/// </remarks>
public sealed class ImpactSoundMixer
{
    /// <summary>Samples per block of a clip's remaining-peak table.</summary>
    public const int BlockFrames = 256;

    private readonly Scene _scene;
    private readonly Dictionary<AudioClip, float[]> _tailPeaks = [];
    private readonly List<Voice> _voices = [];

    private struct Voice
    {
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

    /// <summary>A voice that would be granted less than this volume is dropped rather than played inaudibly.</summary>
    public float MinVolume { get; set; } = 0.01f;

    /// <summary>Impact voices counted as still sounding (after the last <see cref="Grant"/>).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The mixer of <paramref name="scene"/>, made on first use.</summary>
    public static ImpactSoundMixer Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddService(static s => new ImpactSoundMixer(s));
    }

    /// <summary>
    /// The volume (0 to 1, of the output) at which a new voice of <paramref name="clip"/> asked for at
    /// <paramref name="volume"/> may play now: <paramref name="volume"/> when the headroom allows it, less when it is
    /// short, 0 when the voice must be dropped. A granted voice is counted from now until the clip has played through.
    /// </summary>
    public float Grant(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volume > 0f))
        {
            return 0f;
        }

        var now = (double)_scene.Runtime.Time.RealTime;
        var used = 0f;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (now >= voice.End)
            {
                _voices.RemoveAt(i);
                continue;
            }

            var block = (int)((now - voice.Start) * voice.SampleRate / BlockFrames);
            used += voice.Volume * voice.TailPeaks[Math.Clamp(block, 0, voice.TailPeaks.Length - 1)];
        }

        if (_voices.Count >= MaxVoices)
        {
            return 0f;
        }

        var peaks = TailPeaks(clip);
        var peak = peaks.Length > 0 ? peaks[0] : 0f;
        var granted = Math.Min(volume, 1f);
        if (peak > 0f)
        {
            granted = Math.Min(granted, Math.Max(0f, Headroom - used) / peak);
        }

        if (granted < MinVolume)
        {
            return 0f;
        }

        _voices.Add(new Voice { TailPeaks = peaks, SampleRate = clip.SampleRate, Volume = granted, Start = now, End = now + clip.Length });
        return granted;
    }

    /// <summary>Forgets every counted voice (after the scene's impact sounds were stopped).</summary>
    public void Clear() => _voices.Clear();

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
        var frames = clip.FrameCount;
        var table = new float[Math.Max(1, (frames + BlockFrames - 1) / BlockFrames)];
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
}
