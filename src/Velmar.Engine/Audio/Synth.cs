namespace Velmar.Engine.Audio;

/// <summary>
/// A small synthesiser for the clips the game plays: tones (optionally sweeping in pitch), noise bursts, envelopes,
/// and mixing and joining clips. Mono, deterministic (noise comes from a seed), 22 050 samples per second by default.
/// </summary>
public static class Synth
{
    /// <summary>The default sample rate.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>
    /// A tone of <paramref name="frequency"/> Hz for <paramref name="seconds"/>, sweeping exponentially to
    /// <paramref name="endFrequency"/> when given, at peak <paramref name="volume"/> (0 to 1) shaped by <paramref name="envelope"/>.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.5f,
        Envelope? envelope = null, float? endFrequency = null, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var env = envelope ?? Envelope.Flat;
        var samples = new float[FrameCount(seconds, sampleRate)];
        var noise = new NoiseSource(seed);
        var phase = 0.0;
        var f1 = endFrequency ?? frequency;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)sampleRate;
            var u = seconds > 0f ? t / seconds : 0f;
            var f = frequency * MathF.Pow(f1 / frequency, u);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            samples[i] = Oscillate(waveform, (float)phase, ref noise) * volume * env.LevelAt(t, seconds);
        }

        return new AudioClip(name, sampleRate, 1, samples);
    }

    /// <summary>
    /// A burst of noise for <paramref name="seconds"/>; <paramref name="smoothing"/> from 0 (hiss) toward 1 (rumble)
    /// low-passes it.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, Envelope? envelope = null, float smoothing = 0f,
        int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var env = envelope ?? Envelope.Pluck;
        var samples = new float[FrameCount(seconds, sampleRate)];
        var noise = new NoiseSource(seed);
        var keep = Math.Clamp(smoothing, 0f, 0.999f);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)sampleRate;
            y = keep * y + (1f - keep) * noise.Next();
            // Low-passing loses level; scale back so "volume" stays the peak for any smoothing.
            samples[i] = y * volume * env.LevelAt(t, seconds) / MathF.Max(0.05f, MathF.Sqrt((1f - keep) / (1f + keep)));
        }

        Clamp(samples);
        return new AudioClip(name, sampleRate, 1, samples);
    }

    /// <summary>The clips played at once (sample-wise sum, clamped to [-1, 1]), as long as the longest. All must share one rate and channel count.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var (rate, channels) = Format(clips);
        var length = clips.Max(c => c.Samples.Length);
        var samples = new float[length];
        foreach (var clip in clips)
        {
            var s = clip.Samples;
            for (var i = 0; i < s.Length; i++)
            {
                samples[i] += s[i];
            }
        }

        Clamp(samples);
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>The clips one after another. All must share one rate and channel count.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        var (rate, channels) = Format(clips);
        var samples = new float[clips.Sum(c => c.Samples.Length)];
        var at = 0;
        foreach (var clip in clips)
        {
            clip.Samples.CopyTo(samples.AsSpan(at));
            at += clip.Samples.Length;
        }

        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary><paramref name="seconds"/> of silence.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, 1, new float[FrameCount(seconds, sampleRate)]);

    private static int FrameCount(float seconds, int sampleRate)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts zero or more seconds.");
        }

        return (int)MathF.Round(seconds * sampleRate);
    }

    private static float Oscillate(Waveform waveform, float phase, ref NoiseSource noise) => waveform switch
    {
        Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => 2f * phase - 1f,
        _ => noise.Next(),
    };

    private static (int Rate, int Channels) Format(AudioClip[] clips)
    {
        if (clips.Length == 0)
        {
            throw new ArgumentException("At least one clip is needed.", nameof(clips));
        }

        var rate = clips[0].SampleRate;
        var channels = clips[0].Channels;
        if (clips.Any(c => c.SampleRate != rate || c.Channels != channels))
        {
            throw new ArgumentException("Clips to combine must share one sample rate and channel count.", nameof(clips));
        }

        return (rate, channels);
    }

    private static void Clamp(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
    }

    // xorshift32: fixed sequences from a seed, so a clip sounds the same in every run.
    private struct NoiseSource(int seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / 8388607.5f - 1f;
        }
    }
}
