using System.Globalization;
using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// A tap whose press and release reach the window together, between two frames (a touchpad tap): the game sees a frame
/// down and then a frame up, so Play starts the round, and the recording holds both frames, so its replay does too.
/// </summary>
public sealed class TapByXInputTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-tap-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_press_and_release_sent_together_on_play_start_the_round_live_and_in_the_replay()
    {
        var recording = Path.Combine(_folder, "tap.txt");
        var live = new SavedSettings(Path.Combine(_folder, "live"));
        long tapFrame;
        string board;
        using (var display = VirtualDisplay.Start())
        using (var game = WindowedHost.Start(display, "--scene", "game", "--data-dir", WindowedHost.Learned(live.DataDirectory), "--seed", RoundByXInputTests.SEED,
                   "--clock", RoundByXInputTests.CLOCK, "--size", $"{RoundByXInputTests.WIDTH}x{RoundByXInputTests.HEIGHT}", "--language", "en",
                   "--offline", "--record", recording))
        {
            var window = display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0];
            var pointer = new RecordedInput(recording);
            var (x, y) = RoundBot.PLAY_BUTTON;
            display.XDoTool("mousemove", "--window", window, Number(x), Number(y));
            var frame = pointer.WaitFor(x, y, down: false);
            while (frame < RoundBot.PLAY_CLICKABLE_FRAME)
            {
                Thread.Sleep(100);
                display.XDoTool("mousemove", "--window", window, Number(x + 1), Number(y));
                display.XDoTool("mousemove", "--window", window, Number(x), Number(y));
                frame = pointer.WaitFor(x, y, down: false);
            }

            // One xdotool call: both events leave together, long before the next frame samples the mouse.
            display.XDoTool("mousedown", "1", "mouseup", "1");
            tapFrame = pointer.WaitFor(x, y, down: true);
            var upFrame = pointer.WaitFor(x, y, down: false);
            Assert.Equal(tapFrame + 1, upFrame);
            Assert.True(SpinWait.SpinUntil(() => live.Board().Length > 0, _patience), $"Play did not start a round; the host said: {game.Output()}");
            board = live.Board();
        }

        var replayed = new SavedSettings(Path.Combine(_folder, "replayed"));
        var frames = (tapFrame + RoundBot.SETTLE_FRAMES).ToString(CultureInfo.InvariantCulture);
        var run = HostProcess.Run("--scene", "game", "--replay", recording, "--frames", frames, "--data-dir", WindowedHost.Learned(replayed.DataDirectory), "--language", "en", "--offline");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(board, replayed.Board());
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
