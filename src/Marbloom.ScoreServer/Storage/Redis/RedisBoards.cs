using System.Globalization;
using Marbloom.ScoreServer.Ranking;
using StackExchange.Redis;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// One server's copy of the order of the Redis boards for one week: the all-time board and the week's board whole,
/// the previous week's top rows, and the last change of the boards' stream they hold. Loaded from the boards
/// themselves, then kept in step by applying the stream's changes in their order. Keys only ever rise, so a change
/// applied again, or applied to a board read after it, leaves the board as it was: a load that notes the stream's
/// position first and reads the boards after may replay the changes since. Not thread-safe: <see cref="RedisStandings"/>
/// guards it.
/// </summary>
internal sealed class RedisBoards
{
    private const int LOAD_CHUNK = 20_000;

    /// <summary>Chunks asked for at once while a board is read: Redis works on one while the others travel.</summary>
    private const int CHUNKS_IN_FLIGHT = 4;

    private readonly RankIndex _allTime;
    private readonly RankIndex _week;
    private readonly RankIndex _previousWeekTop;

    private RedisBoards(int week, long position, RankIndex allTime, RankIndex weekBoard, RankIndex previousWeekTop)
    {
        Week = week;
        Position = position;
        _allTime = allTime;
        _week = weekBoard;
        _previousWeekTop = previousWeekTop;
    }

    public int Week { get; }

    /// <summary>The shown rows read with the boards, for <see cref="RedisStandings"/> to take.</summary>
    public Dictionary<string, ShownRow> Shown { get; private set; } = [];

    /// <summary>The number of the last change applied.</summary>
    public long Position { get; private set; }

    /// <summary>
    /// Reads the boards of <paramref name="week"/> in chunks, so Redis serves others between them. The previous
    /// week's board is read only as far as its top rows: its other rows can only enter them by a change of their own.
    /// </summary>
    /// <param name="log">Told of rows that hold a member or score no submission writes: they are left off the copy.</param>
    /// <exception cref="ScoreDatabaseException">The change count is not a number.</exception>
    public static async Task<RedisBoards> LoadAsync(IDatabase redis, int week, Action<string> log)
    {
        var position = await redis.StringGetAsync(RedisScoreStore.CHANGE_COUNT);
        if (!position.IsNull && !position.TryParse(out long _))
            throw new ScoreDatabaseException($"Redis holds a change count \"{RedisScoreStore.CHANGE_COUNT}\" that is not a number.");
        var weekKeys = await LoadAsync(redis, RedisScoreStore.WeekBoard(week), long.MaxValue, log, null);
        // A player on both boards is one id string in the copy, not two.
        var ids = new HashSet<string>(weekKeys.Select(key => key.Id), StringComparer.Ordinal);
        var allTimeKeys = await LoadAsync(redis, RedisScoreStore.ALL_TIME_BOARD, long.MaxValue, log, ids);
        var previousWeekKeys = await LoadAsync(redis, RedisScoreStore.WeekBoard(week - 1), PlayerRecord.BOARD_ROWS, log, ids);
        var boards = new RedisBoards(week, position.IsNull ? 0 : (long)position, RankIndex.Build(allTimeKeys), RankIndex.Build(weekKeys),
            RankIndex.Build(previousWeekKeys));
        // Every row of the week's board may be a neighbour: their shown rows are read now rather than one answer at a time.
        ids.UnionWith(boards.AllTimeTop().Select(key => key.Id));
        ids.UnionWith(boards.PreviousWeekTop().Select(key => key.Id));
        var (_, rows) = await RedisShownRows.ReadAsync(redis, [.. ids]);
        boards.Shown = new Dictionary<string, ShownRow>(rows, StringComparer.Ordinal);
        return boards;
    }

    public int AllTimeCount => _allTime.Count;

    public int WeekCount => _week.Count;

    public int AllTimeRank(RankKey key) => _allTime.Rank(key);

    public int WeekRank(RankKey key) => _week.Rank(key);

    public RankKey? WeekAt(int rank) => _week.At(rank);

    public bool AllTimeHolds(RankKey key) => _allTime.Contains(key);

    public bool WeekHolds(RankKey key) => _week.Contains(key);

    public RankKey[] AllTimeTop() => _allTime.Top(PlayerRecord.BOARD_ROWS);

    public RankKey[] WeekTop() => _week.Top(PlayerRecord.BOARD_ROWS);

    public RankKey[] PreviousWeekTop() => _previousWeekTop.Top(PlayerRecord.BOARD_ROWS);

    private static bool Enters(RankIndex index, RankKey? key) => index.IsAmongFirst(key, PlayerRecord.BOARD_ROWS);

    /// <summary>Applies the change after <see cref="Position"/>; says which boards' top rows it may have changed.</summary>
    public (bool AllTime, bool Week, bool PreviousWeek) Apply(RedisBoardChange change)
    {
        Position = change.Number;
        _allTime.Move(change.AllTimeBefore, change.AllTimeAfter);
        if (change.Week == Week)
            _week.Move(change.WeekBefore, change.WeekAfter);
        else if (change.Week == Week - 1)
            _previousWeekTop.Move(change.WeekBefore, change.WeekAfter);
        return (Enters(_allTime, change.AllTimeAfter), change.Week == Week && Enters(_week, change.WeekAfter),
            change.Week == Week - 1 && Enters(_previousWeekTop, change.WeekAfter));
    }

    /// <summary>
    /// The first <paramref name="limit"/> rows of a board. Rows that enter while it is read shift others into the
    /// next chunk, read twice; rows only ever leave a board by entering it higher, so none is missed but a mover, whose
    /// change the stream replays.
    /// </summary>
    private static async Task<List<RankKey>> LoadAsync(IDatabase redis, string board, long limit, Action<string> log, HashSet<string>? ids)
    {
        var known = ids?.GetAlternateLookup<ReadOnlySpan<char>>();
        var keys = new List<RankKey>();
        var broken = 0;
        var firstBroken = "";
        var inFlight = new Queue<(long Asked, Task<SortedSetEntry[]> Reply)>();
        long next = 0;
        var ended = false;
        while (!ended || inFlight.Count > 0)
        {
            if (!ended && next < limit && inFlight.Count < CHUNKS_IN_FLIGHT)
            {
                var stop = Math.Min(next + LOAD_CHUNK, limit) - 1;
                inFlight.Enqueue((stop - next + 1, redis.SortedSetRangeByRankWithScoresAsync(board, next, stop)));
                next = stop + 1;
                continue;
            }

            var (asked, reply) = inFlight.Dequeue();
            var rows = await reply;
            ended |= rows.Length < asked || next >= limit;
            foreach (var row in rows)
            {
                if (KeyOf(row) is { } key)
                {
                    keys.Add(known is { } lookup && lookup.TryGetValue(key.Id, out var shared) ? key with { Id = shared } : key);
                }
                else if (broken++ == 0)
                {
                    var member = (string?)row.Element ?? "";
                    firstBroken = string.Create(CultureInfo.InvariantCulture, $"\"{member[..Math.Min(member.Length, 64)]}\" under {row.Score}");
                }
            }
        }

        if (broken > 0)
            log($"The Redis board \"{board}\" holds {broken} rows no submission writes, the first {firstBroken}; this server leaves them off its copy.");
        keys.Sort();
        var distinct = 0;
        for (var i = 0; i < keys.Count; i++)
        {
            if (distinct == 0 || keys[i] != keys[distinct - 1])
                keys[distinct++] = keys[i];
        }

        keys.RemoveRange(distinct, keys.Count - distinct);
        if (keys.Count > limit)
            keys.RemoveRange((int)limit, keys.Count - (int)limit);
        return keys;
    }

    private static RankKey? KeyOf(SortedSetEntry row)
    {
        var score = -row.Score;
        if (score is < 1 or > int.MaxValue || score != Math.Floor(score))
            return null;
        return RedisBoardMember.KeyOf((string?)row.Element ?? "", (int)score);
    }
}
