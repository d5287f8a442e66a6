namespace Velmar.Input.Vendor;

/// <summary>
/// One queued vibration of <see cref="OVRHandControllerLink"/>: over <see cref="dur"/> seconds of physics steps the
/// controller's amplitude rises from 0 to <see cref="amp"/>, at frequency <see cref="freq"/>.
/// </summary>
public sealed class HapticEvent
{
    /// <summary>Total duration, seconds.</summary>
    public float dur;

    /// <summary>Remaining duration, seconds (starts at <see cref="dur"/>, counts down to 0).</summary>
    public float currDur;

    /// <summary>Peak amplitude, 0..1.</summary>
    public float amp;

    /// <summary>The frequency passed to the vendor vibration call.</summary>
    public float freq;

    /// <summary>An event of <paramref name="duration"/> seconds with all of it still to run.</summary>
    public HapticEvent(float duration, float amplitude, float frequency)
    {
        dur = duration;
        currDur = duration;
        amp = amplitude;
        freq = frequency;
    }

    /// <summary>Takes <paramref name="amount"/> seconds off the remaining duration (the caller clamps at 0).</summary>
    public void ReduceDuration(float amount) => currDur -= amount;

    /// <summary>The total duration, seconds.</summary>
    public float TotalDuration() => dur;
}
