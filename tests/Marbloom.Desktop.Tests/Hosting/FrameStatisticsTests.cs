/*
 * Checks how per-frame timings become percentiles, totals and report lines. The tests build
 * FrameSample values from invented Stopwatch ticks, so no real time passes and the figures come
 * out exact. Frames are recorded in order from 1, and those up to STARTUP_FRAMES do not enter the
 * figures. One test measures the recording itself, which must not allocate on the thread it times.
 */
using System.Diagnostics;
using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests.Hosting;

[Collection(AllocationMeasurements.NAME)]
public sealed class FrameStatisticsTests
{
    /// <summary>
    /// Stopwatch ticks in a millisecond, because samples carry raw ticks while the report speaks in
    /// milliseconds.
    /// </summary>
    private static readonly long _millisecond = Stopwatch.Frequency / 1000;

    /// <summary>
    /// The rank is the percentage of the count rounded up, and at least 1: 50% of 5 is 2.5, so rank
    /// 3; 0% still gives rank 1.
    /// </summary>
    [Theory]
    [InlineData(50, 3)]
    [InlineData(99, 5)]
    [InlineData(100, 5)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Percentiles_are_the_nearest_rank(double percent, long expected)
    {
        // The count passed is 5, so the trailing 0 is unused buffer space and must not be read as
        // a value.
        long[] sorted = [1, 2, 3, 4, 5, 0];

        Assert.Equal(expected, FrameStatistics.Percentile(sorted, 5, percent));
    }

    [Fact]
    public void Start_up_frames_a_screenshot_frame_and_waits_for_web_answers_are_left_out_of_the_work()
    {
        var frames = FrameStatistics.STARTUP_FRAMES + 5;
        var statistics = new FrameStatistics(frames);
        long[] steadyWork = [4, 2, 8, 6];
        var start = 0L;
        var allocated = 0L;
        for (var frame = 1; frame <= frames; frame++)
        {
            // Zero-based index into steadyWork, negative during start-up; the last frame would
            // give 4, past the array's end, but is skipped first.
            var steady = frame - FrameStatistics.STARTUP_FRAMES - 1;
            if (frame == frames)
            {
                statistics.Skip();
                continue;
            }

            // Start-up frames take 30 ms and allocate 1,000 bytes; the steady ones 100 bytes each, and 20 ms apart, but for
            // the second steady frame, which first waits 30 ms for web answers.
            var work = (steady >= 0 ? steadyWork[steady] : 30) * _millisecond;
            var awaiting = steady == 1 ? 30 * _millisecond : 0;
            var bytes = steady >= 0 ? 100 : 1_000;
            // Work starts after the wait, so update, drawing and present end a quarter, half and
            // the whole of the work later.
            var worked = start + awaiting;
            var sample = new FrameSample(start, awaiting, worked + (work / 4), worked + (work / 2), worked + work, allocated, allocated + bytes);
            statistics.Record(frame, sample);
            allocated += bytes;
            // Steady intervals become 30 (from the last start-up frame), 20, 32 (30 waiting plus 2
            // of work) and 20 ms, hence p50 20 and max 32.
            start += Math.Max(awaiting + work, 20 * _millisecond);
        }

        Assert.Equal(4, statistics.SteadyFrames);
        Assert.Equal(400, statistics.AllocatedBytes);
        Assert.Equal<string>(
            [
                "Frame time: p50 4.00 ms, p99 8.00 ms, max 8.00 ms over 4 steady frames (the work: input, update, drawing and present, without the pacing wait or a seeded run's wait for web answers)",
                "Frame interval: p50 20.00 ms, p99 32.00 ms, max 32.00 ms over 4 steady frames (from the start of the frame before, with the pacing wait)",
                "Frame parts: update p50 1.00 ms, p99 2.00 ms; drawing p50 1.00 ms, p99 2.00 ms; present p50 2.00 ms, p99 4.00 ms",
                "Allocated: 400 bytes over the 4 steady frames (main thread)",
            ],
            statistics.Report());
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        const int FRAMES = 1_200;
        var statistics = new FrameStatistics(FRAMES);
        statistics.Record(1, new FrameSample(0, 0, 1, 2, 3, 0, 0));

        // Read after the first Record call, so that one-time allocations on first use do not
        // count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 2; frame <= FRAMES; frame++)
            statistics.Record(frame, new FrameSample(frame * 100L, 0, (frame * 100L) + 10, (frame * 100L) + 20, (frame * 100L) + 30, 0, 0));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(FRAMES - FrameStatistics.STARTUP_FRAMES, statistics.SteadyFrames);
    }

    [Fact]
    public void A_run_no_longer_than_its_start_up_has_no_steady_frames()
    {
        var statistics = new FrameStatistics(FrameStatistics.STARTUP_FRAMES);
        for (var frame = 1; frame <= FrameStatistics.STARTUP_FRAMES; frame++)
            statistics.Record(frame, new FrameSample(frame, 0, frame + 1, frame + 2, frame + 3, 0, 50));

        Assert.Equal(["Frame time: no steady frames (the first 60 frames are start-up)"], statistics.Report());
    }
}
