/*
 * Puts random bytes where the embedded score server keeps its database and checks that the server
 * starts all the same. The first test starts it in this process and asks it for a player over
 * HTTP; the second runs the host program as a child process and reads its output. Both then look
 * for the damaged bytes, unchanged, in a single file named after the database with ".damaged-"
 * added.
 */
using System.Net;
using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests;

public sealed class EmbeddedScoreServerDamageTests
{
    [Fact]
    public async Task A_damaged_database_in_the_data_folder_is_kept_aside_and_the_embedded_server_starts_on_a_fresh_one()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            Directory.CreateDirectory(data);
            var garbage = new byte[8192];
            // The fixed seed gives the same bytes in each run, so a failure can be repeated.
            new Random(3).NextBytes(garbage);
            await File.WriteAllBytesAsync(Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE), garbage);

            // Disposed on leaving the try block, so before the finally block deletes the folder
            // the server works in.
            using var server = EmbeddedScoreServer.Start(data, ContentLocation.Find(AppContext.BaseDirectory), demoPlayers: 0);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var answer = await http.GetAsync("/scores/GetPlayer.php?game=4");

            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            var aside = Assert.Single(Directory.GetFiles(data, EmbeddedScoreServer.DATABASE_FILE + ".damaged-*"));
            Assert.Equal(garbage, await File.ReadAllBytesAsync(aside));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Random_bytes_as_the_database_let_the_real_host_start_fetch_and_exit_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-embedded-");
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            Directory.CreateDirectory(data);
            var database = Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE);
            var garbage = new byte[8192];
            new Random(5).NextBytes(garbage);
            File.WriteAllBytes(database, garbage);

            var run = HostProcess.Run("--scene", "tournament", "--frames", "120", "--seed", "7", "--data-dir", data);

            Assert.True(run.ExitCode == 0, run.Output + run.Errors);
            var aside = Assert.Single(Directory.GetFiles(data, EmbeddedScoreServer.DATABASE_FILE + ".damaged-*"));
            Assert.Equal(garbage, File.ReadAllBytes(aside));
            // A single line has to hold both paths; two lines with one path each would fail.
            Assert.Single(run.Output.Split('\n'), l => l.Contains($"The score database {database} is damaged", StringComparison.Ordinal) && l.Contains($"it was moved to {aside}", StringComparison.Ordinal));
            Assert.Contains("Received player data: ", run.Output, StringComparison.Ordinal);
            // A SQLite file opens with this 16-byte text, 15 characters and a zero byte, so a new
            // database now stands at the old path.
            Assert.Equal("SQLite format 3\0", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(database), 0, 16));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
