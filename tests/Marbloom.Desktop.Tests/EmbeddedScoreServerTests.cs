/*
 * Starts the embedded score server and checks what it serves and how a failed start is reported.
 * The tests that need a running server talk HTTP to its BaseAddress or wait for it through
 * ScoreServerLaunch. The failing ones put a file where the data folder belongs, or a folder where
 * the database belongs, and expect a null server or an offline run, with one warning that gives
 * the reason. Each test works in a temporary folder of its own, and servers and logs are disposed
 * before the finally block deletes it.
 */
using System.Net;
using System.Text.Json;
using Marbloom.Desktop.Hosting;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Desktop.Tests;

public sealed class EmbeddedScoreServerTests
{
    /// <summary>
    /// Searched for from the test program's own folder. The tests only read from it, as a content
    /// root or as the source of the rules file.
    /// </summary>
    private static readonly string RepositoryContent = ContentLocation.Find(AppContext.BaseDirectory);

    [Fact]
    public async Task The_embedded_server_serves_the_promotion_folder_of_the_content_root()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            var contentRoot = Path.Combine(folder.FullName, "content");
            Directory.CreateDirectory(Path.Combine(contentRoot, "promotion"));
            var configuration = """{"Name":"Marbloom","IosApps":[],"AndroidApps":[]}"""u8.ToArray();
            await File.WriteAllBytesAsync(Path.Combine(contentRoot, "promotion", "xsell.json"), configuration);
            // This content root is built by hand, so it gets a copy of the real rules file beside
            // the promotion folder; the server's tickets carry the digest of its content's rules.
            Directory.CreateDirectory(Path.Combine(contentRoot, "rules"));
            File.Copy(Path.Combine(RepositoryContent, GameRules.FILE), Path.Combine(contentRoot, GameRules.FILE));

            using var server = EmbeddedScoreServer.Start(Path.Combine(folder.FullName, "data"), contentRoot, demoPlayers: 0);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var answer = await http.GetAsync("/xsell2/marbloom/xsell.json");

            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // Compared byte for byte, so a server that parsed the JSON and wrote it out again with
            // other spacing would fail.
            Assert.Equal(configuration, await answer.Content.ReadAsByteArrayAsync());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Its_tickets_are_for_the_contents_rules_and_under_a_seed_each_run_deals_the_same_seeds()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            // Worked out here from the same rules file, independently of the server, to compare
            // with what each ticket says.
            var digest = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent, GameRules.FILE), GameRules.FILE).Digest;
            var runs = new List<string>();
            // Each run gets an empty data folder, so the seed 9 is what the two have in common and
            // nothing stored by the first can reach the second.
            foreach (var data in new[] { "first", "second" })
            {
                using var server = EmbeddedScoreServer.Start(Path.Combine(folder.FullName, data), RepositoryContent, demoPlayers: 0, seed: 9);
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                // Asking without an id gives a player with one, which the round requests below
                // need.
                using var player = JsonDocument.Parse(await http.GetStringAsync("/scores/GetPlayer.php?game=4"));
                var id = player.RootElement.GetProperty("id").GetString();
                var seeds = new List<int>();
                for (var i = 0; i < 3; i++)
                {
                    using var ticket = JsonDocument.Parse(await http.GetStringAsync($"/scores/NewRound.php?game=4&id={id}"));
                    Assert.Equal(digest, ticket.RootElement.GetProperty("rules").GetString());
                    seeds.Add(ticket.RootElement.GetProperty("seed").GetInt32());
                }

                runs.Add(string.Join(' ', seeds));
            }

            Assert.Equal(runs[0], runs[1]);
            // Equal runs alone would also pass if the server dealt one seed over and over, so the
            // three must differ too.
            Assert.Equal(3, runs[0].Split(' ').Distinct().Count());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_server_that_cannot_start_gives_null_and_one_line_saying_why()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            // A file where the data folder belongs: no database can be opened there.
            var data = Path.Combine(folder.FullName, "data");
            File.WriteAllText(data, "not a folder");
            using var console = new StringWriter();
            var logFolder = Path.Combine(folder.FullName, "log");

            // Both console arguments are the same writer, so a line is counted whichever of the
            // two it goes to. The log is disposed at the end of this statement, before its file is
            // read below.
            using (var log = new HostLog(logFolder, verbose: false, console, console))
                Assert.Null(EmbeddedScoreServer.TryStart(log, data, folder.FullName, demoPlayers: 0));

            var line = Assert.Single(console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("[Warning] The embedded score server could not start, so the game runs offline: IOException: ", line, StringComparison.Ordinal);
            // The file's last line may have something in front of the console's text, so only its
            // end is compared.
            Assert.EndsWith(line, File.ReadAllText(Path.Combine(logFolder, HostLog.FILE_NAME)).TrimEnd('\n'), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_launch_in_the_background_gives_the_running_server_or_null_with_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            var broken = Path.Combine(folder.FullName, "broken");
            File.WriteAllText(broken, "not a folder");
            using var console = new StringWriter();
            using var log = new HostLog(Path.Combine(folder.FullName, "log"), verbose: false, console, console);

            // Begin itself does not report the failure; Wait gives null. The failed launch is
            // disposed before the working one begins, and both write to the same log.
            using (var failing = ScoreServerLaunch.Begin(log, broken, folder.FullName, 0, null, TimeProvider.System))
                Assert.Null(failing.Wait());
            using var working = ScoreServerLaunch.Begin(log, Path.Combine(folder.FullName, "data"), RepositoryContent, 0, null, TimeProvider.System);
            var server = working.Wait();

            Assert.NotNull(server);
            // A second Wait hands back the server already started rather than starting another.
            Assert.Same(server, working.Wait());
            // The running server's own lines go to the file only.
            var line = Assert.Single(console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("[Warning] The embedded score server could not start, so the game runs offline: IOException: ", line, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void When_the_embedded_server_cannot_start_the_tournament_scene_runs_offline_and_exits_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            // A folder with a file inside where the database belongs cannot be opened, moved aside or replaced.
            var data = Path.Combine(folder.FullName, "data");
            // Creates the data folder as well, with a folder under the database's name.
            Directory.CreateDirectory(Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE, "inside"));
            File.WriteAllText(Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE, "inside", "x"), "x");

            var run = HostProcess.Run("--scene", "tournament", "--frames", "30", "--data-dir", data);

            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            // The warning is looked for in the error stream and the two lines below in the
            // standard output, where the host writes its ordinary lines. The scene still makes its
            // web request, which ends as a connection error and leaves the exit code at 0.
            Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("[Warning] The embedded score server could not start, so the game runs offline: ", StringComparison.Ordinal));
            Assert.Contains("Score server: none (offline)", run.Output, StringComparison.Ordinal);
            Assert.Contains("Connection error: Offline: web requests are switched off", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
