using Marbloom.Game.Board;
using Marbloom.Rules;
using Marbloom.ScoreServer;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// The reference score server run inside the host on a free loopback port, with its database in the data folder, so the
/// tournament works on one machine without any set-up. It is the cross-promotion host too, serving the content's
/// "promotion" folder. It hands out round tickets for the content's own rules, so the rounds the game plays are the ones
/// it replays. It runs on its own threads and writes its lines to the host's log directly, never through the game's log,
/// which belongs to the main thread.
/// </summary>
internal sealed class EmbeddedScoreServer : IDisposable
{
    public const string DATABASE_FILE = "scores.db";

    public const string PROMOTION_FOLDER = "promotion";

    private readonly ScoreServerHost _host;

    private EmbeddedScoreServer(ScoreServerHost host) => _host = host;

    public Uri BaseAddress => _host.BaseAddress;

    /// <param name="seed">Seeds the identities, demo players and round tickets, so the host's runs repeat; null draws them at random.</param>
    /// <param name="clock">The device clock the game reads, so both sides agree on the time.</param>
    /// <param name="log">Takes the server's lines, on its threads; by default they go to the console.</param>
    public static EmbeddedScoreServer Start(string dataDirectory, string contentRoot, int demoPlayers, int? seed = null, TimeProvider? clock = null, Action<string>? log = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var options = new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(dataDirectory, DATABASE_FILE),
            SeedDemoPlayers = demoPlayers,
            Seed = seed,
            Clock = clock ?? TimeProvider.System,
            PromotionDirectory = Path.Combine(contentRoot, PROMOTION_FOLDER),
            Rules = RoundRulesReader.ReadFile(Path.Combine(contentRoot, GameRules.FILE), GameRules.FILE),
            Log = log ?? (line => Console.WriteLine("[score server] " + line)),
        };
        return new EmbeddedScoreServer(ScoreServerHost.StartAsync(options, CancellationToken.None).GetAwaiter().GetResult());
    }

    /// <summary>
    /// <see cref="Start"/> with its lines in <paramref name="log"/>, or null with one warning there saying why when the
    /// server cannot start at all (a database it cannot open, no port to listen on), so that the game still starts and
    /// plays offline.
    /// </summary>
    public static EmbeddedScoreServer? TryStart(HostLog log, string dataDirectory, string contentRoot, int demoPlayers, int? seed = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return Start(dataDirectory, contentRoot, demoPlayers, seed, clock, log.Server);
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            log.Warning($"The embedded score server could not start, so the game runs offline: {failure.GetType().Name}: {failure.Message}");
            return null;
        }
    }

    public void Dispose() => _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
