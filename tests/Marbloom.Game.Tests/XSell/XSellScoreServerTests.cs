/*
 * Runs the promotion download end to end: a ScoreServerHost serves the repository's promotion
 * folder and an XSellManager in a stepped runtime fetches from it. xUnit awaits InitializeAsync
 * before the test and DisposeAsync after it, so the server is up for the whole test body. The
 * results are compared with the same icon files loaded straight from the content root.
 */
using Marbloom.Game.XSell;
using Marbloom.ScoreServer;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.XSell;

/// <summary>The authored configuration and icons, fetched from the real score server over loopback HTTP.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class XSellScoreServerTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-xsell-e2e-").FullName;
    private ScoreServerHost _server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real address is known only from BaseAddress
    /// after the start.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(_folder, "scores.db"),
            PromotionDirectory = Path.Combine(RepositoryContent.Root, "promotion"),
        }, CancellationToken.None);

    public async Task DisposeAsync()
    {
        // The server goes first, because its database lies in the folder deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_manager_fetches_the_authored_configuration_and_all_its_icons_from_the_score_server()
    {
        using var fixture = new XSellFixture(_server.BaseAddress.ToString());
        // The default app's name differs from the served ones, so a manager that stayed on its
        // defaults would fail the name check.
        var defaults = XSellFixture.Defaults(("Default", 100));

        var manager = fixture.CreateManager(defaults);
        fixture.StepUntil(() => fixture.Logged("Loaded all icons: "));

        Assert.Equal("Loaded all icons: 3", fixture.Lines[^1]);
        Assert.DoesNotContain(fixture.Lines, l => l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.Equal(["Pebble Pop", "Kite Garden", "Sunny Sprout"], manager.XSellApps.Select(a => a.Name));
        foreach (var (app, file) in manager.XSellApps.Zip(new[] { "pebble", "kite", "sprout" }))
        {
            // A downloaded sprite is named after the address it came from, which ties each app to
            // its own icon file.
            Assert.Equal($"{_server.BaseAddress}xsell2/marbloom/icons/{file}.png", app.Icon!.Name);
            var authored = fixture.Runtime.Assets.LoadSprite($"promotion/icons/{file}.png");
            Assert.Equal((128, 128), (app.Icon.Width, app.Icon.Height));
            Assert.Equal(authored.Pixels, app.Icon.Pixels);
            Assert.StartsWith("https://apps.marbloom.example/android/", app.AppLink, StringComparison.Ordinal);
        }
    }
}
