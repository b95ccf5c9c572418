using System.Threading.RateLimiting;
using Marbloom.ScoreServer.Countries;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Promotion;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Storage.Redis;
using Marbloom.ScoreServer.Storage.Sqlite;
using Marbloom.ScoreServer.Tournament;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Marbloom.ScoreServer;

/// <summary>
/// A running score server. The desktop host runs one in-process on a free loopback port and tests start real ones;
/// the command line is a thin wrapper around the same start.
/// </summary>
public sealed class ScoreServerHost : IAsyncDisposable
{
    public const string GET_PLAYER_PATH = "/scores/GetPlayer.php";
    public const string SET_PLAYER_PATH = "/scores/SetPlayer.php";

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

    private ScoreServerHost(WebApplication app, IScoreStore store, PromotionFileProvider? promotionFiles,
        PartitionedRateLimiter<HttpContext> newIdentities, Uri baseAddress)
    {
        _app = app;
        _store = store;
        _promotionFiles = promotionFiles;
        _newIdentities = newIdentities;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the server answers, with the port it was given when asked for port 0, e.g. http://127.0.0.1:41877/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Starts the server. A damaged database file is moved aside beside itself and a fresh one started; the log names both
    /// paths.
    /// </summary>
    /// <exception cref="ScoreDatabaseException">The database file cannot be opened or prepared, or Redis cannot be reached.</exception>
    /// <exception cref="ArgumentException">
    /// An option is out of range, such as an unknown time zone, or an address beyond loopback is to be served with the
    /// built-in secret.
    /// </exception>
    public static async Task<ScoreServerHost> StartAsync(ScoreServerOptions options, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(options.GetPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegative(options.SubmissionsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegative(options.NewIdsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.MaxScore);
        ArgumentException.ThrowIfNullOrEmpty(options.Secret);
        ListenGuard.Check(options);
        var log = options.Log ?? (_ => { });
        var calendar = new TournamentCalendar(options.WeeklyReset);
        var countries = new CountryCode(options.DefaultCountry, options.CountryResolver ?? new FixedCountryResolver(options.DefaultCountry));
        PromotionFileProvider? promotionFiles = null;
        var week = calendar.WeekAt(options.Clock.GetUtcNow()).Number;
        var (store, identities, place) = options.Redis is { } redis ? await OpenRedisAsync(redis, options, week, log) : OpenSqlite(options, week, log);
        var newIdentities = RateLimits.NewIdentities(options.NewIdsPerMinute);
        try
        {
            var service = new ScoreService(store, identities, calendar, countries, newIdentities, options);
            promotionFiles = OpenPromotionFolder(options.PromotionDirectory, log);
            var app = Build(options, service, promotionFiles, log);
            await app.StartAsync(ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            log($"Score server listening on {address}, {place}");
            return new ScoreServerHost(app, store, promotionFiles, newIdentities, new Uri(address.TrimEnd('/') + "/"));
        }
        catch
        {
            newIdentities.Dispose();
            promotionFiles?.Dispose();
            await store.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _newIdentities.Dispose();
        _promotionFiles?.Dispose();
        await _store.DisposeAsync();
    }

    private static (IScoreStore Store, PlayerIdentity Identities, string Place) OpenSqlite(ScoreServerOptions options, int week, Action<string> log)
    {
        var database = ScoreDatabase.Open(options.DatabasePath, options.Clock, log);
        Standings? standings = null;
        try
        {
            var identitySeed = options.Seed is { } seed ? PlayerIdentity.SeedFor(seed, database.PlayerCount()) : (int?)null;
            var identities = new PlayerIdentity(ServerKey.For(database, options.Seed), identitySeed);
            var seeded = DemoPlayers.SeedIfEmpty(database, options.SeedDemoPlayers, week, options.Clock, identities, options.Seed);
            if (seeded > 0)
                log($"Added {seeded} demo players");
            standings = Standings.Load(database, week);
            var players = new PlayerStore(database, options.Clock, identities, standings);
            return (new SqliteScoreStore(database, standings, players, new PlayerRecordReader(database, identities, standings)), identities,
                "database " + database.Path);
        }
        catch
        {
            standings?.Dispose();
            database.Dispose();
            throw;
        }
    }

    private static async Task<(IScoreStore Store, PlayerIdentity Identities, string Place)> OpenRedisAsync(string endpoint, ScoreServerOptions options, int week, Action<string> log)
    {
        var store = await RedisScoreStore.OpenAsync(endpoint, options.Seed, options.Clock, week, log);
        if (options.SeedDemoPlayers > 0)
            log("Demo players are not added to a Redis store: its tournament is shared");
        return (store, store.Identities, "Redis " + store.Endpoint);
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

    private static WebApplication Build(ScoreServerOptions options, ScoreService service, PromotionFileProvider? promotionFiles, Action<string> log)
    {
        // The empty builder reads no environment or settings file, so an embedding process's ASPNETCORE_ variables
        // cannot move the server to other addresses.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls([.. options.Urls]);
        builder.Services.AddRoutingCore();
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
        return app;
    }
}
