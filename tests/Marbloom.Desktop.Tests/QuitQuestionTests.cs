using System.Globalization;
using System.Text.RegularExpressions;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// Escape on the title asks before quitting; a second Escape is Stay, and only the question's Quit button leaves. On the
/// round Escape pauses and a second one resumes; the pause panel's Title screen leads to the question. Played from a
/// recording of keys and taps, so the frames are known.
/// </summary>
public sealed partial class QuitQuestionTests : IDisposable
{
    private const int FRAMES = 600;

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-quit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // Asked, Stay by Escape, asked again, then the question's Quit (at 368, 523 on the 540 x 960 screen).
    [InlineData(132, true, "100 key Escape", "110 key Escape", "120 key Escape", "130 pointer 368 523 down", "132 pointer 368 523 up")]
    // Asked, then Stay by its button: nothing quits, and the run lasts all its frames.
    [InlineData(FRAMES, false, "100 key Escape", "130 pointer 172 523 down", "132 pointer 172 523 up")]
    // Play, then Escape on the round pauses it and a second Escape resumes: nothing quits.
    [InlineData(FRAMES, false, "100 pointer 270 600 down", "102 pointer 270 600 up", "200 key Escape", "230 key Escape")]
    // Play, pause, the pause panel's Title screen (at 270, 642), then Escape asks and Quit leaves.
    [InlineData(292, true, "100 pointer 270 600 down", "102 pointer 270 600 up", "200 key Escape", "230 pointer 270 642 down",
        "232 pointer 270 642 up", "260 key Escape", "290 pointer 368 523 down", "292 pointer 368 523 up")]
    public void Escape_asks_on_the_title_pauses_the_round_and_quit_leaves_with_0(int framesRun, bool quitFromTitle, params string[] events)
    {
        var replay = Path.Combine(_folder, "input.txt");
        File.WriteAllLines(replay, ["marbloom-input 1", .. events]);

        var run = HostProcess.Run("--scene", "game", "--offline", "--seed", "7", "--clock", "2026-12-24T12:00:00Z", "--size", "540x960",
            "--language", "en", "--data-dir", WindowedHost.Learned(Path.Combine(_folder, "data")), "--replay", replay, "--frames", FRAMES.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        // The host leaves after the frame that quit; the first 60 frames are start-up, not steady.
        Assert.Equal((framesRun - 60).ToString(CultureInfo.InvariantCulture), SteadyFrames().Match(run.Output).Groups[1].Value);
        Assert.Equal(quitFromTitle, run.Output.Contains("Quitting from the title", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"^Frame time: .* over (\d+) steady frames", RegexOptions.Multiline)]
    private static partial Regex SteadyFrames();
}
