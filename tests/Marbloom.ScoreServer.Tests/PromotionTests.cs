/*
 * Checks how the score server hands out the files of its promotion folder under /xsell2/marbloom/,
 * and what it answers for paths that lead elsewhere. PromotionFolder builds a temporary tree of
 * files to serve and files to withhold, then starts a server on it. Ordinary requests go through
 * HttpClient, while the refused targets go through SendRawAsync as handwritten request lines.
 * Tests declare the folder before the server, so the server is disposed first and the tree is
 * deleted after it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marbloom.ScoreServer.Promotion;

namespace Marbloom.ScoreServer.Tests;

public sealed class PromotionTests
{
    /// <summary>In every file the server must never hand out: those beside the folder, hidden ones and oversized ones.</summary>
    private const string SECRET = "SECRET-7f3a-not-for-clients";

    /// <summary>
    /// The ë takes two bytes in UTF-8, so the length checks below count bytes rather than
    /// characters, and a change of encoding on the way would show.
    /// </summary>
    private static readonly byte[] CONFIGURATION = Encoding.UTF8.GetBytes(
        """{"Name":"Marbloom","IosApps":[],"AndroidApps":[{"Name":"Zoë's Pebbles","Probability":100,"IconLink":"http://x/icons/pebble.png","AppLink":"http://x"}]}""");

    /// <summary>
    /// Holds zero bytes and 0xFF, which cannot occur in UTF-8, so passing the icon through text
    /// would alter it and fail the comparison.
    /// </summary>
    private static readonly byte[] ICON = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0xFF, 0x00, 0x7F];

    /// <summary>
    /// Targets are sent exactly as written, with {secret} replaced by the secret file's absolute
    /// path. Refusals share the 404 of a file that does not exist, except for two: an encoded zero
    /// character is a bad request, and 5,000 repeats of "a/" give a path of over 10,000 characters,
    /// which is too long a target. In the row with %252e, one round of decoding yields the literal
    /// text %2e, not a dot.
    /// </summary>
    public static TheoryData<string, string, int> Refused => new()
    {
        { "GET", "/xsell2/../../etc/passwd", 404 },
        { "GET", "/xsell2/marbloom/../../../etc/passwd", 404 },
        { "GET", "/xsell2/marbloom//etc/passwd", 404 },
        { "GET", "/xsell2/marbloom/../promotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/%2e%2e/promotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/%2e%2e%2fpromotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/..%2fpromotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/%252e%252e%252fpromotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/..\\promotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/..%5cpromotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom//{secret}", 404 },
        { "GET", "/xsell2/marbloom/%2f{secret}", 404 },
        { "GET", "/xsell2/marbloom/promotion-secret.json%00.png", 400 },
        { "GET", "/xsell2/marbloom/" + string.Concat(Enumerable.Repeat("a/", 5000)) + "x.json", 414 },
        // Links inside the folder that lead out of it, to a file and to a folder.
        { "GET", "/xsell2/marbloom/leak.json", 404 },
        { "GET", "/xsell2/marbloom/up/promotion-secret.json", 404 },
        { "GET", "/xsell2/marbloom/.hidden.json", 404 },
        { "GET", "/xsell2/marbloom/.git/secret.json", 404 },
        { "GET", "/xsell2/marbloom/to-hidden.json", 404 },
        { "GET", "/xsell2/marbloom/huge.json", 404 },
        { "GET", "/xsell2/marbloom/notes.txt", 404 },
        { "GET", "/xsell2/marbloom/icons", 404 },
        { "GET", "/xsell2/marbloom/icons/", 404 },
        { "POST", "/xsell2/marbloom/xsell.json", 404 },
    };

    [Fact]
    public async Task The_configuration_and_the_icons_are_served_with_their_bytes_and_types()
    {
        using var folder = new PromotionFolder();
        await using var server = await folder.StartServerAsync();

        using var configuration = await server.Http.GetAsync("/xsell2/marbloom/xsell.json");
        using var icon = await server.Http.GetAsync("/xsell2/marbloom/icons/pebble.png");
        // This icon is a symbolic link whose target lies inside the folder, so links as such are
        // not refused, just those that lead to something withheld.
        using var linkedIcon = await server.Http.GetAsync("/xsell2/marbloom/icons/alias.png");
        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/xsell2/marbloom/xsell.json"));
        using var missing = await server.Http.GetAsync("/xsell2/marbloom/icons/missing.png");

        Assert.Equal(HttpStatusCode.OK, configuration.StatusCode);
        Assert.Equal("application/json; charset=utf-8", configuration.Content.Headers.ContentType?.ToString());
        Assert.Equal(CONFIGURATION, await configuration.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/png", icon.Content.Headers.ContentType?.ToString());
        Assert.Equal(ICON, await icon.Content.ReadAsByteArrayAsync());
        Assert.Equal(ICON, await linkedIcon.Content.ReadAsByteArrayAsync());
        // HEAD must announce the length that GET would send, while the next check requires that no
        // body follows.
        Assert.Equal((HttpStatusCode.OK, CONFIGURATION.Length), (head.StatusCode, (int)head.Content.Headers.ContentLength!));
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>Sent as raw request lines, so that no client tidies the path before the server sees it.</summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Nothing_outside_the_folder_hidden_or_oversized_is_served(string method, string target, int status)
    {
        using var folder = new PromotionFolder();
        await using var server = await folder.StartServerAsync();

        // The rows already hold the slash before {secret}. With the path's own slash trimmed,
        // /tmp/x becomes "//tmp/x" after the folder's prefix, which a careless join of paths would
        // take as absolute.
        var answer = await SendRawAsync(server.Http.BaseAddress!, method, target.Replace("{secret}", folder.SecretPath.TrimStart('/')));

        // The space after the number makes the whole status code match. The two checks below look
        // at headers and body together, since the raw answer holds both.
        Assert.StartsWith($"HTTP/1.1 {status} ", answer, StringComparison.Ordinal);
        Assert.DoesNotContain(SECRET, answer, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_missing_promotion_folder_answers_404_and_the_scores_are_still_served()
    {
        var log = new List<string>();
        // The new Guid makes sure that no such folder exists. The server has to start all the
        // same, and its log lines are gathered for the last check.
        await using var server = await TestScoreServer.StartAsync(options =>
            options with { PromotionDirectory = Path.Combine(Path.GetTempPath(), "marbloom-no-such-folder-" + Guid.NewGuid()), Log = log.Add });

        using var configuration = await server.Http.GetAsync("/xsell2/marbloom/xsell.json");
        var player = await server.GetPlayerAsync();

        Assert.Equal(HttpStatusCode.NotFound, configuration.StatusCode);
        Assert.NotEmpty(player.Id);
        // Both parts must stand in one line, so that whoever reads the log learns which folder is
        // missing.
        Assert.Contains(log, line => line.Contains("marbloom-no-such-folder-", StringComparison.Ordinal) && line.Contains("does not exist", StringComparison.Ordinal));
    }

    private static async Task<string> SendRawAsync(Uri server, string method, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        await using var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its answer, and that is
        // what ends the copy below; on a connection kept open the copy would go on waiting. ASCII
        // encoding turns other characters into question marks, so targets must be plain ASCII.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: {server.Authority}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        using var answer = new MemoryStream();
        await stream.CopyToAsync(answer);
        return Encoding.UTF8.GetString(answer.ToArray());
    }

    /// <summary>
    /// A promotion folder with a configuration, an icon and a link to it, beside a secret file whose name starts with
    /// the folder's, and inside it every kind of file that must stay unserved.
    /// </summary>
    private sealed class PromotionFolder : IDisposable
    {
        /// <summary>
        /// The parent of the promotion folder, so that the secret can lie beside it and one
        /// deletion removes both.
        /// </summary>
        private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("marbloom-promotion-");

        public PromotionFolder()
        {
            // Creates the promotion folder on the way to icons, so this has to come before the
            // files are written.
            Directory.CreateDirectory(Path.Combine(Promotion, "icons"));
            Directory.CreateDirectory(Path.Combine(Promotion, ".git"));
            File.WriteAllBytes(Path.Combine(Promotion, "xsell.json"), CONFIGURATION);
            File.WriteAllBytes(Path.Combine(Promotion, "icons", "pebble.png"), ICON);
            // A relative link target is resolved from the folder the link lies in, so this means
            // icons/pebble.png.
            File.CreateSymbolicLink(Path.Combine(Promotion, "icons", "alias.png"), "pebble.png");
            File.WriteAllText(SecretPath, SECRET);
            File.CreateSymbolicLink(Path.Combine(Promotion, "leak.json"), Path.Combine("..", "promotion-secret.json"));
            // Leads to the parent folder, so up/promotion-secret.json reaches the secret through a
            // linked folder, although neither the path nor the file name looks unusual.
            Directory.CreateSymbolicLink(Path.Combine(Promotion, "up"), _root.FullName);
            File.WriteAllText(Path.Combine(Promotion, ".hidden.json"), SECRET);
            File.WriteAllText(Path.Combine(Promotion, ".git", "secret.json"), SECRET);
            // The link's own name has no leading dot, so a check of the requested name alone would
            // let it pass; the name of its target has to count too.
            File.CreateSymbolicLink(Path.Combine(Promotion, "to-hidden.json"), ".hidden.json");
            File.WriteAllText(Path.Combine(Promotion, "notes.txt"), SECRET);
            using var huge = File.Create(Path.Combine(Promotion, "huge.json"));
            huge.Write(Encoding.UTF8.GetBytes(SECRET));
            // Stretches the file to one byte over the limit, the smallest size that must be
            // refused. The secret stands at its start, so even a partly sent file would be
            // noticed.
            huge.SetLength(PromotionFileProvider.MAX_FILE_BYTES + 1);
        }

        public string Promotion => Path.Combine(_root.FullName, "promotion");

        /// <summary>
        /// The full path begins with the folder's own path: /x/promotion-secret.json starts with
        /// /x/promotion. A comparison of prefixes without the closing separator would therefore
        /// take this file for one inside the folder.
        /// </summary>
        public string SecretPath => Path.Combine(_root.FullName, "promotion-secret.json");

        public Task<TestScoreServer> StartServerAsync() => TestScoreServer.StartAsync(options => options with { PromotionDirectory = Promotion });

        /// <summary>
        /// Recursive deletion removes symbolic links without following them, so the link "up",
        /// which points back at this root, causes no loop.
        /// </summary>
        public void Dispose() => _root.Delete(recursive: true);
    }
}
