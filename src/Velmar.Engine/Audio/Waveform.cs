namespace Velmar.Engine.Audio;

/// <summary>Shape of an oscillator.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,

    /// <summary>Hollow, buzzy.</summary>
    Square,

    /// <summary>Soft, flute-like.</summary>
    Triangle,

    /// <summary>Bright, brassy.</summary>
    Saw,

    /// <summary>White noise (hiss, bursts, impacts).</summary>
    Noise,
}
