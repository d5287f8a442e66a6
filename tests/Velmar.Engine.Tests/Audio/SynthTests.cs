/*
 * Checks generated sounds by measuring their samples: length, peak, pitch, envelope level,
 * loudness and the joining of clips. Pitch is found by counting upward zero crossings, one per
 * cycle, and loudness by a root mean square. Low sample rates keep the arithmetic simple, for
 * example 8000 samples for one second.
 */
using Velmar.Engine.Audio;

namespace Velmar.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 100f)]
    public void A_tone_lasts_as_asked_stays_within_its_volume_and_has_its_pitch(Waveform waveform, float frequency)
    {
        // An envelope without attack, decay or release holds the full level, so the measured peak
        // reflects the volume and the crossings run the whole length.
        var clip = Synth.Tone("t", frequency, 1f, waveform, volume: 0.4f, envelope: new Envelope(0f, 0f, 1f, 0f), sampleRate: 8000);

        Assert.Equal(8000, clip.FrameCount);
        Assert.Equal(1f, clip.Length, 5);
        var s = clip.Samples;
        var peak = 0f;
        var upward = 0;
        for (var i = 1; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            // Counts a step from below zero to zero or above, so a sample landing exactly on zero
            // is counted once. A wave that starts at zero has no negative sample before it, and
            // its first cycle adds no crossing at the start.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                upward++;
            }
        }

        Assert.InRange(peak, 0.35f, 0.4001f);
        // The clip lasts one second, so the count is the frequency itself: 440 Hz must give
        // between 438 and 441.
        Assert.InRange(upward, frequency - 2, frequency + 1);
    }

    [Fact]
    public void A_sweep_ends_near_its_end_frequency()
    {
        var clip = Synth.Tone("sweep", 200f, 1f, endFrequency: 800f, envelope: new Envelope(0f, 0f, 1f, 0f), sampleRate: 16000);
        var s = clip.Samples.ToArray();
        // Counts cycles in a window of samples. At 16000 samples per second a window of 1600 is a
        // tenth of a second, so ten times the count approximates the local frequency.
        int Crossings(int from, int to)
        {
            var n = 0;
            for (var i = from + 1; i < to; i++)
            {
                if (s[i - 1] < 0f && s[i] >= 0f)
                {
                    n++;
                }
            }

            return n;
        }

        // A tenth of a second at each end: about 20 cycles at the start, about 78 at the end (800 · 2^(−0.05·2)).
        Assert.InRange(Crossings(0, 1600), 19, 22);
        Assert.InRange(Crossings(14400, 16000), 74, 80);
    }

    /// <summary>
    /// Columns are envelope, time, length and expected level. With 0.1 attack, 0.2 decay, 0.5
    /// sustain and 0.3 release over 1 s: at 0.05 the attack is half done, 0.5; at 0.2 the decay is
    /// halfway from 1 to 0.5, 0.75; the release starts at 0.7, so at 0.85 half of 0.5 is left,
    /// 0.25.
    /// </summary>
    public static TheoryData<Envelope, float, float, float> Levels => new()
    {
        { new Envelope(0.1f, 0.2f, 0.5f, 0.3f), 0.05f, 1f, 0.5f },
        { new Envelope(0.1f, 0.2f, 0.5f, 0.3f), 0.2f, 1f, 0.75f },
        { new Envelope(0.1f, 0.2f, 0.5f, 0.3f), 0.5f, 1f, 0.5f },
        { new Envelope(0.1f, 0.2f, 0.5f, 0.3f), 0.85f, 1f, 0.25f },
        { new Envelope(0.1f, 0.2f, 0.5f, 0.3f), 1.2f, 1f, 0f },
        { new Envelope(0f, 0f, 0.3f, 0f), 0.5f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Envelopes_rise_fall_hold_and_release(Envelope envelope, float t, float length, float expected) =>
        Assert.Equal(expected, envelope.LevelAt(t, length), 4);

    [Fact]
    public void Noise_is_fixed_by_its_seed_and_smoothing_keeps_its_level()
    {
        var a = Synth.Noise("a", 0.2f, seed: 3);
        var b = Synth.Noise("b", 0.2f, seed: 3);
        var c = Synth.Noise("c", 0.2f, seed: 4);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));

        var hiss = Rms(Synth.Noise("h", 1f, envelope: Envelope.Flat, smoothing: 0f));
        var rumble = Rms(Synth.Noise("r", 1f, envelope: Envelope.Flat, smoothing: 0.9f));
        // Averaging neighbouring noise samples lowers their level by itself, so a ratio near 1
        // shows that smoothing makes up for the loss.
        Assert.InRange(rumble / hiss, 0.6f, 1.5f);
    }

    [Fact]
    public void Mixing_sums_and_clamps_and_sequencing_joins_while_mismatched_formats_are_refused()
    {
        var loud = Synth.Tone("a", 100f, 0.5f, Waveform.Square, 0.8f, sampleRate: 8000);
        // Two square waves of 0.8 add up to 1.6 and have to be clamped. The one-second silence is
        // the longest input and sets the length of the mix.
        var mixed = Synth.Mix("m", loud, loud, Synth.Silence("s", 1f, 8000));
        Assert.Equal(8000, mixed.FrameCount);
        Assert.All(mixed.Samples.ToArray(), v => Assert.InRange(v, -1f, 1f));

        var joined = Synth.Sequence("j", loud, Synth.Silence("s", 0.25f, 8000), loud);
        Assert.Equal(1.25f, joined.Length, 4);
        // The first tone fills samples 0 to 3999 and the silence 4000 to 5999, so sample 5000 lies
        // in the middle of the gap.
        Assert.Equal(0f, joined.Samples[4000 + 1000]);

        Assert.Throws<ArgumentException>(() => Synth.Mix("x", loud, Synth.Silence("s", 1f, 22050)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("x", 100f, -1f));
    }

    /// <summary>
    /// Sums in double so that thousands of small squares do not lose precision. The clip needs at
    /// least one sample, since dividing by a zero length gives NaN.
    /// </summary>
    private static float Rms(AudioClip clip)
    {
        var sum = 0.0;
        foreach (var v in clip.Samples)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / clip.Samples.Length);
    }
}
