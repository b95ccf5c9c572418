using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marbloom.Rules;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Storage.Redis;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.ScoreServer.Tests;

/// <summary>A real score server on a free loopback port with its own database file and a clock the test steps.</summary>
internal sealed class TestScoreServer : IAsyncDisposable
{
    /// <summary>The secret the game's client signs with when its build sets none; the server must accept it by default.</summary>
    public const string CLIENT_SECRET = "MarbloomSecret-4";

    /// <summary>A Wednesday; its tournament week ends on Monday 2024-03-18 00:00 UTC.</summary>
    public static readonly DateTimeOffset START = new(2024, 3, 13, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Reads answers strictly: every key present, spelled exactly, and no others.</summary>
    private static readonly JsonSerializerOptions STRICT_JSON = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The rules the servers issue tickets for by default: the copy beside the program.</summary>
    public static RoundRules Rules { get; } = RoundRulesReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "rules", "round.json"), "round.json");

    private readonly ScoreServerHost _host;
    private readonly RedisServer? _ownRedis;
    private bool _stopped;

    private TestScoreServer(ScoreServerHost host, string folder, FakeTimeProvider clock, ConcurrentQueue<string> lines, RedisServer? redis, RedisServer? ownRedis)
    {
        _host = host;
        _ownRedis = ownRedis;
        Redis = redis;
        Lines = lines;
        Folder = folder;
        Clock = clock;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public string Folder { get; }

    /// <summary>The Redis the server keeps its players in, or null for its SQLite file.</summary>
    public RedisServer? Redis { get; }

    /// <summary>The server's own log lines.</summary>
    public ConcurrentQueue<string> Lines { get; }

    public string DatabasePath => Path.Combine(Folder, "scores.db");

    public FakeTimeProvider Clock { get; }

    public HttpClient Http { get; }

    public static Task<TestScoreServer> StartAsync(Func<ScoreServerOptions, ScoreServerOptions>? configure = null) =>
        StartAsync(Store.Sqlite, configure);

    /// <summary>A server on <paramref name="store"/>; a Redis one gets a redis-server of its own, stopped with it.</summary>
    public static async Task<TestScoreServer> StartAsync(Store store, Func<ScoreServerOptions, ScoreServerOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-scores-").FullName;
        if (store == Store.Sqlite)
            return await StartInAsync(folder, new FakeTimeProvider(START), configure, null, null);
        var redis = await RedisServer.StartAsync();
        try
        {
            return await StartInAsync(folder, new FakeTimeProvider(START), configure, redis, redis);
        }
        catch
        {
            await redis.DisposeAsync();
            throw;
        }
    }

    /// <summary>Another server on the Redis and clock of <paramref name="first"/>, as a second instance behind a load balancer.</summary>
    public static Task<TestScoreServer> StartBesideAsync(TestScoreServer first) =>
        StartInAsync(Directory.CreateTempSubdirectory("marbloom-scores-").FullName, first.Clock, null, first.Redis!, null);

    /// <summary>Starts a server on the database and clock of an earlier one, which must have been stopped.</summary>
    public static Task<TestScoreServer> RestartAsync(TestScoreServer earlier, Func<ScoreServerOptions, ScoreServerOptions>? configure = null) =>
        StartInAsync(earlier.Folder, earlier.Clock, configure, null, null);

    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public async Task<PlayerRecord> GetPlayerAsync(string? id = null)
    {
        var query = "?game=4" + (id is null ? "" : "&id=" + Uri.EscapeDataString(id));
        return await ReadRecordAsync(await Http.GetAsync(ScoreServerHost.GET_PLAYER_PATH + query));
    }

    /// <summary>Submits as the game does, signed with the client's secret.</summary>
    public async Task<PlayerRecord> SetPlayerAsync(string id, int weekly, int best, string name = "Tester", bool updateCountry = false) =>
        await ReadRecordAsync(await SendAsync(SetPlayerQuery(id, weekly, best, name, updateCountry)));

    /// <summary>A new player with the given scores, submitted now; the clock then moves on a second so reach times differ.</summary>
    public async Task<string> AddPlayerAsync(string name, int weekly, int best)
    {
        var id = (await GetPlayerAsync()).Id;
        await SetPlayerAsync(id, weekly, best, name);
        Clock.Advance(TimeSpan.FromSeconds(1));
        return id;
    }

    public static string SetPlayerQuery(string id, int weekly, int best, string name, bool updateCountry = false, string? hash = null)
    {
        hash ??= Md5Hex(id + best + weekly + "4" + "True" + CLIENT_SECRET);
        return $"?id={Uri.EscapeDataString(id)}&game=4&weeklyscore={weekly}&premium=True&score1={best}&score2=0&score3=0&score4=0" +
            $"&name={Uri.EscapeDataString(name)}{(updateCountry ? "&updatecountry=true" : "")}&hash={hash}";
    }

    /// <summary>A round ticket for <paramref name="id"/>, which must be answered 200.</summary>
    public async Task<NewRoundAnswer> NewRoundAsync(string id)
    {
        using var response = await Http.GetAsync(ScoreServerHost.NEW_ROUND_PATH + "?game=4&id=" + Uri.EscapeDataString(id));
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {body}");
        return JsonSerializer.Deserialize<NewRoundAnswer>(body, STRICT_JSON)!;
    }

    /// <summary>Posts a round as the game does, as a form.</summary>
    public Task<HttpResponseMessage> SubmitRoundAsync(string id, string ticket, string moves) =>
        Http.PostAsync(ScoreServerHost.SUBMIT_ROUND_PATH, new FormUrlEncodedContent([new("id", id), new("ticket", ticket), new("moves", moves)]));

    /// <summary>Plays a round on a fresh ticket with <paramref name="bot"/> (by default the longest chain each move) and submits it; it must be entered.</summary>
    public async Task<RoundAnswer> PlayRoundAsync(string id, Func<RoundRules, int, string>? bot = null)
    {
        var ticket = await NewRoundAsync(id);
        using var response = await SubmitRoundAsync(id, ticket.Ticket, (bot ?? RoundBots.PlayLongest)(Rules, ticket.Seed));
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {body}");
        return JsonSerializer.Deserialize<RoundAnswer>(body, STRICT_JSON)!;
    }

    /// <summary>What the store holds for <paramref name="id"/> in <paramref name="week"/>, read straight from the SQLite file or the Redis hash.</summary>
    public async Task<StoredScores> StoredAsync(string id, int week)
    {
        if (Redis is { } redis)
        {
            await using var connection = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.Endpoint);
            var fields = await connection.GetDatabase().HashGetAsync(RedisScoreStore.PLAYER_PREFIX + id,
                ["score1", "week", "week_score", "verified_best", "verified_week", "verified_week_best"]);
            int Field(int i) => fields[i].IsNull ? 0 : (int)fields[i];
            return new StoredScores(Field(0), Field(1) == week ? Field(2) : 0, Field(3), Field(4) == week ? Field(5) : 0);
        }

        using var database = OpenDatabase();
        long Scalar(string sql)
        {
            using var command = database.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$week", week);
            return command.ExecuteScalar() is long value ? value : 0;
        }

        return new StoredScores(
            (int)Scalar("SELECT score1 FROM players WHERE id = $id"),
            (int)Scalar("SELECT score FROM weekly_scores WHERE player_id = $id AND week = $week"),
            (int)Scalar("SELECT best FROM verified_bests WHERE player_id = $id"),
            (int)Scalar("SELECT week_best FROM verified_bests WHERE player_id = $id AND week = $week"));
    }

    public Task<HttpResponseMessage> SendAsync(string setPlayerQuery) => Http.GetAsync(ScoreServerHost.SET_PLAYER_PATH + setPlayerQuery);

    /// <summary>Stops the server and keeps its folder, for <see cref="RestartAsync"/>.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        Http.Dispose();
        await _host.DisposeAsync();
        if (_ownRedis is not null)
            await _ownRedis.DisposeAsync();
    }

    /// <summary>Stops the server and deletes its folder.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }

    /// <summary>How many rows a table of the server's database holds now.</summary>
    public long CountRows(string table)
    {
        using var connection = OpenDatabase();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>The private ids of every player row in the server's database now.</summary>
    public HashSet<string> PlayerIds()
    {
        using var connection = OpenDatabase();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id FROM players";
        using var reader = command.ExecuteReader();
        var ids = new HashSet<string>();
        while (reader.Read())
            ids.Add(reader.GetString(0));
        return ids;
    }

    private SqliteConnection OpenDatabase()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static async Task<TestScoreServer> StartInAsync(
        string folder, FakeTimeProvider clock, Func<ScoreServerOptions, ScoreServerOptions>? configure, RedisServer? redis, RedisServer? ownRedis)
    {
        var lines = new ConcurrentQueue<string>();
        var options = new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(folder, "scores.db"),
            Redis = redis?.Endpoint,
            Clock = clock,
            GetPerMinute = 0,
            SubmissionsPerMinute = 0,
            NewIdsPerMinute = 0,
            RoundsPerMinute = 0,
            // Most tests rank made-up scores through SetPlayer; the tests of verified rounds turn the cap on.
            VerifiedRounds = false,
            Log = lines.Enqueue,
        };
        var host = await ScoreServerHost.StartAsync(configure?.Invoke(options) ?? options, CancellationToken.None);
        return new TestScoreServer(host, folder, clock, lines, redis, ownRedis);
    }

    private static async Task<PlayerRecord> ReadRecordAsync(HttpResponseMessage response)
    {
        using (response)
        {
            var body = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {body}");
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
            return JsonSerializer.Deserialize<PlayerRecord>(body, STRICT_JSON)!;
        }
    }
}
