using Velmar.Engine.Audio;

namespace Velmar.Arena.Content;

/// <summary>The arena's sounds, synthesised once per process (the project ships no sound files).</summary>
public static class ArenaSounds
{
    private static readonly Lazy<AudioClip> ShotClip = new(() => Synth.Mix(
        "Shot",
        Synth.Tone("Shot Tone", 880f, 0.12f, Waveform.Square, 0.25f, Envelope.Pluck),
        Synth.Noise("Shot Noise", 0.08f, 0.2f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> ImpactClip = new(() => Synth.Noise("Impact", 0.18f, 0.5f, new Envelope(0.001f, 0.12f, 0.1f, 0.05f), smoothing: 0.6f));

    private static readonly Lazy<AudioClip> GoonDeathClip = new(() => Synth.Sequence(
        "Goon Death",
        Synth.Tone("Death 1", 330f, 0.15f, Waveform.Saw, 0.35f, Envelope.Pluck),
        Synth.Tone("Death 2", 220f, 0.2f, Waveform.Saw, 0.35f, Envelope.Pluck),
        Synth.Tone("Death 3", 110f, 0.35f, Waveform.Saw, 0.35f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> WaveStartClip = new(() => Synth.Sequence(
        "Wave Start",
        Synth.Tone("Up 1", 440f, 0.12f, Waveform.Triangle, 0.4f, Envelope.Pluck),
        Synth.Tone("Up 2", 554f, 0.12f, Waveform.Triangle, 0.4f, Envelope.Pluck),
        Synth.Tone("Up 3", 659f, 0.25f, Waveform.Triangle, 0.4f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> WaveEndClip = new(() => Synth.Sequence(
        "Wave End",
        Synth.Tone("Down 1", 659f, 0.12f, Waveform.Triangle, 0.4f, Envelope.Pluck),
        Synth.Tone("Down 2", 494f, 0.12f, Waveform.Triangle, 0.4f, Envelope.Pluck),
        Synth.Tone("Down 3", 330f, 0.3f, Waveform.Triangle, 0.4f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> HitClip = new(() => Synth.Mix(
        "Hit",
        Synth.Noise("Hit Noise", 0.35f, 0.7f, new Envelope(0.001f, 0.25f, 0.2f, 0.1f), smoothing: 0.3f),
        Synth.Tone("Hit Tone", 140f, 0.45f, Waveform.Saw, 0.5f, Envelope.Pluck)));

    /// <summary>The player hit: the run is over.</summary>
    public static AudioClip Hit => HitClip.Value;

    private static readonly Lazy<AudioClip> CrackleClip = new(() => FireCrackle(CrackleSeconds));

    private static readonly Lazy<AudioClip> BurstClip = new(() => Synth.Mix(
        "Bottle Burst",
        Synth.Noise("Glass", 0.25f, 0.45f, new Envelope(0.001f, 0.08f, 0.15f, 0.1f)),
        Synth.Noise("Whoosh", 0.7f, 0.5f, new Envelope(0.05f, 0.3f, 0.3f, 0.3f), smoothing: 0.85f),
        Synth.Tone("Thud", 90f, 0.25f, Waveform.Sine, 0.5f, Envelope.Pluck)));

    private static readonly Lazy<AudioClip> IgniteClip = new(() => Synth.Mix(
        "Ignite",
        Synth.Noise("Flick", 0.05f, 0.35f, Envelope.Pluck),
        Synth.Noise("Flame", 0.3f, 0.25f, new Envelope(0.02f, 0.1f, 0.4f, 0.15f), smoothing: 0.8f)));

    /// <summary>Length of <see cref="Crackle"/>, seconds: a fire's particle duration plus its fade, with room to spare.</summary>
    public const float CrackleSeconds = 9f;

    /// <summary>A fire crackling: a low roar with random pops, <see cref="CrackleSeconds"/> long, not meant to loop.</summary>
    public static AudioClip Crackle => CrackleClip.Value;

    /// <summary>A molotov bottle bursting into flames.</summary>
    public static AudioClip Burst => BurstClip.Value;

    /// <summary>A lighter's flame catching.</summary>
    public static AudioClip Ignite => IgniteClip.Value;

    /// <summary>A turret firing.</summary>
    public static AudioClip Shot => ShotClip.Value;

    /// <summary>A projectile hitting something.</summary>
    public static AudioClip Impact => ImpactClip.Value;

    /// <summary>A goon starting to die.</summary>
    public static AudioClip GoonDeath => GoonDeathClip.Value;

    /// <summary>A wave starting.</summary>
    public static AudioClip WaveStart => WaveStartClip.Value;

    /// <summary>A wave ending.</summary>
    public static AudioClip WaveEnd => WaveEndClip.Value;

    // A roar (smoothed noise) under sparse pops (short decaying clicks at random times), from a fixed seed so every
    // process makes the same clip.
    private static AudioClip FireCrackle(float seconds)
    {
        const int rate = Synth.DefaultSampleRate;
        var samples = new float[(int)(seconds * rate)];
        var state = 0x9E3779B9u;
        var roar = 0f;
        var pop = 0f;
        var popSign = 1f;
        for (var i = 0; i < samples.Length; i++)
        {
            var noise = Next(ref state);
            roar += (noise - roar) * 0.06f;
            if (Next(ref state) > 0.9993f)
            {
                pop = 0.4f + 0.5f * (Next(ref state) * 0.5f + 0.5f);
                popSign = -popSign;
            }

            pop *= 0.985f;
            samples[i] = Math.Clamp(roar * 0.9f + pop * popSign * noise, -1f, 1f);
        }

        return new AudioClip("Fire Crackle", rate, 1, samples);

        static float Next(ref uint s)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            return s / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
