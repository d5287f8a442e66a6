using System.Diagnostics;

namespace Velmar.Bench;

/// <summary>
/// Measures frames one by one: wall time per frame and bytes allocated on this thread per frame, plus wall time of the
/// whole run for the simulation speed. The bench is the one place allowed to read the wall clock.
/// </summary>
public sealed class FrameMeter
{
    private readonly List<double> _frameMs = [];
    private readonly List<long> _allocBytes = [];
    private long _runStart;
    private long _frameStart;
    private long _allocStart;
    private long _runEnd;

    /// <summary>
    /// Runs and measures <paramref name="frames"/> frames of <paramref name="runner"/>; <paramref name="afterFrame"/>
    /// (outside the measured window) samples what the scenario reports.
    /// </summary>
    public static FrameMeter Run(Velmar.Engine.Hosting.FixedRateRunner runner, int frames, Action? afterFrame = null)
    {
        var meter = new FrameMeter();
        meter.BeginRun();
        for (var i = 0; i < frames; i++)
        {
            meter.BeginFrame();
            runner.Step();
            meter.EndFrame();
            afterFrame?.Invoke();
        }

        meter.EndRun();
        return meter;
    }

    /// <summary>Wall time of each measured frame, ms, in order.</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;

    /// <summary>Bytes allocated in each measured frame, in order.</summary>
    public IReadOnlyList<long> FrameAllocations => _allocBytes;

    /// <summary>Frames measured.</summary>
    public int Frames => _frameMs.Count;

    /// <summary>Starts the whole run.</summary>
    public void BeginRun() =>
#pragma warning disable RS0030
        _runStart = Stopwatch.GetTimestamp();

    /// <summary>Starts one frame.</summary>
    public void BeginFrame()
    {
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends one frame.</summary>
    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        _allocBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _allocStart);
        _frameMs.Add((end - _frameStart) * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>Ends the whole run.</summary>
    public void EndRun() => _runEnd = Stopwatch.GetTimestamp();
#pragma warning restore RS0030

    /// <summary>Wall seconds of the run.</summary>
    public double WallSeconds => (_runEnd - _runStart) / (double)Stopwatch.Frequency;

    /// <summary>Wall seconds spent inside measured frames only.</summary>
    public double FrameSeconds => _frameMs.Sum() / 1000.0;

    /// <summary>Median frame time in milliseconds.</summary>
    public double FrameMsMedian => Percentile(_frameMs, 0.5);

    /// <summary>95th-percentile frame time in milliseconds.</summary>
    public double FrameMsP95 => Percentile(_frameMs, 0.95);

    /// <summary>Median bytes allocated per frame.</summary>
    public double AllocMedian => Percentile(_allocBytes.Select(b => (double)b).ToList(), 0.5);

    /// <summary>Total bytes allocated over the measured frames.</summary>
    public long AllocTotal => _allocBytes.Sum();

    /// <summary>The given quantile of <paramref name="values"/> (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        var index = (int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
