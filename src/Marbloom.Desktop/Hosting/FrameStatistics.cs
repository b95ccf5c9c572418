using System.Diagnostics;
using System.Globalization;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// The frame times of a run counted in frames. A frame's time is its work: reading input, the update, drawing and the
/// present (EndDrawing, which flushes the drawing to the window and polls the window's events), without the pacing wait
/// that follows it, nor a seeded run's wait for the web answers due in it; its interval runs from the start of the
/// frame before, waits included. The parts: drawing runs to EndDrawing (the world's batch is flushed there, so a
/// software renderer does part of its rasterising in it); the present holds until the screen's refresh where vertical
/// sync works, which a virtual display has none of. The first <see cref="STARTUP_FRAMES"/> frames are start-up
/// (loading, first layouts, the first web answers, textures made on first use) and are left out, as is a frame that
/// saves a screenshot. Recording writes into arrays sized when the run starts, so it allocates nothing; the percentiles
/// are worked out once, when the run quits. Allocations are counted on the main thread only, where the frames run: the
/// embedded score server and the web requests allocate on threads of their own.
/// </summary>
internal sealed class FrameStatistics
{
    public const int STARTUP_FRAMES = 60;

    private readonly long[] _work;
    private readonly long[] _interval;
    private readonly long[] _update;
    private readonly long[] _drawing;
    private readonly long[] _present;
    private long _allocated;
    private long _previousStart = -1;
    private int _count;
    private int _intervals;

    public FrameStatistics(int frames)
    {
        var steady = Math.Max(0, frames - STARTUP_FRAMES);
        _work = new long[steady];
        _interval = new long[steady];
        _update = new long[steady];
        _drawing = new long[steady];
        _present = new long[steady];
    }

    public int SteadyFrames => _count;

    public long AllocatedBytes => _allocated;

    /// <summary>Records frame number <paramref name="frame"/> (counted from 1) if it is a steady frame.</summary>
    public void Record(int frame, in FrameSample sample)
    {
        var previous = _previousStart;
        _previousStart = sample.Start;
        if (frame <= STARTUP_FRAMES || _count == _work.Length)
            return;
        _work[_count] = sample.Presented - sample.Start - sample.AwaitingWeb;
        if (previous >= 0)
            _interval[_intervals++] = sample.Start - previous;
        _update[_count] = sample.Updated - sample.Start - sample.AwaitingWeb;
        _drawing[_count] = sample.Drawn - sample.Updated;
        _present[_count] = sample.Presented - sample.Drawn;
        _allocated += sample.AllocatedAfter - sample.AllocatedBefore;
        _count++;
    }

    /// <summary>Leaves a frame out, such as one that saves a screenshot; the next frame's interval is not counted from it either.</summary>
    public void Skip() => _previousStart = -1;

    /// <summary>The lines the host prints when the run quits.</summary>
    public IReadOnlyList<string> Report()
    {
        if (_count == 0)
            return [$"Frame time: no steady frames (the first {STARTUP_FRAMES} frames are start-up)"];
        var k = _count;
        return
        [
            Line($"Frame time: {Spread(_work, k)}, max {Milliseconds(Max(_work, k))} ms over {k} steady frames (the work: input, update, drawing and present, without the pacing wait or a seeded run's wait for web answers)"),
            Line($"Frame interval: {Spread(_interval, _intervals)}, max {Milliseconds(Max(_interval, _intervals))} ms over {_intervals} steady frames (from the start of the frame before, with the pacing wait)"),
            Line($"Frame parts: update {Spread(_update, k)}; drawing {Spread(_drawing, k)}; present {Spread(_present, k)}"),
            Line($"Allocated: {_allocated} bytes over the {k} steady frames (main thread)"),
        ];
    }

    /// <summary>The nearest-rank percentile: the smallest value that at least <paramref name="percent"/> % of the values do not exceed.</summary>
    public static long Percentile(long[] sorted, int count, double percent)
    {
        var rank = (int)Math.Ceiling(percent / 100 * count);
        return sorted[Math.Clamp(rank, 1, count) - 1];
    }

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Spread(long[] values, int count)
    {
        if (count == 0)
            return "no values";
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return $"p50 {Milliseconds(Percentile(sorted, count, 50))} ms, p99 {Milliseconds(Percentile(sorted, count, 99))} ms";
    }

    private static long Max(long[] values, int count)
    {
        var max = 0L;
        foreach (var value in values.AsSpan(0, count))
            max = Math.Max(max, value);
        return max;
    }

    private static string Milliseconds(long ticks) =>
        (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture);
}
