using System.Globalization;
using System.Security.Cryptography;
using StackExchange.Redis;

namespace Marbloom.ScoreServer;

/// <summary>
/// The store of several servers behind one load balancer: players as hashes, the all-time board and one board per
/// week as sorted sets, all in one Redis (not a Redis Cluster: a script reads other players' hashes). Every write and
/// every answer is one script, so servers never lose each other's updates and an answer never mixes two moments. A
/// week's board expires two weeks after its end, once it is no longer anyone's previous week. Only identities this
/// server's key issued are stored, so an id is recognised without a round trip. The top rows are held between answers
/// and fetched again only when their version in Redis has moved.
/// </summary>
internal sealed class RedisScoreStore : IScoreStore
{
    public const string PREFIX = "marbloom:";
    public const string SERVER_KEY = PREFIX + "server-key";
    public const string PLAYER_PREFIX = PREFIX + "player:";
    public const string ALL_TIME_BOARD = PREFIX + "board:all-time";
    public const string WEEK_BOARD_PREFIX = PREFIX + "board:week:";
    public const string BOARDS_VERSION = PREFIX + "boards-version";

    private const int KEY_BYTES = 32;

    /// <summary>How long a week's board outlives its week: through the next one, where it is the previous week's list, and a week more.</summary>
    private static readonly TimeSpan WEEK_KEPT = TimeSpan.FromDays(14);

    private readonly ConnectionMultiplexer _connection;
    private readonly IDatabase _redis;
    private readonly PlayerIdentity _identities;
    private readonly TimeProvider _clock;
    private TopRows? _top;

    private RedisScoreStore(ConnectionMultiplexer connection, PlayerIdentity identities, TimeProvider clock)
    {
        _connection = connection;
        _redis = connection.GetDatabase();
        _identities = identities;
        _clock = clock;
    }

    public PlayerIdentity Identities => _identities;

    /// <summary>The addresses of the setting, without the password or other options it may carry.</summary>
    public string Endpoint { get; private init; } = "";

    /// <summary>
    /// Connects and takes the server key every instance shares: the first instance stores a fresh random one and the
    /// others read it, so ids issued by any of them are recognised by all. A seeded host derives it from the seed.
    /// </summary>
    /// <exception cref="ScoreDatabaseException">Redis cannot be reached, or holds a server key that is not one.</exception>
    public static async Task<RedisScoreStore> OpenAsync(string setting, int? seed, TimeProvider clock)
    {
        var endpoint = Shown(setting);
        ConnectionMultiplexer connection;
        try
        {
            connection = await ConnectionMultiplexer.ConnectAsync(setting);
        }
        catch (Exception failure) when (failure is RedisException or ArgumentException)
        {
            throw new ScoreDatabaseException($"Redis at {endpoint} cannot be reached: {failure.Message}", failure);
        }

        try
        {
            var redis = connection.GetDatabase();
            byte[] key;
            if (seed is { } value)
            {
                key = ServerKey.FromSeed(value);
            }
            else
            {
                await redis.StringSetAsync(SERVER_KEY, RandomNumberGenerator.GetBytes(KEY_BYTES), when: When.NotExists);
                key = (byte[]?)await redis.StringGetAsync(SERVER_KEY) ?? [];
                if (key.Length != KEY_BYTES)
                    throw new ScoreDatabaseException($"Redis at {endpoint} holds a server key \"{SERVER_KEY}\" of {key.Length} bytes, not {KEY_BYTES}.");
            }

            return new RedisScoreStore(connection, new PlayerIdentity(key, seed), clock) { Endpoint = endpoint };
        }
        catch (Exception failure)
        {
            await connection.DisposeAsync();
            if (failure is RedisException)
                throw new ScoreDatabaseException($"Redis at {endpoint} cannot be used: {failure.Message}", failure);
            throw;
        }
    }

    /// <summary>
    /// "HOST:PORT" may carry StackExchange.Redis options after it ("host:6379,password=...,ssl=true"); only the
    /// addresses are ever logged or shown.
    /// </summary>
    private static string Shown(string setting)
    {
        try
        {
            return string.Join(",", ConfigurationOptions.Parse(setting).EndPoints.Select(point =>
                point is System.Net.DnsEndPoint named ? $"{named.Host}:{named.Port}" : point.ToString()));
        }
        catch (ArgumentException)
        {
            throw new ArgumentException("The Redis setting is not HOST:PORT.");
        }
    }

    public string? Recognise(string id) => _identities.Issued(id) ? id : null;

    public async Task<int?> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        var reached = now.ToUnixTimeMilliseconds();
        var member = RedisBoardMember.Of(reached, id);
        var kept = (long)Math.Ceiling((week.End - now + WEEK_KEPT).TotalSeconds);
        var result = await _redis.ScriptEvaluateAsync(RedisScripts.SUBMIT,
            [PLAYER_PREFIX + id, ALL_TIME_BOARD, WeekBoard(week.Number), BOARDS_VERSION],
            [
                _identities.DefaultName(id), name ?? string.Empty, country, query.UpdateCountry ? "1" : "0", query.Premium ? "1" : "0",
                query.Score1, query.Score2, query.Score3, query.Score4, query.WeeklyScore, week.Number, reached,
                member, member, kept, _identities.PublicId(id), PlayerRecordReader.BOARD_ROWS,
            ]);
        var repeated = (int)result;
        return repeated < 0 ? null : repeated;
    }

    public async Task<PlayerRecord> ReadAsync(string id, TournamentWeek week, string country)
    {
        var held = Volatile.Read(ref _top);
        var result = await _redis.ScriptEvaluateAsync(RedisScripts.READ,
            [PLAYER_PREFIX + id, ALL_TIME_BOARD, WeekBoard(week.Number), WeekBoard(week.Number - 1), BOARDS_VERSION],
            [week.Number, PLAYER_PREFIX, PlayerRecordReader.BOARD_ROWS, held?.Version ?? string.Empty, held?.Week ?? int.MinValue]);
        var parts = (RedisResult[])result!;
        var fields = (RedisValue[])parts[0]!;
        var top = parts.Length > 5 ? Keep(new TopRows((string)parts[4]!, week.Number, Board(parts[5], week.Number), Board(parts[6], week.Number - 1), Board(parts[7], 0))) : held!;
        var thisWeekBest = top.ThisWeek.For(id);
        var previousWeekBest = top.PreviousWeek.For(id);
        var allTimeBest = top.AllTime.For(id);
        if (fields[0].IsNull)
        {
            return new PlayerRecord(id, _identities.DefaultName(id), country, week.Number, false, week.EndText, 0, 0, 0, 0, 0, 0, 0, 0,
                thisWeekBest, [], previousWeekBest, allTimeBest);
        }

        var score1 = (int)fields[3];
        var allTimeRank = (int)parts[1];
        var weekRank = (int)parts[2];
        var around = (RedisValue[])parts[3]!;
        List<RankRow> neighbours = [];
        if (weekRank >= 0)
        {
            // The rows around start one above the player, or at the player when it leads the board.
            neighbours = Rows(around, Math.Max(weekRank, 1), id);
        }

        return new PlayerRecord(
            id,
            (string)fields[0]!,
            (string)fields[1]!,
            week.Number,
            fields[2] == "1",
            week.EndText,
            weekRank >= 0 ? (int)fields[9] : 0,
            score1,
            (int)fields[4],
            (int)fields[5],
            (int)fields[6],
            weekRank + 1,
            score1,
            score1 > 0 && allTimeRank >= 0 ? allTimeRank + 1 : 0,
            thisWeekBest,
            neighbours,
            previousWeekBest,
            allTimeBest);
    }

    public async ValueTask DisposeAsync() => await _connection.DisposeAsync();

    /// <summary>The boards' top rows as of one version of them, for one week.</summary>
    private sealed record TopRows(string Version, int Week, CachedBoard ThisWeek, CachedBoard PreviousWeek, CachedBoard AllTime);

    /// <summary>Replaces the held top rows; answers racing with this one each read from the rows they were answered with.</summary>
    private TopRows Keep(TopRows top)
    {
        Volatile.Write(ref _top, top);
        return top;
    }

    private static CachedBoard Board(RedisResult result, int week)
    {
        var values = (RedisValue[])result!;
        var ids = new List<string>(values.Length / 6);
        var rows = new List<RankRow>(values.Length / 6);
        for (var i = 0; i + 5 < values.Length; i += 6)
        {
            if (values[i + 2].IsNull)
                continue;
            ids.Add((string)values[i]!);
            rows.Add(new RankRow((string)values[i + 2]!, (string)values[i + 5]!, -(int)(double)values[i + 1], values[i + 3] == "1",
                (string)values[i + 4]!, i / 6 + 1));
        }

        return new CachedBoard(week, [.. ids], [.. rows]);
    }

    private static string WeekBoard(int week) => WEEK_BOARD_PREFIX + week.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rows of six values from the read script, ranked from <paramref name="firstRank"/>; the viewer's own row carries its id.</summary>
    private static List<RankRow> Rows(RedisValue[] values, int firstRank, string viewer)
    {
        var rows = new List<RankRow>(values.Length / 6);
        for (var i = 0; i + 5 < values.Length; i += 6)
        {
            var rank = firstRank + i / 6;
            // A board member whose player is gone cannot be shown; the rows after it keep their ranks.
            if (values[i + 2].IsNull)
                continue;
            var id = (string)values[i]!;
            rows.Add(new RankRow((string)values[i + 2]!, id == viewer ? id : (string)values[i + 5]!, -(int)(double)values[i + 1],
                values[i + 3] == "1", (string)values[i + 4]!, rank));
        }

        return rows;
    }
}
