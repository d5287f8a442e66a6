using System.Globalization;
using System.Text.Json;

namespace Velmar.Engine.Desktop.Diagnostics;

/// <summary>
/// Frame timings of a window run, in milliseconds: whole frame (from one frame's start to the next's) and the part
/// spent drawing. The first <see cref="WarmUpFrames"/> frames (shader compiles, first uploads) are left out of the
/// summary. Written as JSON by <c>--stats</c>. Memory stays flat however long the run: up to <see cref="Capacity"/>
/// counted frames are kept as they are; after that a uniform random sample of that size stands for all of them
/// (reservoir sampling with a fixed seed), so medians and percentiles of a session of hours stay representative.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that the summary ignores.</summary>
    public const int WarmUpFrames = 5;

    /// <summary>Most frames whose timings are kept.</summary>
    public const int Capacity = 16384;

    private readonly List<double> _frameMs = [];
    private readonly List<double> _renderMs = [];
    private readonly List<double> _physicsMs = [];
    private readonly List<double> _updateMs = [];
    private ulong _sampler = 0x9E3779B97F4A7C15UL;
    private long _counted;

    /// <summary>Frames recorded, warm-up included.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames whose timings are kept now (at most <see cref="Capacity"/>).</summary>
    public int Kept => _frameMs.Count;

    /// <summary>Records one frame.</summary>
    /// <param name="frameMs">The whole frame, from its start to the next frame's.</param>
    /// <param name="renderMs">Drawing: every camera and the overlays.</param>
    /// <param name="physicsMs">Physics steps.</param>
    /// <param name="updateMs">The engine frame without its drawing (updates, physics, animators, particles, audio).</param>
    public void Record(double frameMs, double renderMs, double physicsMs = 0, double updateMs = 0)
    {
        Frames++;
        if (Frames <= WarmUpFrames)
        {
            return;
        }

        _counted++;
        if (_frameMs.Count < Capacity)
        {
            _frameMs.Add(frameMs);
            _renderMs.Add(renderMs);
            _physicsMs.Add(physicsMs);
            _updateMs.Add(updateMs);
            return;
        }

        // Keep the new frame with probability Capacity / counted, in place of a uniformly chosen kept one.
        var slot = (long)(NextRandom() % (ulong)_counted);
        if (slot < Capacity)
        {
            var i = (int)slot;
            _frameMs[i] = frameMs;
            _renderMs[i] = renderMs;
            _physicsMs[i] = physicsMs;
            _updateMs[i] = updateMs;
        }
    }

    /// <summary>Median frame time in ms (0 before any counted frame).</summary>
    public double FrameMsMedian => Percentile(_frameMs, 0.5);

    /// <summary>95th percentile frame time in ms.</summary>
    public double FrameMsP95 => Percentile(_frameMs, 0.95);

    /// <summary>Median drawing time in ms.</summary>
    public double RenderMsMedian => Percentile(_renderMs, 0.5);

    /// <summary>Median physics time per frame in ms.</summary>
    public double PhysicsMsMedian => Percentile(_physicsMs, 0.5);

    /// <summary>Median engine time per frame without drawing, in ms.</summary>
    public double UpdateMsMedian => Percentile(_updateMs, 0.5);

    /// <summary>Frames per second at the median frame time.</summary>
    public double FpsMedian => FrameMsMedian > 0 ? 1000.0 / FrameMsMedian : 0;

    /// <summary>
    /// The value below which <paramref name="q"/> of the samples lie, by linear interpolation between the two nearest
    /// ranks (0 for no samples).
    /// </summary>
    public static double Percentile(IReadOnlyList<double> samples, double q)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Count == 0)
        {
            return 0;
        }

        var sorted = samples.Order().ToArray();
        var rank = Math.Clamp(q, 0, 1) * (sorted.Length - 1);
        var low = (int)Math.Floor(rank);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (rank - low);
    }

    /// <summary>The summary as a JSON object: frames, fps_median, frame_ms_median, frame_ms_p95, render_ms_median, physics_ms_median, update_ms_median.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("fps_median", Round(FpsMedian));
            w.WriteNumber("frame_ms_median", Round(FrameMsMedian));
            w.WriteNumber("frame_ms_p95", Round(FrameMsP95));
            w.WriteNumber("render_ms_median", Round(RenderMsMedian));
            w.WriteNumber("physics_ms_median", Round(PhysicsMsMedian));
            w.WriteNumber("update_ms_median", Round(UpdateMsMedian));
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A one-line summary for logs.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames, {FpsMedian:F1} fps median, frame {FrameMsMedian:F2} ms median / {FrameMsP95:F2} ms p95, render {RenderMsMedian:F2} ms median");

    private static double Round(double v) => Math.Round(v, 3);

    // SplitMix64: a fixed sequence, so two runs with the same timings keep the same sample.
    private ulong NextRandom()
    {
        var z = _sampler += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
