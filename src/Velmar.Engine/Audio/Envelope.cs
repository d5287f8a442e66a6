namespace Velmar.Engine.Audio;

/// <summary>
/// An amplitude envelope in seconds: rise to full level over <see cref="Attack"/>, fall to <see cref="Sustain"/>
/// (a level 0 to 1) over <see cref="Decay"/>, hold, then fade to silence over the last <see cref="Release"/> seconds
/// of the sound.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level throughout, with 5 ms edges so the sound does not click.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A struck sound: instant attack, decaying away.</summary>
    public static Envelope Pluck => new(0.002f, 0.15f, 0.2f, 0.1f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }

        float level;
        if (Attack > 0f && t < Attack)
        {
            level = t / Attack;
        }
        else if (Decay > 0f && t < Attack + Decay)
        {
            level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        }
        else
        {
            level = Decay > 0f || Attack > 0f ? Sustain : 1f;
        }

        var left = length - t;
        if (Release > 0f && left < Release)
        {
            level *= left / Release;
        }

        return level;
    }
}
