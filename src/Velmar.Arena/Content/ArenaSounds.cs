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

    private static readonly Lazy<AudioClip> TurretRiseClip = new(() => Synth.Tone("Turret Rise", 180f, 0.35f, Waveform.Triangle, 0.3f, Envelope.Pluck));

    /// <summary>The player hit: the run is over.</summary>
    public static AudioClip Hit => HitClip.Value;

    /// <summary>A turret rising out of its mast.</summary>
    public static AudioClip TurretRise => TurretRiseClip.Value;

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
}
