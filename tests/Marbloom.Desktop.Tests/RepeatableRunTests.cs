/*
 * Starts the host through HostProcess with fixed options and judges it by exit code, logged text
 * and screenshot pixels. Tests that expect a good run go through RunFresh, which gives the run its
 * own data folder and returns its output with the decoded frame; tests of a refused start call
 * HostProcess.Run directly, because RunFresh fails on a nonzero exit code. Repeatability is
 * checked by running the same options twice and comparing the frames byte for byte. Record and the
 * two generated patterns pull logged JSON out of the output.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Marbloom.Desktop.Tests;

/// <summary>Runs of the real host that must come out the same: seeded runs with a fixed clock, and replays of recorded input.</summary>
public sealed partial class RepeatableRunTests : IDisposable
{
    /// <summary>A Wednesday far from the machine's date: its tournament week ends on Monday 2031-03-10 00:00 UTC.</summary>
    private const string CLOCK = "2031-03-05T08:30:00Z";
    private static readonly string RENAME_REPLAY = Path.Combine(AppContext.BaseDirectory, "Replays", "rename.txt");

    /// <summary>
    /// xUnit makes a new instance for each test case, so cases never share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-repeat-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static byte[] Pixels(string path)
    {
        using var stream = File.OpenRead(path);
        // Four channels are forced whatever the image stores, so pixel (x, y) starts at (y * width
        // + x) * 4, in the order red, green, blue, alpha.
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha).Data;
    }

    /// <summary>One run with a data folder of its own, so each starts from a fresh score server and fresh settings.</summary>
    private (HostProcess.Result Run, byte[] Pixels) RunFresh(string name, params string[] arguments)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var run = HostProcess.Run([.. arguments, "--screenshot", shot, "--data-dir", Path.Combine(_folder, name), "--language", "en"]);
        // Checked before the screenshot is opened, so a failed host shows its own errors instead
        // of a missing file.
        Assert.True(run.ExitCode == 0, run.Errors);
        return (run, Pixels(shot));
    }

    [Fact]
    public void Two_seeded_runs_with_the_same_clock_draw_the_same_tournament_frame()
    {
        string[] options = ["--scene", "tournament", "--seed", "7", "--clock", CLOCK, "--frames", "240"];

        var first = RunFresh("first", options);
        var second = RunFresh("second", options);

        // The leaderboard, with rivals, identities and the countdown, has arrived by then, from a server on the same clock.
        Assert.Equal("2031-03-10-00-00+00:00", LoggedRecord.Text(Record(first.Run.Output, ReceivedLine()), "weekEnd"));
        Assert.Contains("[score server] Added 40 demo players", first.Run.Output, StringComparison.Ordinal);
        Assert.True(first.Pixels.AsSpan().SequenceEqual(second.Pixels), "the two runs drew different frames");
    }

    [Fact]
    public void A_replayed_rename_reaches_the_server_and_every_replay_draws_the_same_frame()
    {
        string[] options = ["--scene", "tournament", "--replay", RENAME_REPLAY, "--frames", "420"];

        var first = RunFresh("replay-1", options);
        var second = RunFresh("replay-2", options);

        var received = Record(first.Run.Output, ReceivedLine());
        // The last record sent, since an earlier one could still carry the name from before the
        // rename.
        var stored = Record(first.Run.Output, SentLine(), last: true);
        Assert.Equal(LoggedRecord.Text(received, "id"), LoggedRecord.Text(stored, "id"));
        // The replay adds to the name the server gave: a received "Ann" must be stored as "Ann
        // Zoë".
        Assert.Equal(LoggedRecord.Text(received, "name") + " Zoë", LoggedRecord.Text(stored, "name"));
        // The replay switched the leaderboard to the all-time tab: its tab is drawn bright purple.
        var i = ((151 * 540) + 290) * 4;
        // In a frame 540 wide, i is row 151, column 290: (81540 + 290) * 4 = 327320, the red byte,
        // with blue at i + 2. Another width would test another spot.
        Assert.True(first.Pixels[i] > 100 && first.Pixels[i + 2] > 170, "the all-time tab is not active");
        Assert.True(first.Pixels.AsSpan().SequenceEqual(second.Pixels), "two replays drew different frames");
    }

    [Theory]
    [InlineData("marbloom-input 2\n", ":1: the first line must be \"marbloom-input 1\"")]
    [InlineData("marbloom-input 1\n# fine\n10 pointer 1 2 down\n11 key Enterr\n", ":4: \"Enterr\" is not a key name")]
    public void A_bad_replay_stops_the_start_naming_the_file_and_line(string text, string message)
    {
        var replay = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(replay, text);

        var run = HostProcess.Run("--replay", replay, "--frames", "1", "--data-dir", _folder);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(replay + message, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_content_option_runs_a_scene_of_another_folder_without_a_score_server()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "plain.json"), """
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "fields": { "BackgroundColor": "#30A050" } } ] } ] }
            """);

        var (run, pixels) = RunFresh("plain", "--content", content, "--scene", "plain", "--frames", "3");

        // The scene holds only a camera, so the top left pixel is its background colour.
        Assert.Equal((0x30, 0xA0, 0x50), (pixels[0], pixels[1], pixels[2]));
        Assert.Contains("Content: " + content, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[score server]", run.Output, StringComparison.Ordinal);
        Assert.Contains("Score server: none (the scene has no tournament client)", run.Output, StringComparison.Ordinal);
        // RunFresh made "plain" the data folder of this run.
        Assert.False(File.Exists(Path.Combine(_folder, "plain", "scores.db")));
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_there_are()
    {
        var run = HostProcess.Run("--scene", "nowhere", "--frames", "1", "--data-dir", _folder);

        Assert.Equal(4, run.ExitCode);
        // Drawing, game and main must be listed side by side, so a new scene sorted between them
        // breaks this pattern.
        Assert.Matches("The scenes are: .*drawing, game, main, .*tournament", run.Errors);
    }

    /// <summary>The first or last logged record of a kind, as logged: only the start of the answer.</summary>
    private static string Record(string output, Regex line, bool last = false)
    {
        var matches = line.Matches(output);
        // Fails with a clear assertion before an empty match list is indexed.
        Assert.NotEmpty(matches);
        return (last ? matches[^1] : matches[0]).Groups["json"].Value;
    }

    /// <summary>
    /// Takes the rest of the line without asking for a closing brace, as the logged JSON may be cut
    /// short.
    /// </summary>
    [GeneratedRegex(@"^Received player data: (?<json>\{.*)$", RegexOptions.Multiline)]
    private static partial Regex ReceivedLine();

    [GeneratedRegex(@"^Player data sent to server: (?<json>\{.*)$", RegexOptions.Multiline)]
    private static partial Regex SentLine();
}
