using Marbloom.Engine;

namespace Marbloom.Game.Tests;

/// <summary>Frame stepping for fixtures whose web requests run against real servers in real time.</summary>
internal static class WebFrames
{
    /// <summary>
    /// Steps frames (1/60 s of game time each) until the condition holds, giving the requests real time to finish; fails
    /// with <paramref name="awaited"/> and the log when it never does.
    /// </summary>
    public static void StepUntil(Runtime runtime, Func<bool> done, string awaited, IEnumerable<string> log, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            runtime.Loop.Step();
            Thread.Sleep(1);
        }

        Assert.True(done(), $"the awaited {awaited} never came; log: " + string.Join(" | ", log));
    }
}
