namespace Velmar.Engine.Mathematics;

/// <summary>Single-precision scalar helpers with the engine's exact rules.</summary>
public static class MathX
{
    /// <summary>Degrees to radians, 0.017453292.</summary>
    public const float Deg2Rad = 0.017453292f;

    /// <summary>Radians to degrees, 57.29578.</summary>
    public const float Rad2Deg = 57.29578f;

    /// <summary>π in single precision.</summary>
    public const float Pi = MathF.PI;

    /// <summary>Vectors at or below this length normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;

    /// <summary>Clamps <paramref name="value"/> to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>Clamps to [0, 1].</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Linear interpolation without clamping.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>;
    /// a negative delta moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (current == target || (maxDelta >= 0f && MathF.Abs(target - current) <= maxDelta))
        {
            return target;
        }

        // MathF.Sign throws on NaN; a NaN input gives a NaN result like the rest of the float math.
        var difference = target - current;
        return float.IsNaN(difference) ? float.NaN : current + (difference > 0f ? maxDelta : -maxDelta);
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Repeat360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // -1e-9 % 360 + 360 rounds to exactly 360 in single precision; −0 is read as +0.
        return r >= 360f || r == 0f ? 0f : r;
    }

    /// <summary>Inverse of <see cref="LerpUnclamped"/>: where <paramref name="value"/> lies between a and b, clamped to [0, 1].</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Sign as -1 or +1 (zero counts as positive).</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>True when the two values differ by less than a small relative tolerance.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
