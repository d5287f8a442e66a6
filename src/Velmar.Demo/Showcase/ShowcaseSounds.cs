using Velmar.Engine.Audio;

namespace Velmar.Demo.Showcase;

/// <summary>The showcase's sounds, synthesised once per process.</summary>
public static class ShowcaseSounds
{
    /// <summary>A bright three-note chime.</summary>
    public static AudioClip Chime { get; } = Synth.Mix("Chime",
        Synth.Tone("C6", 1046.5f, 0.9f, Waveform.Sine, 0.35f, Envelope.Pluck with { Decay = 0.5f, Sustain = 0.1f, Release = 0.3f }),
        Synth.Sequence("E6 late", Synth.Silence("gap", 0.08f), Synth.Tone("E6", 1318.5f, 0.82f, Waveform.Sine, 0.3f, Envelope.Pluck with { Decay = 0.5f, Sustain = 0.1f, Release = 0.3f })),
        Synth.Sequence("G6 late", Synth.Silence("gap", 0.16f), Synth.Tone("G6", 1568f, 0.74f, Waveform.Triangle, 0.25f, Envelope.Pluck with { Decay = 0.5f, Sustain = 0.1f, Release = 0.3f })));

    /// <summary>A crackling burst with a falling whoosh.</summary>
    public static AudioClip Burst { get; } = Synth.Mix("Burst",
        Synth.Noise("Crackle", 0.35f, 0.5f, new Envelope(0.002f, 0.1f, 0.3f, 0.2f), smoothing: 0.2f, seed: 7),
        Synth.Tone("Whoosh", 900f, 0.35f, Waveform.Saw, 0.12f, new Envelope(0.01f, 0.1f, 0.5f, 0.2f), endFrequency: 120f));
}
