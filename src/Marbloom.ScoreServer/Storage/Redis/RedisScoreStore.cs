using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Tournament;
using StackExchange.Redis;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// The store of several servers behind one load balancer: players as hashes, the all-time board and one board per
/// week as sorted sets, all in one Redis (not a Redis Cluster: the scripts read other players' hashes). Every write is
/// one script, so servers never lose each other's updates, and appends what it moved to the boards' stream. Each
/// server holds its own copy of the boards' order and the players' shown rows (<see cref="RedisStandings"/>), loaded
/// at start and kept in step from the stream, so an answer costs Redis one short script rather than the walks of the
/// sorted sets. Redis stays the record: a fresh server, or one that fell behind the stream, loads from the boards. A
/// week's board expires two weeks after its end, once it is no longer anyone's previous week. Only identities this
/// server's key issued are stored, so an id is recognised without a round trip.
/// </summary>
internal sealed class RedisScoreStore : IScoreStore
{
    public const string PREFIX = "marbloom:";
    public const string SERVER_KEY = PREFIX + "server-key";
    public const string PLAYER_PREFIX = PREFIX + "player:";
    public const string ALL_TIME_BOARD = PREFIX + "board:all-time";
    public const string WEEK_BOARD_PREFIX = PREFIX + "board:week:";
    public const string CHANGES = PREFIX + "board-changes";
    public const string CHANGE_COUNT = PREFIX + "board-change-count";
    public const string ROUND_KEY = PREFIX + "round-key";
    public const string USED_TICKET_PREFIX = PREFIX + "used-ticket:";
    public const string ROUND_COUNT = PREFIX + "round-count";

    /// <summary>
    /// The changes the stream keeps at least (Redis trims whole blocks of them past it): a server that falls further
    /// behind, idle through that many writes, loads the boards again.
    /// </summary>
    public const int CHANGES_KEPT = 100_000;

    /// <summary>The changes one read takes at most; a server further behind catches up in chunks of this many first.</summary>
    private const int CHANGES_PER_READ = 1_000;

    /// <summary>
    /// Reads of a player's own row that another answer's changes have moved past in the copy, before the answer takes
    /// the copy as it is: only a player submitting while it is answered moves that fast.
    /// </summary>
    private const int OWN_ROW_TRIES = 3;

    /// <summary>Reads before an answer gives up on a copy that will not come in step (dropped, reloaded and dropped again).</summary>
    private const int MAX_READ_TRIES = 8;

    /// <summary>How long a week's board outlives its week: through the next one, where it is the previous week's list, and a week more.</summary>
    private static readonly TimeSpan WEEK_KEPT = TimeSpan.FromDays(14);

    /// <summary>How long a used ticket is kept after its week: a ticket of an ended week is refused before any lookup, so this only spares servers whose clocks lag.</summary>
    private static readonly TimeSpan USED_TICKET_KEPT = TimeSpan.FromDays(3);

    private readonly ConnectionMultiplexer _connection;
    private readonly IDatabase _redis;
    private readonly PlayerIdentity _identities;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly RedisStandings _standings;

    private RedisScoreStore(ConnectionMultiplexer connection, PlayerIdentity identities, byte[] roundKey, TimeProvider clock, Action<string> log)
    {
        RoundKey = roundKey;
        _log = log;
        _connection = connection;
        _redis = connection.GetDatabase();
        _identities = identities;
        _clock = clock;
        _standings = new RedisStandings(LoadAsync);
    }

    public PlayerIdentity Identities => _identities;

    /// <summary>The key round tickets are signed with, shared by every instance as the identities' key is.</summary>
    public byte[] RoundKey { get; }

    /// <summary>How many rounds Redis held when this server connected.</summary>
    public long RoundsAtStart { get; private init; }

    /// <summary>The addresses of the setting, without the password or other options it may carry.</summary>
    public string Endpoint { get; private init; } = "";

    /// <summary>
    /// Connects and takes the server key every instance shares: the first instance stores a fresh random one and the
    /// others read it, so ids issued by any of them are recognised by all. A seeded host derives it from the seed.
    /// </summary>
    /// <exception cref="ScoreDatabaseException">Redis cannot be reached, or holds a server key that is not one.</exception>
    public static async Task<RedisScoreStore> OpenAsync(string setting, int? seed, TimeProvider clock, int week, Action<string> log)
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
            var key = await SharedKeyAsync(redis, SERVER_KEY, ServerKey.IDENTITY, seed, endpoint);
            var roundKey = await SharedKeyAsync(redis, ROUND_KEY, ServerKey.ROUNDS, seed, endpoint);
            var store = new RedisScoreStore(connection, new PlayerIdentity(key, seed), roundKey, clock, log)
            {
                Endpoint = endpoint,
                RoundsAtStart = (long?)await redis.StringGetAsync(ROUND_COUNT) ?? 0,
            };
            await store._standings.BoardsAsync(week);
            return store;
        }
        catch (Exception failure)
        {
            await connection.DisposeAsync();
            if (failure is RedisException)
                throw new ScoreDatabaseException($"Redis at {endpoint} cannot be used: {failure.Message}", failure);
            throw;
        }
    }

    /// <summary>A key every instance shares: the first stores a fresh random one and the others read it; a seeded host derives it from the seed.</summary>
    private static async Task<byte[]> SharedKeyAsync(IDatabase redis, string redisKey, string name, int? seed, string endpoint)
    {
        if (seed is { } value)
            return ServerKey.FromSeed(value, name);
        await redis.StringSetAsync(redisKey, RandomNumberGenerator.GetBytes(ServerKey.BYTES), when: When.NotExists);
        var key = (byte[]?)await redis.StringGetAsync(redisKey) ?? [];
        if (key.Length != ServerKey.BYTES)
            throw new ScoreDatabaseException($"Redis at {endpoint} holds a server key \"{redisKey}\" of {key.Length} bytes, not {ServerKey.BYTES}.");
        return key;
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

    public async Task<SubmissionOutcome> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, bool capToVerified, CancellationToken ct)
    {
        var now = _clock.GetUtcNow();
        var reached = now.ToUnixTimeMilliseconds();
        var member = RedisBoardMember.Of(reached, id);
        var result = (RedisResult[])(await _redis.ScriptEvaluateAsync(RedisScripts.SUBMIT,
            [PLAYER_PREFIX + id, ALL_TIME_BOARD, WeekBoard(week.Number), CHANGES, CHANGE_COUNT],
            [
                _identities.DefaultName(id), name ?? string.Empty, country, query.UpdateCountry ? "1" : "0", query.Premium ? "1" : "0",
                query.Score1, query.Score2, query.Score3, query.Score4, query.WeeklyScore, week.Number, reached,
                member, member, WeekKept(week, now), _identities.PublicId(id), id, CHANGES_KEPT, capToVerified ? "1" : "0",
            ]))!;
        var (repeated, weekVerified, bestVerified) = ((int)result[0], (int)result[1], (int)result[2]);
        return new SubmissionOutcome(repeated < 0 ? null : repeated,
            capToVerified ? VerifiedCap.Of(query.WeeklyScore, weekVerified, query.Score1, bestVerified) : null);
    }

    public async Task<RoundStored> EnterRoundAsync(VerifiedRound round, CancellationToken ct)
    {
        var (id, reached) = (round.Id, round.At.ToUnixTimeMilliseconds());
        var member = RedisBoardMember.Of(reached, id);
        var ticketKept = Math.Max(1, (long)Math.Ceiling((round.TicketWeekEnd - round.At + USED_TICKET_KEPT).TotalSeconds));
        var usedTicket = USED_TICKET_PREFIX + round.Ticket.Week.ToString(CultureInfo.InvariantCulture) + ":" + round.Ticket.Mac;
        var entered = (int)await _redis.ScriptEvaluateAsync(RedisScripts.ENTER_ROUND,
            [usedTicket, PLAYER_PREFIX + id, ALL_TIME_BOARD, WeekBoard(round.Week.Number), CHANGES, CHANGE_COUNT, ROUND_COUNT],
            [
                ticketKept, round.Score, round.Ticket.Week, round.Week.Number, reached, member, round.Profile.Name, round.Profile.Country,
                round.Profile.Premium ? "1" : "0", _identities.PublicId(id), id, WeekKept(round.Week, round.At), CHANGES_KEPT,
            ]);
        return entered == 1 ? RoundStored.Entered : RoundStored.TicketUsed;
    }

    private static long WeekKept(TournamentWeek week, DateTimeOffset now) => (long)Math.Ceiling((week.End - now + WEEK_KEPT).TotalSeconds);

    /// <summary>
    /// One script reads the player's fields and the boards' changes since this server's copy last took them; the copy
    /// applies them, so the answer holds every write that finished before it began, through any server. Ranks,
    /// neighbours and top rows then come from the copy, and only shown rows it has not met yet from Redis.
    /// </summary>
    public async Task<PlayerRecord> ReadAsync(string id, TournamentWeek week, string country)
    {
        for (var tries = 1; ; tries++)
        {
            if (tries > MAX_READ_TRIES)
                throw new ScoreDatabaseException($"Redis at {Endpoint}: the boards' copy could not be brought in step in {MAX_READ_TRIES} tries.");
            var boards = await _standings.BoardsAsync(week.Number);
            var sent = _standings.PositionOf(boards);
            var result = await _redis.ScriptEvaluateAsync(RedisScripts.READ, [CHANGE_COUNT, CHANGES, PLAYER_PREFIX + id], [sent, CHANGES_PER_READ]);
            var parts = (RedisResult[])result!;
            var last = (long)parts[0];
            var fields = (RedisValue[])parts[1]!;
            var changes = parts.Length > 2 ? Changes(boards, parts[2]) : [];
            var step = changes is null ? RedisStandings.Step.Again : _standings.Apply(boards, sent, last, changes);
            if (step == RedisStandings.Step.Behind)
                await CatchUpAsync(boards, last);
            if (step != RedisStandings.Step.InStep)
                continue;

            var played = !fields[0].IsNull;
            var score1 = played ? (int)fields[3] : 0;
            var allTimeKey = score1 > 0 ? Key(fields[7], score1) : null;
            var weekKey = played && fields[8] == week.Number ? Key(fields[10], (int)fields[9]) : null;
            var view = _standings.View(boards, allTimeKey, weekKey, anyway: tries >= OWN_ROW_TRIES);
            if (view is null)
                continue;
            await ReadShownAsync(boards, view);
            var (thisWeekBest, previousWeekBest, allTimeBest) = TopRows(boards, view, week.Number);
            if (!played)
            {
                return new PlayerRecord(id, _identities.DefaultName(id), country, week.Number, false, week.EndText, 0, 0, 0, 0, 0, 0, 0, 0,
                    thisWeekBest.For(id), [], previousWeekBest.For(id), allTimeBest.For(id));
            }

            var name = (string)fields[0]!;
            var premium = fields[2] == "1";
            var playerCountry = (string)fields[1]!;
            List<RankRow> neighbours = [];
            if (weekKey is { } placed)
            {
                AddRow(neighbours, view, view.Above, view.WeekRank - 1);
                neighbours.Add(new RankRow(name, id, placed.Score, premium, playerCountry, view.WeekRank));
                AddRow(neighbours, view, view.Below, view.WeekRank + 1);
            }

            return new PlayerRecord(id, name, playerCountry, week.Number, premium, week.EndText, weekKey?.Score ?? 0, score1,
                (int)fields[4], (int)fields[5], (int)fields[6], view.WeekRank, score1, view.AllTimeRank,
                thisWeekBest.For(id), neighbours, previousWeekBest.For(id), allTimeBest.For(id));
        }
    }

    public async ValueTask DisposeAsync() => await _connection.DisposeAsync();

    /// <summary>Reads the board of <paramref name="week"/>; one server's copy of them.</summary>
    private async Task<RedisBoards> LoadAsync(int week)
    {
        var started = Stopwatch.GetTimestamp();
        var boards = await RedisBoards.LoadAsync(_redis, week, _log);
        _log(string.Create(CultureInfo.InvariantCulture,
            $"Loaded the boards of week {week} from Redis at {Endpoint} in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms: {boards.AllTimeCount} all-time rows, {boards.WeekCount} this week"));
        return boards;
    }

    /// <summary>Applies the changes after the copy's position in chunks, up to <paramref name="last"/>; a stream without them drops the copy.</summary>
    private async Task CatchUpAsync(RedisBoards boards, long last)
    {
        while (true)
        {
            var from = _standings.PositionOf(boards);
            var changes = Changes(boards, await _redis.ExecuteAsync("XRANGE", CHANGES, from + 1, "+", "COUNT", CHANGES_PER_READ));
            if (changes is null)
                return;
            if (changes.Count == 0)
            {
                _standings.Drop(boards);
                return;
            }

            if (_standings.Apply(boards, from, last, changes) != RedisStandings.Step.Behind)
                return;
        }
    }

    /// <summary>Reads the shown rows the copy has not met yet, in one script, and keeps them.</summary>
    private async Task ReadShownAsync(RedisBoards boards, RedisView view)
    {
        var missing = new List<string>();
        foreach (var (id, row) in view.Shown)
        {
            if (row is null)
                missing.Add(id);
        }

        if (missing.Count == 0)
            return;
        // A board member whose player is gone cannot be shown; the rows after it keep their ranks.
        var (count, rows) = await RedisShownRows.ReadAsync(_redis, missing);
        foreach (var (id, row) in rows)
            view.Shown[id] = row;
        _standings.Keep(boards, count, rows);
    }

    private (CachedBoard ThisWeek, CachedBoard PreviousWeek, CachedBoard AllTime) TopRows(RedisBoards boards, RedisView view, int week)
    {
        var thisWeek = view.ThisWeekBest ?? Board(view, view.ThisWeekTop, week);
        var previousWeek = view.PreviousWeekBest ?? Board(view, view.PreviousWeekTop, week - 1);
        var allTime = view.AllTimeBest ?? Board(view, view.AllTimeTop, 0);
        if (view.ThisWeekBest is null || view.PreviousWeekBest is null || view.AllTimeBest is null)
            _standings.Keep(boards, view, thisWeek, previousWeek, allTime);
        return (thisWeek, previousWeek, allTime);
    }

    private static CachedBoard Board(RedisView view, RankKey[] keys, int week)
    {
        var ids = new List<string>(keys.Length);
        var rows = new List<RankRow>(keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            if (view.Shown[keys[i].Id] is not { } shown)
                continue;
            ids.Add(keys[i].Id);
            rows.Add(new RankRow(shown.Name, shown.PublicId, keys[i].Score, shown.Premium, shown.Country, i + 1));
        }

        return new CachedBoard(week, [.. ids], [.. rows]);
    }

    private static void AddRow(List<RankRow> rows, RedisView view, RankKey? key, int rank)
    {
        if (key is { } placed && view.Shown[placed.Id] is { } shown)
            rows.Add(new RankRow(shown.Name, shown.PublicId, placed.Score, shown.Premium, shown.Country, rank));
    }

    /// <summary>
    /// The changes of a stream reply; null when one is not a change a submission writes, which drops the copy: the
    /// boards, loaded again, hold what the stream could not say, and the load starts past the broken change.
    /// </summary>
    private List<RedisBoardChange>? Changes(RedisBoards boards, RedisResult result)
    {
        var entries = (RedisResult[]?)result ?? [];
        var changes = new List<RedisBoardChange>(entries.Length);
        try
        {
            foreach (var entry in entries)
                changes.Add(RedisBoardChange.Parse(entry));
        }
        catch (ScoreDatabaseException broken)
        {
            _log($"{broken.Message} This server loads the boards again.");
            _standings.Drop(boards);
            return null;
        }

        return changes;
    }

    /// <summary>The key a player's field <paramref name="member"/> gives it on a board; null when it has none.</summary>
    private static RankKey? Key(RedisValue member, int score) =>
        member.IsNull ? null : RedisBoardMember.KeyOf((string)member!, score)
            ?? throw new ScoreDatabaseException($"Redis holds a player whose board member \"{member}\" is not one a submission writes.");

    public static string WeekBoard(int week) => WEEK_BOARD_PREFIX + week.ToString(CultureInfo.InvariantCulture);
}
