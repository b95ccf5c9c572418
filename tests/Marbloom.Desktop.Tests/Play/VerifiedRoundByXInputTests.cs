/*
 * Drives the real host in a window on an Xvfb display, plays whole rounds through a bot, and
 * checks the result in the host's log lines, the saved settings and, for a counted round, the
 * score server's JSON answer. Host and Bot must be given the same recording name, because the bot
 * reads back from that file what input the host took. All hosts of a test share one data folder,
 * which carries spare tickets and a queued round from one start to the next. They run one after
 * another on the display, since a window is found by its title.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Hosting;
using Marbloom.Game.Tournament;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Whole rounds in the real host with real X input, on whether they count: a round with no server to deal tickets is a
/// practice round, and a round dealt from a spare ticket while the server is down is sent, counted and ranked at the
/// next start that reaches it.
/// </summary>
[Collection(WholeRounds.NAME)]
public sealed partial class VerifiedRoundByXInputTests : IDisposable
{
    private const int WIDTH = RoundByXInputTests.WIDTH;
    private const int HEIGHT = RoundByXInputTests.HEIGHT;

    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-verified-round-").FullName;
    private readonly string _data;

    /// <summary>
    /// The folder is only named here; WindowedHost.Learned creates it at the first start. Lying
    /// inside _folder, it goes when Dispose deletes that.
    /// </summary>
    public VerifiedRoundByXInputTests() => _data = Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The fixed seed and clock make starts comparable, and Learned marks the lessons as seen
    /// before each start, so Play leads straight to the round.
    /// </summary>
    private WindowedHost Host(VirtualDisplay display, string recording, params string[] more) =>
        WindowedHost.Start(display, ["--scene", "game", "--data-dir", WindowedHost.Learned(_data), "--seed", RoundByXInputTests.SEED, "--clock", RoundByXInputTests.CLOCK,
            "--size", $"{WIDTH}x{HEIGHT}", "--language", "en", "--record", Path.Combine(_folder, recording), .. more]);

    /// <summary>
    /// The search with --sync blocks until a window with the title exists, and only the first id
    /// printed is used. The output is passed as a function, so a failure quotes what the host has
    /// said by then.
    /// </summary>
    private RoundBot Bot(VirtualDisplay display, WindowedHost game, GameSceneLayout layout, SavedSettings settings, string recording) =>
        new(display, display.XDoTool("search", "--sync", "--name", DesktopHost.TITLE).Split('\n')[0], layout, settings,
            new RecordedInput(Path.Combine(_folder, recording)), () => game.Output());

    [Fact]
    public void An_offline_start_plays_a_practice_round_and_says_it_is_not_counted()
    {
        // Measured at the same width and height as the host's --size, so the places the bot
        // presses match what the window shows.
        var layout = GameSceneLayout.Measure(ContentLocation.Find(AppContext.BaseDirectory), WIDTH, HEIGHT);
        var settings = new SavedSettings(_data);
        using var display = VirtualDisplay.Start();
        using var game = Host(display, "offline.txt", "--offline");

        var bot = Bot(display, game, layout, settings, "offline.txt");
        var round = bot.PlayToGameOver(bot.StartRound());

        // Host output is gathered on other threads, so this line can arrive after the bot has seen
        // the round end; hence a wait and not a plain assertion.
        game.WaitForLine(new Regex($"^Game over: {round.Score} points, a practice round: not counted\\.$"), _patience);
        // Output joins 40 lines by default; 1000 reaches back to the line logged when the round
        // started.
        Assert.Contains("A practice round starts: no round ticket is at hand.", game.Output(1000), StringComparison.Ordinal);
        Assert.Equal(0, settings.QueuedRounds());
        Assert.Equal(round.Score, settings.BestScore());
    }

    [Fact]
    public async Task A_round_played_on_a_spare_ticket_while_the_server_is_down_is_counted_and_ranked_once_the_server_is_back()
    {
        var layout = GameSceneLayout.Measure(ContentLocation.Find(AppContext.BaseDirectory), WIDTH, HEIGHT);
        var settings = new SavedSettings(_data);
        using var display = VirtualDisplay.Start();

        // This start plays nothing. It runs until the settings hold the full count of spare
        // tickets, then leaving the using kills it and the tickets stay in the data folder for the
        // next start.
        using (Host(display, "first.txt"))
            Assert.True(SpinWait.SpinUntil(() => settings.SpareTickets() == SpareTickets.MAX_COUNT, _patience), "the first start kept no spare tickets");

        int score;
        // With its server unreachable this host can get no new ticket, so the round has to start
        // from one kept by the first start.
        using (var down = Host(display, "down.txt", "--server", "http://127.0.0.1:" + ClosedPort().ToString(CultureInfo.InvariantCulture)))
        {
            var bot = Bot(display, down, layout, settings, "down.txt");
            var round = bot.PlayToGameOver(bot.StartRound());
            score = round.Score;
            down.WaitForLine(new Regex($"^Game over: {score} points, queued to be counted\\.$"), _patience);
            // Seeing the failed send first means the count of 1 below is read after an attempt,
            // showing that a failed send leaves the round in the queue.
            down.WaitForLine(new Regex("^The round could not be sent "), _patience);
            Assert.Contains("starts from its ticket.", down.Output(1000), StringComparison.Ordinal);
            Assert.Equal(1, settings.QueuedRounds());
        }

        // Started without --server, so the embedded server answers again. No bot plays here: the
        // only round it can report as counted is the queued one.
        using var back = Host(display, "back.txt");
        // The slash at the end of the matched URL is optional; trimming it leaves exactly one
        // before the path added below.
        var server = ServerLine().Match(back.WaitForLine(ServerLine(), _patience)).Groups["url"].Value.TrimEnd('/');
        back.WaitForLine(new Regex($"^The round was counted: {score}$"), _patience);
        Assert.Equal(0, settings.QueuedRounds());

        using var http = new HttpClient();
        // The player began with an empty data folder and finished one round, so the week's score
        // must equal that round's score exactly. The rank is only required to be 1 or more, with
        // the raw JSON as the failure message.
        using var record = JsonDocument.Parse(await http.GetStringAsync(new Uri($"{server}/scores/GetPlayer.php?game=4&id={settings.PublicId()}")));
        Assert.Equal(score, record.RootElement.GetProperty("thisWeekScore").GetInt32());
        Assert.True(record.RootElement.GetProperty("thisWeekRank").GetInt32() >= 1, record.RootElement.GetRawText());
    }

    /// <summary>A loopback port nothing listens on: a server that is down.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The number is read while the listener is open,
        // and disposing it on return closes the port again.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The "(embedded)" ending is part of the match, so a line naming a server given by --server
    /// does not pass for this one.
    /// </summary>
    [GeneratedRegex(@"Score server: (?<url>http://127\.0\.0\.1:\d+/?) \(embedded\)")]
    private static partial Regex ServerLine();
}
