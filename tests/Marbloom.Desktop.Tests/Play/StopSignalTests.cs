using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Rules;
using Xunit.Abstractions;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// SIGTERM in the middle of a drag, with real X input: the host stops after its frame and exits with 0 at once, the
/// board as saved after the last move (the chain under the finger is dropped, not popped), and the embedded score
/// server closed its database as a clean stop does.
/// </summary>
[Collection(WholeRounds.NAME)]
public sealed class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Far above the tenth of a second the exit takes, so only a host that hangs or is killed fails.</summary>
    private static readonly TimeSpan _exitPatience = TimeSpan.FromSeconds(2);

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-stop-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Sigterm_mid_drag_exits_with_0_within_a_second_or_two_and_keeps_the_round_as_after_its_last_move()
    {
        var data = Path.Combine(_folder, "data");
        var recording = Path.Combine(_folder, "input.txt");
        var content = ContentLocation.Find(AppContext.BaseDirectory);
        // The layout runtime first: the settings reader's runtime must be the last one started.
        var layout = GameSceneLayout.Measure(content, RoundByXInputTests.WIDTH, RoundByXInputTests.HEIGHT);
        var settings = new SavedSettings(data);
        using var display = VirtualDisplay.Start();
        using var game = WindowedHost.Start(display, "--scene", "game", "--data-dir", WindowedHost.Learned(data), "--seed", RoundByXInputTests.SEED,
            "--clock", RoundByXInputTests.CLOCK, "--size", $"{RoundByXInputTests.WIDTH}x{RoundByXInputTests.HEIGHT}", "--language", "en",
            "--record", recording);
        var window = display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0];
        var bot = new RoundBot(display, window, layout, settings, new RecordedInput(recording), () => game.Output());

        var afterMove = bot.PlayMove(bot.StartRound());
        var held = bot.HoldChain(afterMove);
        var clock = Stopwatch.StartNew();
        SendSigterm(game.Process);
        var exited = game.Process.WaitForExit(_exitPatience);
        var took = clock.Elapsed;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exit {took.TotalMilliseconds:0} ms after SIGTERM"));

        Assert.True(exited, $"the host was still running {_exitPatience.TotalSeconds} s after SIGTERM; it said: {game.Output()}");
        game.Process.WaitForExit();
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}; the host said: {game.Output()}");
        game.WaitForLine(new Regex(@"^Stopping on SIGTERM after frame \d+$"), TimeSpan.FromSeconds(5));
        Assert.True(BoardText.TryRead(settings.Board(), layout.Rules, out var saved, out _, out var failure), failure);
        Assert.Equal(bot.Moves[0].After, settings.Board());
        Assert.Equal(layout.Rules.Moves - 1, saved.MovesLeft);
        Assert.True(held.Count >= layout.Rules.MinChain, $"the held chain {RoundBot.Describe(held)} would not have popped");
        // A database left open by a killed server keeps its write-ahead journal beside it.
        Assert.False(File.Exists(Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE + "-wal")), "the score server's journal was left behind");
    }

    private static void SendSigterm(Process host)
    {
        using var kill = Process.Start("kill", ["-TERM", host.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
