using System.Diagnostics;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Holds the game's frame rate by waiting out what is left of a frame's share of a second after its work. The host paces
/// itself rather than letting Raylib wait inside EndDrawing, so the work of a frame can be measured apart from its wait.
/// </summary>
internal sealed class FramePacer
{
    // Sleeping is coarse; the last stretch before the next frame is spun so the frame starts on time.
    private static readonly long _spinTicks = Stopwatch.Frequency / 1000;

    private long _frameTicks = Stopwatch.Frequency / 60;

    public void SetFrameRate(int framesPerSecond) => _frameTicks = Stopwatch.Frequency / framesPerSecond;

    /// <summary>
    /// Waits until a frame's share of a second has passed since the frame began. A frame that ran late is followed at
    /// once, not by shorter frames that catch up.
    /// </summary>
    public void WaitAfter(long frameStart)
    {
        var next = frameStart + _frameTicks;
        while (true)
        {
            var left = next - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            if (left > _spinTicks)
                Thread.Sleep((int)((left - _spinTicks) * 1000 / Stopwatch.Frequency));
            else
                Thread.SpinWait(50);
        }
    }
}
