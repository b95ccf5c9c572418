using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// The ranks of the all-time board and of the current week's board, held in memory, and the first rows of the week
/// before: built from the database at start and when the week turns, then changed only by <see cref="Publish"/>,
/// which applies a write's changes under the write lock once it has committed. Answers read the ranks under the read
/// lock and the player's own rows while no change is published between the rows and the ranks (see
/// <see cref="Published"/>), so those rows are never older than the ranks. The database must not be written from
/// outside while the server runs: the boards would not know. The boards' top rows are kept until a write that can
/// change them.
/// </summary>
internal sealed class Standings : IDisposable
{
    private readonly ScoreDatabase _database;
    private readonly ReaderWriterLockSlim _lock = new(LockRecursionPolicy.NoRecursion);
    private readonly RankIndex _allTime;
    private RankIndex _week;
    private int _weekNumber;
    /// <summary>The first rows of the week before <see cref="_weekNumber"/>, which only a late write of that week still changes.</summary>
    private RankIndex _previousWeekTop;
    private long _published;
    private CachedBoard? _thisWeekBest;
    private CachedBoard? _previousWeekBest;
    private CachedBoard? _allTimeBest;

    private Standings(ScoreDatabase database, RankIndex allTime, RankIndex week, int weekNumber, RankIndex previousWeekTop)
    {
        _database = database;
        _allTime = allTime;
        _week = week;
        _weekNumber = weekNumber;
        _previousWeekTop = previousWeekTop;
    }

    public static Standings Load(ScoreDatabase database, int week)
    {
        var session = database.Rent();
        try
        {
            var allTime = RankIndex.Build(BoardKeys.All(session.Command(ScoreQueries.ALL_TIME_KEYS, null)));
            return new Standings(database, allTime, LoadWeek(session, week), week, LoadTop(session, week - 1));
        }
        finally
        {
            database.Return(session);
        }
    }

    /// <summary>Holds the read lock for one answer, with the week's board turned to <paramref name="week"/> first.</summary>
    public Reading Read(int week)
    {
        while (true)
        {
            _lock.EnterReadLock();
            if (_weekNumber == week)
                return new Reading(_lock);
            _lock.ExitReadLock();
            _lock.EnterWriteLock();
            try
            {
                TurnTo(week);
            }
            finally
            {
                _lock.ExitWriteLock();
            }
        }
    }

    /// <summary>
    /// Counts the changes to the boards: a reader that reads rows before taking the read lock and finds this count
    /// unchanged under it read them while the boards were as it finds them.
    /// </summary>
    public long Published => Volatile.Read(ref _published);

    public int AllTimeRank(RankKey key) => _allTime.Rank(key);

    public int WeekRank(RankKey key) => _week.Rank(key);

    public RankKey? WeekAt(int rank) => _week.At(rank);

    public bool WeekHolds(RankKey key) => _week.Contains(key);

    /// <summary>The all-time board's first rows, in rank order.</summary>
    public RankKey[] AllTimeTop() => _allTime.Top(PlayerRecord.BOARD_ROWS);

    /// <summary>The first rows of the week the boards are turned to.</summary>
    public RankKey[] WeekTop() => _week.Top(PlayerRecord.BOARD_ROWS);

    /// <summary>The first rows of the week before.</summary>
    public RankKey[] PreviousWeekTop() => _previousWeekTop.Top(PlayerRecord.BOARD_ROWS);

    public IReadOnlyList<RankRow>? ThisWeekBest(int week, string viewer) => _thisWeekBest is { } board && board.Week == week ? board.For(viewer) : null;

    public IReadOnlyList<RankRow>? PreviousWeekBest(int week, string viewer) =>
        _previousWeekBest is { } board && board.Week == week - 1 ? board.For(viewer) : null;

    public IReadOnlyList<RankRow>? AllTimeBest(string viewer) => _allTimeBest?.For(viewer);

    /// <summary>Kept boards are filled by readers: any two readers between the same writes build the same board.</summary>
    public void KeepThisWeekBest(CachedBoard board) => _thisWeekBest = board;

    public void KeepPreviousWeekBest(CachedBoard board) => _previousWeekBest = board;

    public void KeepAllTimeBest(CachedBoard board) => _allTimeBest = board;

    /// <summary>
    /// Commits <paramref name="transaction"/>, then applies its <paramref name="changes"/> in their order under the
    /// write lock. Readers go on during the commit; one that reads the database between the commit and the changes
    /// finds a player's new key where the board still has the old one, which is never ahead of the new one (a key only
    /// changes when its score rises), so its rank is unchanged; <see cref="PlayerRecordReader"/> passes over the old row.
    /// A commit that throws changes nothing. Callers publish one at a time.
    /// </summary>
    public void Publish(int week, Microsoft.Data.Sqlite.SqliteTransaction transaction, IReadOnlyList<StandingChange> changes)
    {
        if (Volatile.Read(ref _weekNumber) != week)
        {
            // Built before the commit, the turned week's board does not hold these writes yet; applying them adds them once.
            _lock.EnterWriteLock();
            try
            {
                TurnTo(week);
            }
            finally
            {
                _lock.ExitWriteLock();
            }
        }

        transaction.Commit();
        _lock.EnterWriteLock();
        try
        {
            foreach (var change in changes)
                Apply(change, week);
            Volatile.Write(ref _published, _published + 1);
        }
        finally
        {
            _lock.ExitWriteLock();
        }
    }

    public void Dispose() => _lock.Dispose();

    /// <summary>A week's board turned by a reader since the commit holds this week's writes already, or belongs to another week.</summary>
    private void Apply(StandingChange change, int week)
    {
        _allTime.Move(change.AllTimeBefore, change.AllTimeAfter);
        if (_weekNumber == week)
        {
            _week.Move(change.WeekBefore, change.WeekAfter);
        }
        else if (_weekNumber == week + 1)
        {
            // A late write of the week before, committed while a reader turned the boards: a key only rises, so the
            // first rows stay exact with the old key out and the new one in, whatever lies below them.
            _previousWeekTop.Move(change.WeekBefore, change.WeekAfter);
            if (Enters(_previousWeekTop, change.WeekAfter))
                _previousWeekBest = null;
        }

        if (Enters(_allTime, change.AllTimeAfter) || _allTimeBest?.Holds(change.Id) == true)
            _allTimeBest = null;
        if (Enters(_week, change.WeekAfter) || _thisWeekBest?.Holds(change.Id) == true)
            _thisWeekBest = null;
        if (_previousWeekBest?.Holds(change.Id) == true)
            _previousWeekBest = null;
    }

    private static bool Enters(RankIndex index, RankKey? key) => index.IsAmongFirst(key, PlayerRecord.BOARD_ROWS);

    private void TurnTo(int week)
    {
        if (_weekNumber == week)
            return;
        var session = _database.Rent();
        try
        {
            // The board being left is the week before's when the week moves on by one; any other turn reads it.
            var previousWeekTop = week == _weekNumber + 1 ? RankIndex.Build([.. _week.Top(PlayerRecord.BOARD_ROWS)]) : LoadTop(session, week - 1);
            _week = LoadWeek(session, week);
            _weekNumber = week;
            _previousWeekTop = previousWeekTop;
            _previousWeekBest = null;
            Volatile.Write(ref _published, _published + 1);
        }
        finally
        {
            _database.Return(session);
        }
    }

    private static RankIndex LoadWeek(SqlSession session, int week) =>
        RankIndex.Build(BoardKeys.All(session.Command(ScoreQueries.WEEK_KEYS, null, ("$week", week))));

    private static RankIndex LoadTop(SqlSession session, int week) =>
        RankIndex.Build(BoardKeys.All(session.Command(ScoreQueries.WEEK_TOP_KEYS, null, ("$week", week), ("$limit", PlayerRecord.BOARD_ROWS))));

    /// <summary>The read lock of one answer; dispose it when the answer is built.</summary>
    public readonly struct Reading(ReaderWriterLockSlim held) : IDisposable
    {
        public void Dispose() => held.ExitReadLock();
    }
}
