using System.Threading.RateLimiting;
using Marbloom.ScoreServer.Countries;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Promotion;
using Marbloom.ScoreServer.Rounds;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Storage.Redis;
using Marbloom.ScoreServer.Storage.Sqlite;
using Marbloom.ScoreServer.Tournament;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Marbloom.ScoreServer;

/// <summary>
/// A running score server. The desktop host runs one in-process on a free loopback port and tests start real ones;
/// the command line runs the same server in a process of its own until it is told to stop.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    public const string GET_PLAYER_PATH = "/scores/GetPlayer.php";
    public const string SET_PLAYER_PATH = "/scores/SetPlayer.php";
    public const string NEW_ROUND_PATH = "/scores/NewRound.php";
    public const string SUBMIT_ROUND_PATH = "/scores/SubmitRound.php";

    /// <summary>Where the promotion folder is served; the game fetches "xsell.json" under it.</summary>
    public const string PROMOTION_PATH = "/xsell2/marbloom";

    /// <summary>The only kinds of file served from the promotion folder; any other answers 404.</summary>
    private static readonly Dictionary<string, string> PROMOTION_TYPES = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json; charset=utf-8",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
    };

    private readonly WebApplication _app;
    private readonly IScoreStore _store;
    private readonly PromotionFileProvider? _promotionFiles;
    private readonly PartitionedRateLimiter<HttpContext> _newIdentities;
    private readonly PartitionedRateLimiter<RoundAsker> _rounds;
    private readonly Action<string> _log;
    private Uri? _baseAddress;

    private ScoreServerHost(WebApplication app, IScoreStore store, PromotionFileProvider? promotionFiles,
        PartitionedRateLimiter<HttpContext> newIdentities, PartitionedRateLimiter<RoundAsker> rounds, Action<string> log)
    {
        _app = app;
        _store = store;
        _promotionFiles = promotionFiles;
        _newIdentities = newIdentities;
        _rounds = rounds;
        _log = log;
    }

    /// <summary>Where the server answers, with the port it was given when asked for port 0, e.g. http://127.0.0.1:41877/.</summary>
    public Uri BaseAddress => _baseAddress ?? throw new InvalidOperationException("The score server has not started.");

    /// <summary>
    /// Starts the server inside this process, which decides when to stop it: it takes none of the process's signals.
    /// A damaged database file is moved aside beside itself and a fresh one started; the log names both paths.
    /// </summary>
    /// <exception cref="ScoreDatabaseException">The database file cannot be opened or prepared, or Redis cannot be reached.</exception>
    /// <exception cref="ArgumentException">
    /// An option is out of range, such as an unknown time zone, or an address beyond loopback is to be served with the
    /// built-in secret.
    /// </exception>
    public static async Task<ScoreServerHost> StartAsync(ScoreServerOptions options, CancellationToken ct)
    {
        var host = await OpenAsync(options, embedded: true);
        try
        {
            await host._app.StartAsync(ct);
            return host;
        }
        catch
        {
            await host.CloseAsync();
            throw;
        }
    }

    /// <summary>
    /// Runs the server in a process of its own until Ctrl+C or SIGTERM, which the host's console lifetime turns into a
    /// stop: the requests under way are answered, then the stores close (the SQLite file takes in its journal as its
    /// last connection closes).
    /// </summary>
    /// <exception cref="ScoreDatabaseException">As for <see cref="StartAsync"/>.</exception>
    /// <exception cref="ArgumentException">As for <see cref="StartAsync"/>.</exception>
    internal static async Task RunAsync(ScoreServerOptions options)
    {
        var host = await OpenAsync(options, embedded: false);
        try
        {
            host._app.Lifetime.ApplicationStopping.Register(() => host._log("Score server stopping"));
            await host._app.RunAsync();
        }
        finally
        {
            await host.CloseAsync();
        }

        host._log("Score server stopped");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await CloseAsync();
    }

    private static async Task<ScoreServerHost> OpenAsync(ScoreServerOptions options, bool embedded)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.GetPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegative(options.SubmissionsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegative(options.NewIdsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegative(options.RoundsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.MaxScore);
        ArgumentException.ThrowIfNullOrEmpty(options.Secret);
        ListenGuard.Check(options);
        var log = options.Log ?? (_ => { });
        var calendar = new TournamentCalendar(options.WeeklyReset);
        var countries = new CountryCode(options.DefaultCountry, options.CountryResolver ?? new FixedCountryResolver(options.DefaultCountry));
        PromotionFileProvider? promotionFiles = null;
        var rules = RulesFile.For(options);
        var week = calendar.WeekAt(options.Clock.GetUtcNow()).Number;
        var (store, identities, roundKey, storedRounds, takesDemoRivals, place) =
            options.Redis is { } redis ? await OpenRedisAsync(redis, options, week, log) : OpenSqlite(options, week, log);
        var newIdentities = RateLimits.NewIdentities(options.NewIdsPerMinute);
        var rounds = RateLimits.Rounds(options.RoundsPerMinute);
        try
        {
            var tickets = new RoundTickets(roundKey);
            var entry = new RoundEntry(store, tickets, rules, calendar);
            if (takesDemoRivals && options.SeedDemoPlayers > 0)
            {
                var seeded = await DemoRivals.SeedAsync(entry, tickets, rules, calendar, identities, options.SeedDemoPlayers, options.Clock.GetUtcNow(), options.Seed);
                log($"Added {seeded} demo players");
            }

            var service = new ScoreService(store, identities, calendar, countries, newIdentities, options);
            var roundService = new RoundService(store, identities, tickets, entry, new RoundSeeds(options.Seed, storedRounds), rules, calendar,
                countries, rounds, options);
            promotionFiles = OpenPromotionFolder(options.PromotionDirectory, log);
            var host = new ScoreServerHost(Build(options, service, roundService, promotionFiles, embedded, log), store, promotionFiles, newIdentities, rounds, log);
            host._app.Lifetime.ApplicationStarted.Register(() => host.Started($"{place}, round tickets for rules {rules.Digest}"));
            return host;
        }
        catch
        {
            rounds.Dispose();
            newIdentities.Dispose();
            promotionFiles?.Dispose();
            await store.DisposeAsync();
            throw;
        }
    }

    private void Started(string place)
    {
        var address = _app.Urls.First();
        _baseAddress = new Uri(address.TrimEnd('/') + "/");
        _log($"Score server listening on {address}, {place}");
    }

    /// <summary>Releases what the stopped (or never started) server held, the stores last.</summary>
    private async Task CloseAsync()
    {
        await _app.DisposeAsync();
        _newIdentities.Dispose();
        _rounds.Dispose();
        _promotionFiles?.Dispose();
        await _store.DisposeAsync();
    }

    private static OpenedStore OpenSqlite(ScoreServerOptions options, int week, Action<string> log)
    {
        var database = ScoreDatabase.Open(options.DatabasePath, options.Clock, log);
        Standings? standings = null;
        try
        {
            var players = database.PlayerCount();
            var identitySeed = options.Seed is { } seed ? PlayerIdentity.SeedFor(seed, players) : (int?)null;
            var identities = new PlayerIdentity(ServerKey.For(database, options.Seed), identitySeed);
            standings = Standings.Load(database, week);
            var writer = new PlayerStore(database, options.Clock, identities, standings);
            return new OpenedStore(new SqliteScoreStore(database, standings, writer, new PlayerRecordReader(database, identities, standings)), identities,
                ServerKey.For(database, options.Seed, ServerKey.ROUNDS), database.UsedTicketCount(), players == 0, "database " + database.Path);
        }
        catch
        {
            standings?.Dispose();
            database.Dispose();
            throw;
        }
    }

    private static async Task<OpenedStore> OpenRedisAsync(string endpoint, ScoreServerOptions options, int week, Action<string> log)
    {
        var store = await RedisScoreStore.OpenAsync(endpoint, options.Seed, options.Clock, week, log);
        if (options.SeedDemoPlayers > 0)
            log("Demo players are not added to a Redis store: its tournament is shared");
        return new OpenedStore(store, store.Identities, store.RoundKey, store.RoundsAtStart, TakesDemoRivals: false, "Redis " + store.Endpoint);
    }

    private static PromotionFileProvider? OpenPromotionFolder(string directory, Action<string> log)
    {
        var folder = Path.GetFullPath(directory);
        if (!Directory.Exists(folder))
        {
            log($"Promotion folder {folder} does not exist; {PROMOTION_PATH}/ answers 404");
            return null;
        }

        log($"Promotion folder {folder} served at {PROMOTION_PATH}/");
        return new PromotionFileProvider(folder);
    }

    /// <param name="embedded">Whether the server runs inside a process that stops it, rather than on the console lifetime's signals.</param>
    private static WebApplication Build(
        ScoreServerOptions options, ScoreService service, RoundService rounds, PromotionFileProvider? promotionFiles, bool embedded, Action<string> log)
    {
        // The empty builder reads no environment or settings file, so an embedding process's ASPNETCORE_ variables
        // cannot move the server to other addresses.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls([.. options.Urls]);
        builder.Services.AddRoutingCore();
        if (embedded)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        RateLimits.Add(builder.Services, options);
        builder.Logging.ClearProviders();
        if (options.Log is not null)
        {
            builder.Logging.AddProvider(new CallbackLoggerProvider(options.Log));
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }

        var app = builder.Build();
        app.UseMiddleware<RefusalMiddleware>(log);
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = PROMOTION_PATH,
            FileProvider = promotionFiles ?? (IFileProvider)new NullFileProvider(),
            ContentTypeProvider = new FileExtensionContentTypeProvider(PROMOTION_TYPES),
            OnPrepareResponse = served => served.Context.Response.Headers.XContentTypeOptions = "nosniff",
        });
        app.UseRouting();
        app.UseRateLimiter();
        app.MapGet(GET_PLAYER_PATH, service.GetPlayerAsync).RequireRateLimiting(RateLimits.GET_POLICY);
        app.MapGet(SET_PLAYER_PATH, service.SetPlayerAsync).RequireRateLimiting(RateLimits.SET_POLICY);
        app.MapGet(NEW_ROUND_PATH, rounds.NewRound);
        app.MapPost(SUBMIT_ROUND_PATH, rounds.SubmitRoundAsync).RequireRateLimiting(RateLimits.ROUND_POLICY);
        return app;
    }
}
