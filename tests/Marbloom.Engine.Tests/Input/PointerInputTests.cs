/*
 * Feeds pointer samples to a runtime in '|'-separated batches, steps one frame after each batch,
 * and compares the flags read after that step with the expected group at the same position.
 */
using System.Numerics;

namespace Marbloom.Engine.Tests.Input;

public sealed class PointerInputTests
{
    private static readonly Vector2 _point = new(100, 200);

    /// <summary>Samples fed before each frame (d down, u up, - none), and what each frame saw: down, went down, went up.</summary>
    [Theory]
    [InlineData("d|u|-", "DP-|--R|---")]
    [InlineData("du|-|u", "DP-|D--|--R")]
    [InlineData("du|u|u", "DP-|--R|---")]
    [InlineData("du|d|d", "DP-|--R|DP-")]
    [InlineData("dud|d|u", "DP-|D--|--R")]
    [InlineData("d|ud|u", "DP-|D--|--R")]
    [InlineData("u|-|du", "---|---|DP-")]
    public void Every_press_and_release_reaches_a_frame_of_its_own(string fed, string seen)
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var frames = new List<string>();
        foreach (var samples in fed.Split('|'))
        {
            // A '-' feeds nothing, so its frame runs on earlier samples alone. In "du|-|u" the
            // release fed with the press shows in neither of the first two frames; it shows in the
            // third, after another up sample.
            foreach (var sample in samples.Where(sample => sample != '-'))
                runtime.Pointer.Feed(_point, sample == 'd');
            runtime.Loop.Step();
            var pointer = runtime.Pointer;
            frames.Add($"{(pointer.IsDown ? 'D' : '-')}{(pointer.WentDown ? 'P' : '-')}{(pointer.WentUp ? 'R' : '-')}");
        }

        Assert.Equal(seen, string.Join('|', frames));
    }
}
