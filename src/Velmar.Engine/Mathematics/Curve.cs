namespace Velmar.Engine.Mathematics;

/// <summary>
/// A float-to-float curve made of keyframes, evaluated by cubic Hermite interpolation between neighbouring keys
/// and held at the first or last key's value outside the key range. An empty curve evaluates to 0. Curves are
/// scene content shared between components and their copies, so a curve never changes after construction.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] _keys;

    /// <summary>Creates a curve from <paramref name="keys"/>, sorted by time (keys with equal times keep their order).</summary>
    public Curve(params IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys.OrderBy(k => k.Time)];
        foreach (var key in _keys)
        {
            if (float.IsNaN(key.Time))
            {
                throw new ArgumentException("A key time cannot be NaN.", nameof(keys));
            }
        }
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>
    /// The straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to
    /// (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>); both tangents are its slope, so the Hermite
    /// evaluation reproduces linear easing exactly. <c>Linear(0, 0, 1, 1)</c> is the identity on [0, 1].
    /// Equal times give a single key.
    /// </summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new Curve(new Keyframe(timeStart, valueEnd));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A flat curve with value <paramref name="value"/> between <paramref name="timeStart"/> and <paramref name="timeEnd"/> (and beyond).</summary>
    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A flat curve with value <paramref name="value"/> at every time.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>
    /// The curve's value at <paramref name="time"/>: the first key's value at or before the first key, the last
    /// key's value at or after the last key, cubic Hermite in between. NaN time gives NaN.
    /// </summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time))
        {
            return float.NaN;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        var last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // The segment [k0, k1) holding time; k1.Time > time ≥ k0.Time, so its length is positive.
        var low = 0;
        var high = _keys.Length - 1;
        while (high - low > 1)
        {
            var mid = (low + high) >>> 1;
            if (_keys[mid].Time <= time)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        return Hermite(_keys[low], _keys[high], time);
    }

    private static float Hermite(Keyframe k0, Keyframe k1, float time)
    {
        var m0 = k0.OutTangent;
        var m1 = k1.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
        {
            return k0.Value;
        }

        var dt = k1.Time - k0.Time;
        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * m0 + h01 * k1.Value + h11 * dt * m1;
    }
}
