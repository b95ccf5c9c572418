/*
 * Checks how the score server gets its settings, when it declines to start and how it leaves its
 * files behind. Some tests only read options or run the listen check, others start a host inside
 * the test process, and two launch the built server as a separate process to see its exit code and
 * output. Tests that touch files work in a temporary folder and delete it in a finally block, so
 * hosts and connections have to be closed before that point.
 */
using System.Diagnostics;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Tournament;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

public sealed class StartupTests
{
    [Fact]
    public async Task A_damaged_database_is_moved_aside_with_its_journals_and_a_fresh_one_is_started()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-scores-");
        try
        {
            var path = Path.Combine(folder.FullName, "scores.db");
            // Seeded random bytes form no SQLite header, so opening the file as a database fails,
            // and the same bytes can be recognised later in the file that was moved.
            var garbage = new byte[4096];
            new Random(11).NextBytes(garbage);
            await File.WriteAllBytesAsync(path, garbage);
            await File.WriteAllBytesAsync(path + "-wal", [1, 2, 3]);
            var lines = new List<string>();

            // The host is disposed at the end of this block, before the files are read, so the
            // checks below see them after the server has let go of them.
            await using (var host = await ScoreServerHost.StartAsync(new ScoreServerOptions
            {
                Urls = ["http://127.0.0.1:0"],
                DatabasePath = path,
                Clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(TestScoreServer.START),
                Log = lines.Add,
            }, CancellationToken.None))
            {
                using var http = new HttpClient { BaseAddress = host.BaseAddress };
                using var answer = await http.GetAsync(ScoreServerHost.GET_PLAYER_PATH + "?game=4");
                Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
            }

            // The suffix comes from the server's clock, which the test fixes at
            // TestScoreServer.START: noon on 13 March 2024 becomes "20240313-120000".
            var aside = path + ".damaged-20240313-120000";
            Assert.Equal(garbage, await File.ReadAllBytesAsync(aside));
            Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(aside + "-wal"));
            // Exactly one line may report the damage. The name of the moved file begins with the
            // original path, so the check adds a space to the path to make sure the original is
            // named on its own as well.
            var line = Assert.Single(lines, l => l.Contains("damaged", StringComparison.Ordinal));
            Assert.Contains(path + " ", line, StringComparison.Ordinal);
            Assert.Contains(aside, line, StringComparison.Ordinal);
            // Only the first 4,096 bytes are compared. The slice throws if the new file is
            // shorter, so this also requires a database of at least that size to have been
            // written.
            Assert.NotEqual(garbage, (await File.ReadAllBytesAsync(path))[..garbage.Length]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_command_line_overrides_the_defaults_and_leaves_the_client_secret_otherwise()
    {
        // The arguments mix both spellings, "--option value" and "--option=value", and the
        // semicolon in --urls splits one value into two addresses.
        var options = ScoreServerCommandLine.Read(
            ["--urls", "http://127.0.0.1:6000;http://[::1]:6000", "--db", "x.db", "--reset-day", "sunday", "--reset-time", "23:59",
             "--reset-zone", "Europe/Berlin", "--default-country", "fr", "--promotion-dir", "promo", "--get-per-minute", "0",
             "--submissions-per-minute=7", "--new-ids-per-minute", "3", "--max-score", "50000", "--rules", "other.json",
             "--verified-rounds", "off", "--rounds-per-minute", "9"],
            _ => { });
        var defaults = ScoreServerCommandLine.Read([], _ => { });

        Assert.Equal(["http://127.0.0.1:6000", "http://[::1]:6000"], options.Urls);
        Assert.Equal("x.db", options.DatabasePath);
        Assert.Equal(new WeeklyReset(DayOfWeek.Sunday, new TimeOnly(23, 59), "Europe/Berlin"), options.WeeklyReset);
        Assert.Equal("fr", options.DefaultCountry);
        Assert.Equal("promo", options.PromotionDirectory);
        // The 0 given for --get-per-minute must arrive as 0 and not be mistaken for a missing
        // value that falls back to the default.
        Assert.Equal((0, 7, 3, 50000), (options.GetPerMinute, options.SubmissionsPerMinute, options.NewIdsPerMinute, options.MaxScore));
        Assert.Equal(("other.json", false, 9), (options.RulesPath, options.VerifiedRounds, options.RoundsPerMinute));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "promotion"), defaults.PromotionDirectory);
        Assert.Equal((Path.Combine(AppContext.BaseDirectory, "content", "rules", "round.json"), true, 30), (defaults.RulesPath, defaults.VerifiedRounds, defaults.RoundsPerMinute));
        Assert.True(File.Exists(defaults.RulesPath));
        // No --secret was passed, so the built-in secret stays in force, the one the test client
        // signs with.
        Assert.Equal(TestScoreServer.CLIENT_SECRET, options.Secret);
        // A value of the wrong form is refused instead of being replaced by the default: the time
        // has to be a clock time, and "yes" does not pass for the "on" or "off" of a switch.
        Assert.Throws<ArgumentException>(() => ScoreServerCommandLine.Read(["--reset-time", "midnight"], _ => { }));
        Assert.Throws<ArgumentException>(() => ScoreServerCommandLine.Read(["--verified-rounds", "yes"], _ => { }));
    }

    /// <summary>
    /// The cases are a misspelled option, an option without its value, a bare value, an unknown
    /// short option after a valid pair, and a known option in the wrong case, which shows that
    /// names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--secert", "s3cr3t")]
    [InlineData("--secret")]
    [InlineData("s3cr3t")]
    [InlineData("--db", "x.db", "-v")]
    [InlineData("--DB", "x.db")]
    public void An_unknown_option_or_one_without_its_value_is_refused_with_the_usage(params string[] args)
    {
        var failure = Assert.Throws<ArgumentException>(() => ScoreServerCommandLine.Read(args, _ => { }));

        Assert.Contains(ScoreServerCommandLine.USAGE, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_come_from_the_environment_and_a_variable_that_names_no_setting_is_refused()
    {
        try
        {
            // Environment variables belong to the whole process, so the finally block removes
            // both; a leftover would change or break later reads of the command line.
            Environment.SetEnvironmentVariable("MARBLOOM_SCORES_NEW_IDS_PER_MINUTE", "4");
            Assert.Equal(4, ScoreServerCommandLine.Read([], _ => { }).NewIdsPerMinute);
            // With 4 in the environment and 5 on the command line, 5 wins.
            Assert.Equal(5, ScoreServerCommandLine.Read(["--new-ids-per-minute", "5"], _ => { }).NewIdsPerMinute);

            // The prefix marks the variable as meant for this server, so a misspelled name is
            // reported instead of silently leaving a setting at its default.
            Environment.SetEnvironmentVariable("MARBLOOM_SCORES_SECERT", "x");
            var failure = Assert.Throws<ArgumentException>(() => ScoreServerCommandLine.Read([], _ => { }));
            Assert.Contains("MARBLOOM_SCORES_SECERT", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("MARBLOOM_SCORES_NEW_IDS_PER_MINUTE", null);
            Environment.SetEnvironmentVariable("MARBLOOM_SCORES_SECERT", null);
        }
    }

    [Theory]
    [InlineData("missing.json", "cannot be read")]
    [InlineData("broken.json", "not valid JSON")]
    public async Task A_server_whose_rules_file_does_not_read_does_not_start_and_says_which_file(string file, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-rules-").FullName;
        try
        {
            // The JSON ends after a colon, so the file can be read but not parsed. "missing.json"
            // is never written, which gives the other reason.
            File.WriteAllText(Path.Combine(folder, "broken.json"), "{ \"columns\": ");
            var path = Path.Combine(folder, file);

            var failure = await Assert.ThrowsAsync<ArgumentException>(() => TestScoreServer.StartAsync(options => options with { RulesPath = path }));

            Assert.Contains(path, failure.Message, StringComparison.Ordinal);
            Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_server_program_exits_non_zero_with_the_usage_on_an_unknown_option()
    {
        // The server's assembly lies beside the test assembly and runs through "dotnet exec", so
        // this covers the real entry point, including how an exception from reading the options
        // becomes an exit code.
        using var process = Process.Start(new ProcessStartInfo("dotnet", ["exec", Path.Combine(AppContext.BaseDirectory, "Marbloom.ScoreServer.dll"), "--secert", "x"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        // The error stream is drained before waiting for the exit: a child blocked on a full pipe
        // would never end.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("Unknown option \"--secert\"", error, StringComparison.Ordinal);
        Assert.Contains("usage: Marbloom.ScoreServer", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_server_program_stops_on_SIGTERM_with_exit_code_0_and_its_database_closed()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-scores-");
        try
        {
            var path = Path.Combine(folder.FullName, "scores.db");
            using var process = Process.Start(new ProcessStartInfo("dotnet",
                ["exec", Path.Combine(AppContext.BaseDirectory, "Marbloom.ScoreServer.dll"), "--urls", "http://127.0.0.1:0", "--db", path, "--verified-rounds", "off"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            var lines = new List<string>();
            // The loop ends at the line that announces the address, or when the output closes
            // because the process died early. The timeout applies to each line, so a silent server
            // fails the test instead of hanging it.
            while (await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is { } line)
            {
                lines.Add(line);
                if (line.StartsWith("Score server listening on ", StringComparison.Ordinal))
                    break;
            }

            // Port 0 was requested, so the actual port is known only from this line: the text
            // after the prefix is cut at the first comma, which leaves the address.
            var address = lines[^1]["Score server listening on ".Length..].Split(',')[0];
            using (var http = new HttpClient { BaseAddress = new Uri(address) })
            {
                // A lookup without an id hands out a new one, and the submission is then signed
                // for it. The server was started without --secret, so the test client's signature
                // is accepted.
                var id = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(ScoreServerHost.GET_PLAYER_PATH + "?game=4")).RootElement.GetProperty("id").GetString()!;
                using var submitted = await http.GetAsync(ScoreServerHost.SET_PLAYER_PATH + TestScoreServer.SetPlayerQuery(id, 300, 500, "Ann"));
                Assert.Equal(System.Net.HttpStatusCode.OK, submitted.StatusCode);
            }

            // The signal is sent with the kill command because Process.Kill ends a process on Unix
            // at once, without giving it the chance to shut down in order.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            // The lines up to the address were consumed above, so this holds only what was printed
            // afterwards. Comparing it with exactly two lines also rules out errors reported
            // during the shutdown.
            var rest = await process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Equal(0, process.ExitCode);
            Assert.Equal(["Score server stopping", "Score server stopped"], rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            // The last connection to close copies the journal into the file and deletes it.
            Assert.False(File.Exists(path + "-wal"));
            // Pooling is off so that disposing the connection really closes the file; a pooled
            // connection would keep it open while the folder is being deleted.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT name, score1 FROM players";
            using var reader = command.ExecuteReader();
            Assert.True(reader.Read());
            // The submission carried weekly 300 and best 500; score1 holds the best.
            Assert.Equal(("Ann", 500), (reader.GetString(0), reader.GetInt32(1)));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.0.2.10:5080", false)]
    [InlineData("https://scores.example.com", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.8.9.10:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://localhost:5080", true)]
    public void The_built_in_secret_serves_loopback_only_and_the_refusal_says_how_to_set_one(string url, bool allowed)
    {
        // A loopback address stands first in the list, so a check that looked only at the first
        // address would let the refused cases through.
        var options = new ScoreServerOptions { Urls = ["http://127.0.0.1:5080", url] };

        var failure = Record.Exception(() => ListenGuard.Check(options));

        if (allowed)
        {
            Assert.Null(failure);
        }
        else
        {
            Assert.IsType<ArgumentException>(failure);
            Assert.Contains("--secret", failure.Message, StringComparison.Ordinal);
            Assert.Contains("MARBLOOM_SCORES_SECRET", failure.Message, StringComparison.Ordinal);
        }

        // With a secret of its own the server may listen on any of the addresses, so this call
        // must not throw in either case.
        ListenGuard.Check(options with { Secret = "a-secret-of-this-deployment" });
    }

    [Fact]
    public async Task A_start_beyond_loopback_with_the_built_in_secret_fails_before_it_touches_the_database()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-scores-");
        try
        {
            var path = Path.Combine(folder.FullName, "scores.db");

            await Assert.ThrowsAsync<ArgumentException>(() => ScoreServerHost.StartAsync(
                new ScoreServerOptions { Urls = ["http://0.0.0.0:0"], DatabasePath = path }, CancellationToken.None));
            // This has to be checked before the second start, which uses the same path.
            Assert.False(File.Exists(path));
            // Only the secret differs from the refused start, so the secret alone must have caused
            // the refusal.
            await using var ownSecret = await ScoreServerHost.StartAsync(
                new ScoreServerOptions { Urls = ["http://0.0.0.0:0"], DatabasePath = path, Secret = "a-secret-of-this-deployment" }, CancellationToken.None);

            Assert.NotEqual(0, ownSecret.BaseAddress.Port);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
