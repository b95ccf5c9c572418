using System.Net;
using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests;

public sealed class EmbeddedScoreServerTests
{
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

            using var server = EmbeddedScoreServer.Start(Path.Combine(folder.FullName, "data"), contentRoot, demoPlayers: 0);
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var answer = await http.GetAsync("/xsell2/marbloom/xsell.json");

            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(configuration, await answer.Content.ReadAsByteArrayAsync());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
