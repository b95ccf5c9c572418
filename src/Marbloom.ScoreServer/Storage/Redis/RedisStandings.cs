using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Redis;

/// <summary>
/// This server's copy of the Redis boards (<see cref="RedisBoards"/>), the shown rows of the week's players and of
/// those it has met since, and the boards' top rows as every caller sees them, all under one lock. Answers bring the
/// stream's changes they read to <see cref="Apply"/>; a copy found out of step (the stream was trimmed past it, or
/// Redis lost its changes) is dropped, and the next answer loads the boards again, as it does when the week turns. A
/// shown row or top rows read from Redis are kept only when no change newer than their read has been applied
/// meanwhile, so a kept one is never older than the copy.
/// </summary>
internal sealed class RedisStandings(Func<int, Task<RedisBoards>> load)
{
    private readonly Lock _lock = new();
    private Dictionary<string, ShownRow> _shown = new(StringComparer.Ordinal);
    private RedisBoards? _boards;
    private Task<RedisBoards>? _loading;
    private int _loadingWeek;
    private CachedBoard? _thisWeekBest;
    private CachedBoard? _previousWeekBest;
    private CachedBoard? _allTimeBest;

    public enum Step
    {
        /// <summary>The copy holds every change up to the answer's.</summary>
        InStep,

        /// <summary>The changes read were not all there were: catch up, then read again.</summary>
        Behind,

        /// <summary>The copy was dropped or replaced: take the boards again.</summary>
        Again,
    }

    /// <summary>The boards of <paramref name="week"/>, loaded first when this server holds none, another week's, or dropped ones.</summary>
    public Task<RedisBoards> BoardsAsync(int week)
    {
        lock (_lock)
        {
            if (_boards is { } held && held.Week == week)
                return Task.FromResult(held);
            if (_loading is null || _loadingWeek != week)
            {
                _loadingWeek = week;
                _loading = Task.Run(() => LoadAsync(week));
            }

            return _loading;
        }
    }

    /// <summary>
    /// Applies the changes an answer read, after the copy's position <paramref name="sent"/> it asked from, up to the
    /// stream's count <paramref name="last"/>. Changes other answers applied already are passed over.
    /// </summary>
    public Step Apply(RedisBoards boards, long sent, long last, IReadOnlyList<RedisBoardChange> changes)
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_boards, boards))
                return Step.Again;
            // The count only rises: a lower one is a Redis that lost its data or was replaced.
            if (last < sent)
                return Drop();
            foreach (var change in changes)
            {
                if (change.Number <= boards.Position)
                    continue;
                // A gap: the stream was trimmed past this copy's position.
                if (change.Number != boards.Position + 1)
                    return Drop();
                var (allTime, week, previousWeek) = boards.Apply(change);
                Keep(change.Id, change.Shown);
                if (allTime || _allTimeBest?.Holds(change.Id) == true)
                    _allTimeBest = null;
                if (week || _thisWeekBest?.Holds(change.Id) == true)
                    _thisWeekBest = null;
                if (previousWeek || _previousWeekBest?.Holds(change.Id) == true)
                    _previousWeekBest = null;
            }

            return boards.Position < last ? Step.Behind : Step.InStep;
        }
    }

    /// <summary>The last change <paramref name="boards"/> holds.</summary>
    public long PositionOf(RedisBoards boards)
    {
        lock (_lock)
            return boards.Position;
    }

    /// <summary>Drops a copy whose catching up found the stream without the changes it lacks.</summary>
    public void Drop(RedisBoards boards)
    {
        lock (_lock)
        {
            if (ReferenceEquals(_boards, boards))
                Drop();
        }
    }

    /// <summary>
    /// What the copy says of a player with keys <paramref name="allTime"/> and <paramref name="week"/> as its own row
    /// has them; null when the copy has moved the player past them since the row was read, unless
    /// <paramref name="anyway"/>, or the copy was replaced.
    /// </summary>
    public RedisView? View(RedisBoards boards, RankKey? allTime, RankKey? week, bool anyway)
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_boards, boards))
                return null;
            if (!anyway && ((allTime is { } a && !boards.AllTimeHolds(a)) || (week is { } w && !boards.WeekHolds(w))))
                return null;
            var view = new RedisView(boards.Position, allTime is { } ranked ? boards.AllTimeRank(ranked) : 0);
            if (week is { } placed)
            {
                view.WeekRank = boards.WeekRank(placed);
                view.Above = boards.WeekAt(view.WeekRank - 1);
                view.Below = boards.WeekAt(boards.WeekHolds(placed) ? view.WeekRank + 1 : view.WeekRank);
                Find(view, view.Above);
                Find(view, view.Below);
            }

            view.ThisWeekBest = _thisWeekBest;
            view.PreviousWeekBest = _previousWeekBest;
            view.AllTimeBest = _allTimeBest;
            if (view.ThisWeekBest is null)
                view.ThisWeekTop = Find(view, boards.WeekTop());
            if (view.PreviousWeekBest is null)
                view.PreviousWeekTop = Find(view, boards.PreviousWeekTop());
            if (view.AllTimeBest is null)
                view.AllTimeTop = Find(view, boards.AllTimeTop());
            return view;
        }
    }

    /// <summary>Keeps shown rows read from Redis when the stream's count was <paramref name="count"/>.</summary>
    public void Keep(RedisBoards boards, long count, IEnumerable<KeyValuePair<string, ShownRow>> rows)
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_boards, boards) || boards.Position > count)
                return;
            foreach (var (id, row) in rows)
                Keep(id, row);
        }
    }

    /// <summary>Keeps top rows built from the copy at <paramref name="view"/>'s position, while it is still there.</summary>
    public void Keep(RedisBoards boards, RedisView view, CachedBoard? thisWeek, CachedBoard? previousWeek, CachedBoard? allTime)
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_boards, boards) || boards.Position != view.Position)
                return;
            _thisWeekBest ??= thisWeek;
            _previousWeekBest ??= previousWeek;
            _allTimeBest ??= allTime;
        }
    }

    private async Task<RedisBoards> LoadAsync(int week)
    {
        try
        {
            var boards = await load(week);
            lock (_lock)
            {
                if (_loadingWeek == week)
                {
                    _boards = boards;
                    _shown = boards.Shown;
                    _loading = null;
                    _thisWeekBest = _previousWeekBest = _allTimeBest = null;
                }
            }

            return boards;
        }
        catch
        {
            lock (_lock)
            {
                if (_loadingWeek == week)
                    _loading = null;
            }

            throw;
        }
    }

    private Step Drop()
    {
        _boards = null;
        return Step.Again;
    }

    private void Keep(string id, ShownRow row) => _shown[id] = row;

    private void Find(RedisView view, RankKey? key)
    {
        if (key is { Id: var id } && !view.Shown.ContainsKey(id))
            view.Shown[id] = _shown.TryGetValue(id, out var row) ? row : null;
    }

    private RankKey[] Find(RedisView view, RankKey[] keys)
    {
        foreach (var key in keys)
            Find(view, key);
        return keys;
    }
}
