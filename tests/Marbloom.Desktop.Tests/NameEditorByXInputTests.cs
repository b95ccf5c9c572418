using System.Globalization;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Tests.Play;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// The name editor with real X input: Ctrl+A and typing replace the name, Ctrl+V pastes another program's clipboard
/// over a selection and stops at twenty characters, the Done button saves; and the recording replays to the same name.
/// </summary>
public sealed partial class NameEditorByXInputTests : IDisposable
{
    private const string CLIPBOARD = "Marble Champion of <b>2027</b>";
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-name-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Select_all_paste_and_done_rename_the_player_and_the_recording_replays_to_the_same_name()
    {
        var recording = Path.Combine(_folder, "input.txt");
        using (var display = VirtualDisplay.Start())
        using (var clipboard = new X11ClipboardOwner(display.Name, CLIPBOARD))
        using (var game = WindowedHost.Start(display, "--scene", "tournament", "--data-dir", Path.Combine(_folder, "live"),
            "--language", "en", "--record", recording))
        {
            var input = new RecordedInput(recording);
            var window = display.XDoTool("search", "--sync", "--name", "Marbloom").Split('\n')[0];
            game.WaitForLine(ReceivedLine(), _patience);

            // The demo round opens the leaderboard by itself; close it, open it from the widget, and tap the name.
            Thread.Sleep(3000);
            Tap(display, window, input, 494, 52);
            Thread.Sleep(500);
            Tap(display, window, input, 270, 470);
            Thread.Sleep(700);
            Tap(display, window, input, 294, 56);
            Thread.Sleep(500);

            Key(display, window, "ctrl+a");
            Assert.True(input.WaitUntil(r => r.SelectAlls == 1, _patience), "the game never saw Ctrl+A");
            display.XDoTool("type", "--delay", "200", "Zo");
            Assert.True(input.WaitForTyped("Zo", _patience), $"the game never saw \"Zo\" typed; it saw \"{input.Typed}\"");
            Key(display, window, "ctrl+a");
            Key(display, window, "ctrl+v");
            Assert.True(input.WaitUntil(r => r.SelectAlls == 2 && r.Pasted.Length > 0, _patience), "the game never saw Ctrl+A and Ctrl+V");
            Assert.Equal(CLIPBOARD, input.Pasted);
            Assert.True(clipboard.Answered > 0);
            // The control keys typed no letters of their own.
            Assert.Equal("Zo", input.Typed);

            Tap(display, window, input, 430, 888);
            game.WaitForLine(RenamedLine(), _patience);
        }

        var lastFrame = File.ReadLines(recording).Select(line => line.Split(' ')[0]).Where(f => f.All(char.IsAsciiDigit)).Max(long.Parse);
        var replay = HostProcess.Run("--scene", "tournament", "--replay", recording, "--frames", (lastFrame + 90).ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_folder, "replay"), "--language", "en");
        Assert.True(replay.ExitCode == 0, replay.Errors);
        Assert.Single(RenamedLine().Matches(replay.Output));
    }

    /// <summary>The button is let go only once the host has recorded it down, so a busy machine never loses the tap.</summary>
    private static void Tap(VirtualDisplay display, string window, RecordedInput input, int x, int y)
    {
        display.XDoTool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        display.XDoTool("mousedown", "1");
        input.WaitFor(x, y, down: true);
        display.XDoTool("mouseup", "1");
        input.WaitFor(x, y, down: false);
    }

    private static void Key(VirtualDisplay display, string window, string keys)
    {
        display.XDoTool("keydown", "--window", window, keys);
        Thread.Sleep(120);
        display.XDoTool("keyup", "--window", window, keys);
    }

    [GeneratedRegex(@"^Received player data: \{")]
    private static partial Regex ReceivedLine();

    /// <summary>The name the game submits, the pasted text cut to twenty characters: "Marble Champion of &lt;".</summary>
    [GeneratedRegex(@"/scores/SetPlayer\.php\?.*&name=Marble%20Champion%20of%20%3C&updatecountry=true&", RegexOptions.Multiline)]
    private static partial Regex RenamedLine();
}
