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
            new Random(3).NextBytes(garbage);
            await File.WriteAllBytesAsync(Path.Combine(data, EmbeddedScoreServer.DATABASE_FILE), garbage);

            using var server = EmbeddedScoreServer.Start(data, Path.Combine(folder.FullName, "content"), demoPlayers: 0);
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
}
