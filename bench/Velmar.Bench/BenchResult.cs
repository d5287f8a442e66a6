using System.Globalization;
using System.Text;

namespace Velmar.Bench;

/// <summary>Named numbers a scenario reports, printed as one JSON object or as a table, in insertion order.</summary>
public sealed class BenchResult(string scenario)
{
    private readonly List<(string Key, object Value)> _values = [("scenario", scenario)];

    /// <summary>Adds or replaces a value.</summary>
    public BenchResult Set(string key, object value)
    {
        var index = _values.FindIndex(v => v.Key == key);
        if (index >= 0)
        {
            _values[index] = (key, value);
        }
        else
        {
            _values.Add((key, value));
        }

        return this;
    }

    /// <summary>
    /// The frame figures every measured loop reports, in this order: <c>frames</c>, <c>frame_ms_median</c>,
    /// <c>frame_ms_p95</c>, <c>alloc_bytes_per_frame_median</c>.
    /// </summary>
    public BenchResult SetFrameFigures(FrameMeter meter)
    {
        ArgumentNullException.ThrowIfNull(meter);
        return Set("frames", meter.Frames)
            .Set("frame_ms_median", meter.FrameMsMedian)
            .Set("frame_ms_p95", meter.FrameMsP95)
            .Set("alloc_bytes_per_frame_median", meter.AllocMedian);
    }

    /// <summary>One JSON object on one line.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < _values.Count; i++)
        {
            var (key, value) = _values[i];
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append('"').Append(key).Append("\": ").Append(Format(value, json: true));
        }

        return sb.Append('}').ToString();
    }

    /// <summary>A two-column table.</summary>
    public string ToTable()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in _values)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{key,-32} {Format(value, json: false)}").AppendLine();
        }

        return sb.ToString();
    }

    private static string Format(object value, bool json) => value switch
    {
        string s => json ? $"\"{s.Replace("\"", "\\\"", StringComparison.Ordinal)}\"" : s,
        double d => Math.Round(d, 4).ToString(CultureInfo.InvariantCulture),
        float f => Math.Round(f, 4).ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
