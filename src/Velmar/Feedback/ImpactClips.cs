using Velmar.Engine.Audio;

namespace Velmar.Feedback;

/// <summary>
/// Synthesised impact sounds for <see cref="CollisionSound"/>, one per kind of material: a dull wooden knock, a ringing
/// metal clang, a bright glass clink and a soft thud. Mono at the synthesiser's default rate, peak below 0.9, made once
/// and shared (clips are immutable assets).
/// </summary>
public static class ImpactClips
{
    private static readonly Lazy<AudioClip> WoodClip = new(MakeWood);
    private static readonly Lazy<AudioClip> MetalClip = new(MakeMetal);
    private static readonly Lazy<AudioClip> GlassClip = new(MakeGlass);
    private static readonly Lazy<AudioClip> SoftClip = new(MakeSoft);

    /// <summary>A short hollow knock (about 0.18 s): a falling low tone over a muffled click.</summary>
    public static AudioClip Wood => WoodClip.Value;

    /// <summary>A clang that rings on (about 0.9 s): three inharmonic partials over a sharp click.</summary>
    public static AudioClip Metal => MetalClip.Value;

    /// <summary>A bright clink (about 0.4 s): two high partials and a hiss of a tick.</summary>
    public static AudioClip Glass => GlassClip.Value;

    /// <summary>A soft thud (about 0.15 s): low-passed noise and a deep tone, no click.</summary>
    public static AudioClip Soft => SoftClip.Value;

    /// <summary>The clip of <paramref name="kind"/>.</summary>
    public static AudioClip For(ImpactMaterial kind) => kind switch
    {
        ImpactMaterial.Metal => Metal,
        ImpactMaterial.Glass => Glass,
        ImpactMaterial.Soft => Soft,
        _ => Wood,
    };

    private static Envelope Strike(float decay) => new(0.001f, decay, 0f, 0.01f);

    private static AudioClip MakeWood() => Synth.Mix("Impact Wood",
        Synth.Tone("wood body", 210f, 0.18f, Waveform.Triangle, 0.45f, Strike(0.16f), endFrequency: 140f),
        Synth.Tone("wood ring", 620f, 0.08f, Waveform.Sine, 0.12f, Strike(0.07f)),
        Synth.Noise("wood click", 0.04f, 0.3f, Strike(0.035f), smoothing: 0.55f, seed: 11));

    private static AudioClip MakeMetal() => Synth.Mix("Impact Metal",
        Synth.Tone("metal 1", 523f, 0.9f, Waveform.Sine, 0.3f, Strike(0.85f)),
        Synth.Tone("metal 2", 1371f, 0.6f, Waveform.Sine, 0.2f, Strike(0.55f)),
        Synth.Tone("metal 3", 2213f, 0.35f, Waveform.Sine, 0.12f, Strike(0.3f)),
        Synth.Noise("metal click", 0.02f, 0.25f, Strike(0.018f), seed: 23));

    private static AudioClip MakeGlass() => Synth.Mix("Impact Glass",
        Synth.Tone("glass 1", 2637f, 0.4f, Waveform.Sine, 0.3f, Strike(0.38f)),
        Synth.Tone("glass 2", 4186f, 0.25f, Waveform.Sine, 0.18f, Strike(0.22f)),
        Synth.Noise("glass tick", 0.015f, 0.2f, Strike(0.012f), seed: 37));

    private static AudioClip MakeSoft() => Synth.Mix("Impact Soft",
        Synth.Noise("soft body", 0.15f, 0.5f, new Envelope(0.01f, 0.13f, 0f, 0.01f), smoothing: 0.93f, seed: 41),
        Synth.Tone("soft low", 85f, 0.15f, Waveform.Sine, 0.3f, new Envelope(0.008f, 0.14f, 0f, 0.01f)));
}
