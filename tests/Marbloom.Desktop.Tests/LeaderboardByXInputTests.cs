using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Tests.Play;
using StbImageSharp;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// A player's path through the leaderboard with real X input: tap the widget, switch tabs, rename, and find the new
/// name on the embedded score server.
/// </summary>
public sealed partial class LeaderboardByXInputTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-xinput-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Tapping_the_widget_switching_tabs_and_renaming_reaches_the_server()
    {
        using var display = VirtualDisplay.Start();
        var recording = Path.Combine(_folder, "input.txt");
        using var game = WindowedHost.Start(display, "--scene", "tournament", "--data-dir", _folder,
            "--screenshot", Path.Combine(_folder, "shot.png"), "--language", "en", "--record", recording);
        var pointer = new RecordedInput(recording);
        var window = display.XDoTool("search", "--sync", "--name", "Marbloom").Split('\n')[0];
        var server = game.WaitForLine(ServerLine(), _patience);
        var record = game.WaitForLine(RecordLine(), _patience);
        var id = LoggedRecord.Text(record, "id");
        var oldName = LoggedRecord.Text(record, "name");

        // The demo round opens the leaderboard by itself; close it, then open it from the widget.
        Thread.Sleep(3000);
        Tap(display, window, pointer, 494, 52);
        Thread.Sleep(500);
        Tap(display, window, pointer, 270, 470);
        Thread.Sleep(700);
        var opened = Snapshot(display, game, window, 1);
        Assert.True(IsActiveTab(opened, 45, 151), "the menu did not open on the this-week tab");
        Assert.False(IsActiveTab(opened, 290, 151));

        Tap(display, window, pointer, 392, 151);
        Thread.Sleep(500);
        var switched = Snapshot(display, game, window, 2);
        Assert.True(IsActiveTab(switched, 290, 151), "the all-time tab did not become active");
        Assert.False(IsActiveTab(switched, 45, 151));

        Tap(display, window, pointer, 294, 56);
        Thread.Sleep(500);
        // One character at a time, each once the game has it: xdotool types "ë" by remapping a key for as long as its
        // delay, and a host that reads the key after the remapping is undone never sees it, so it is typed again.
        foreach (var character in " Zoë")
        {
            var typed = false;
            for (var delay = 200; !typed && delay <= 1600; delay *= 2)
            {
                display.XDoTool("type", "--delay", delay.ToString(System.Globalization.CultureInfo.InvariantCulture), character.ToString());
                typed = pointer.WaitForTyped(character.ToString(), TimeSpan.FromSeconds(5));
            }
            Assert.True(typed, $"the game never saw \"{character}\" typed; it saw \"{pointer.Typed}\"");
        }
        Key(display, window, "Return");
        var expected = (oldName + " Zoë")[..Math.Min(20, oldName.Length + 4)];

        var url = ServerLine().Match(server).Groups["url"].Value.TrimEnd('/') + "/scores/GetPlayer.php?game=4&id=" + id;
        using var http = new HttpClient();
        var deadline = DateTime.UtcNow + _patience;
        string? name = null;
        while (DateTime.UtcNow < deadline && name != expected)
        {
            await Task.Delay(300);
            var answer = JsonDocument.Parse(await http.GetStringAsync(new Uri(url))).RootElement;
            name = answer.GetProperty("name").GetString();
        }

        Assert.Equal(expected, name);
    }

    /// <summary>
    /// Raylib samples buttons once a frame, so the button is let go only once the host has recorded it down: on a busy
    /// machine a frame can outlast any fixed hold, and a press and release in one frame would be no tap at all.
    /// </summary>
    private static void Tap(VirtualDisplay display, string window, RecordedInput pointer, int x, int y)
    {
        display.XDoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        display.XDoTool("mousedown", "1");
        pointer.WaitFor(x, y, down: true);
        display.XDoTool("mouseup", "1");
        pointer.WaitFor(x, y, down: false);
    }

    private static void Key(VirtualDisplay display, string window, string key)
    {
        display.XDoTool("keydown", "--window", window, key);
        Thread.Sleep(120);
        display.XDoTool("keyup", "--window", window, key);
    }

    private ImageResult Snapshot(VirtualDisplay display, WindowedHost game, string window, int number)
    {
        var path = Path.Combine(_folder, $"shot-snapshot-{number}.png");
        Key(display, window, "F9");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path) && game.WaitForLine(SnapshotLine(), _patience) is not null, _patience), "no snapshot was saved");
        Thread.Sleep(200);
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The selected tab is drawn with the bright purple tab sprite, the other one dark; x picks a spot left of the caption.</summary>
    private static bool IsActiveTab(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return image.Data[i] > 100 && image.Data[i + 2] > 170;
    }

    [GeneratedRegex(@"Score server: (?<url>http://127\.0\.0\.1:\d+/?) \(embedded\)")]
    private static partial Regex ServerLine();

    [GeneratedRegex(@"^Received player data: \{")]
    private static partial Regex RecordLine();

    [GeneratedRegex(@"^Screenshot saved to ")]
    private static partial Regex SnapshotLine();
}
