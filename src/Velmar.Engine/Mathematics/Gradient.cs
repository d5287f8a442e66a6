namespace Velmar.Engine.Mathematics;

/// <summary>
/// A colour ramp over normalised position [0, 1] (for a line: from its start to its end). RGB is blended linearly
/// between colour keys and alpha between alpha keys, each held at its first or last key outside the key range.
/// No colour keys give white RGB; no alpha keys give alpha 1. Gradients are scene content and never change after
/// construction.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] _colorKeys;
    private readonly GradientAlphaKey[] _alphaKeys;
    private readonly float[] _colorTimes;
    private readonly float[] _alphaTimes;

    /// <summary>Creates a gradient from colour and alpha keys (each sorted by time here, ties keep their order).</summary>
    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        _colorKeys = [.. colorKeys.OrderBy(k => k.Time)];
        _alphaKeys = [.. alphaKeys.OrderBy(k => k.Time)];
        _colorTimes = [.. _colorKeys.Select(k => k.Time)];
        _alphaTimes = [.. _alphaKeys.Select(k => k.Time)];
    }

    /// <summary>Colour keys in time order.</summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;

    /// <summary>Alpha keys in time order.</summary>
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>A gradient that is <paramref name="color"/> (alpha included) everywhere.</summary>
    public static Gradient Solid(Color color) => new([new GradientColorKey(color, 0f)], [new GradientAlphaKey(color.A, 0f)]);

    /// <summary>A two-key gradient from <paramref name="start"/> at 0 to <paramref name="end"/> at 1, alpha included.</summary>
    public static Gradient Between(Color start, Color end) => new(
        [new GradientColorKey(start, 0f), new GradientColorKey(end, 1f)],
        [new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f)]);

    /// <summary>The colour at normalised position <paramref name="time"/>.</summary>
    public Color Evaluate(float time)
    {
        var rgb = Color.White;
        if (_colorKeys.Length > 0)
        {
            var (i, j, t) = Locate(_colorTimes, time);
            rgb = Color.LerpUnclamped(_colorKeys[i].Color, _colorKeys[j].Color, t);
        }

        var alpha = 1f;
        if (_alphaKeys.Length > 0)
        {
            var (i, j, t) = Locate(_alphaTimes, time);
            alpha = MathX.LerpUnclamped(_alphaKeys[i].Alpha, _alphaKeys[j].Alpha, t);
        }

        return rgb.WithAlpha(alpha);
    }

    // The two keys around time and the blend fraction between them; outside the range (and for NaN) both are
    // the nearest end key. Evaluation allocates nothing: line renderers call it per vertex every frame.
    private static (int Low, int High, float T) Locate(float[] times, float time)
    {
        if (!(time > times[0]))
        {
            return (0, 0, 0f);
        }

        var last = times.Length - 1;
        if (time >= times[last])
        {
            return (last, last, 0f);
        }

        var high = 1;
        while (times[high] <= time)
        {
            high++;
        }

        var low = high - 1;
        return (low, high, (time - times[low]) / (times[high] - times[low]));
    }
}
