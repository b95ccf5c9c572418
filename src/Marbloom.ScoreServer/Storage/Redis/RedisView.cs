using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// What one answer takes from a server's copy of the Redis boards at one position: the player's ranks, the keys just
/// above and below it on the week's board, each board's kept top rows or else its top keys, and the shown rows kept
/// for every player among them (null where none is kept, to be read from Redis).
/// </summary>
internal sealed class RedisView(long position, int allTimeRank)
{
    public long Position => position;

    public int AllTimeRank => allTimeRank;

    /// <summary>The rank on the week's board from 1; 0 when off it.</summary>
    public int WeekRank { get; set; }

    public RankKey? Above { get; set; }

    public RankKey? Below { get; set; }

    public Dictionary<string, ShownRow?> Shown { get; } = new(StringComparer.Ordinal);

    public CachedBoard? ThisWeekBest { get; set; }

    public CachedBoard? PreviousWeekBest { get; set; }

    public CachedBoard? AllTimeBest { get; set; }

    public RankKey[] ThisWeekTop { get; set; } = [];

    public RankKey[] PreviousWeekTop { get; set; } = [];

    public RankKey[] AllTimeTop { get; set; } = [];
}
