namespace Velmar.Engine.Input;

/// <summary>
/// Haptic output of one controller: the running impulse (sent through the generic devices: an amplitude for a
/// duration) and the vibration level (set through the vendor input until changed). The simulator shows it on screen
/// and as gamepad rumble.
/// </summary>
public sealed class XRHaptics
{
    /// <summary>Amplitude of the running impulse, 0..1.</summary>
    public float ImpulseAmplitude { get; private set; }

    /// <summary>Real seconds left of the running impulse (0 when none runs).</summary>
    public float ImpulseRemaining { get; private set; }

    /// <summary>Vibration frequency last set (the vendor's 0..1 scale; 0 stops).</summary>
    public float VibrationFrequency { get; private set; }

    /// <summary>Vibration amplitude last set, 0..1 (0 stops).</summary>
    public float VibrationAmplitude { get; private set; }

    /// <summary>Impulses and vibration changes sent so far (a counter, so a test or an indicator sees every pulse).</summary>
    public int PulseCount { get; private set; }

    /// <summary>The strength felt now: the larger of the running impulse and the vibration, 0..1.</summary>
    public float Amplitude => Math.Max(ImpulseRemaining > 0f ? ImpulseAmplitude : 0f, VibrationFrequency > 0f ? VibrationAmplitude : 0f);

    /// <summary>True while anything vibrates.</summary>
    public bool Active => Amplitude > 0f;

    /// <summary>Starts an impulse of <paramref name="amplitude"/> (clamped to 0..1) for <paramref name="seconds"/>, replacing the running one.</summary>
    public void Impulse(float amplitude, float seconds)
    {
        ImpulseAmplitude = Clamp01(amplitude);
        ImpulseRemaining = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        PulseCount++;
    }

    /// <summary>Sets the vibration until changed; frequency or amplitude 0 stops it.</summary>
    public void SetVibration(float frequency, float amplitude)
    {
        VibrationFrequency = Clamp01(frequency);
        VibrationAmplitude = Clamp01(amplitude);
        if (VibrationFrequency > 0f && VibrationAmplitude > 0f)
        {
            PulseCount++;
        }
    }

    /// <summary>Stops the impulse and the vibration.</summary>
    public void Stop()
    {
        ImpulseRemaining = 0f;
        ImpulseAmplitude = 0f;
        VibrationFrequency = 0f;
        VibrationAmplitude = 0f;
    }

    /// <summary>Counts the running impulse down by <paramref name="realSeconds"/>.</summary>
    internal void Advance(float realSeconds)
    {
        if (ImpulseRemaining > 0f)
        {
            ImpulseRemaining = Math.Max(0f, ImpulseRemaining - realSeconds);
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
