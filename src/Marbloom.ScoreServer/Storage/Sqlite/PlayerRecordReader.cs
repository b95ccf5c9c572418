using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Ranking;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// Builds a player's answer. Ranks, the neighbours' places and the boards' first keys come from the in-memory boards,
/// rows from the database, and the top rows from the kept boards, all under the read lock of <see cref="Standings"/>
/// but the neighbours' names and the player's own rows, which are checked against the boards' publications instead. The player's own rows carry
/// their id; every other row carries the other player's public id.
/// </summary>
internal sealed class PlayerRecordReader(ScoreDatabase database, PlayerIdentity identities, Standings standings)
{
    private const int OWN_ROW_TRIES = 3;

    /// <param name="country">The country of an identity that has no row yet.</param>
    public PlayerRecord Read(string id, TournamentWeek week, string country)
    {
        var session = database.Rent();
        try
        {
            PlayerRecord record;
            RankKey? above = null, below = null;
            var (row, reading) = ReadOwnRow(session, id, week.Number);
            using (reading)
                record = row is null ? Unplayed(session, id, week, country) : Read(session, row, id, week, out above, out below);

            if (above is null && below is null)
                return record;
            return record with { ThisWeekNeighbors = WithNeighbours(session, record, above, below) };
        }
        finally
        {
            database.Return(session);
        }
    }

    /// <summary>
    /// The player's own rows, never older than the ranks, and the read lock they agree with. They are read before the
    /// lock, so writers wait for in-memory work only; when a write was published meanwhile they are read again, and
    /// after <see cref="OWN_ROW_TRIES"/> such tries under the lock. The neighbours' names may be read after it.
    /// </summary>
    private (PlayerRow? Row, Standings.Reading Reading) ReadOwnRow(SqlSession session, string id, int week)
    {
        for (var tries = 1; ; tries++)
        {
            var published = standings.Published;
            var row = PlayerRow.Read(session, id, week);
            var reading = standings.Read(week);
            if (standings.Published == published)
                return (row, reading);
            if (tries == OWN_ROW_TRIES)
                return (PlayerRow.Read(session, id, week), reading);
            reading.Dispose();
        }
    }

    /// <summary>The answer with only the player's own row among the neighbours, and the keys of the rows just above and below.</summary>
    private PlayerRecord Read(SqlSession session, PlayerRow player, string id, TournamentWeek week, out RankKey? above, out RankKey? below)
    {
        above = null;
        below = null;
        var allTimeRank = player.Score1 > 0 ? standings.AllTimeRank(new RankKey(player.Score1, player.Reached, id)) : 0;
        var weekKey = player.Week;
        var weekRank = 0;
        List<RankRow> own = [];
        if (weekKey is { } key)
        {
            weekRank = standings.WeekRank(key);
            above = standings.WeekAt(weekRank - 1);
            // Between a commit and its publication the board may still lack the player's new row and hold the old one
            // below it; either way the row below is the next one that is not the player's.
            var next = standings.WeekHolds(key) ? weekRank + 1 : weekRank;
            below = standings.WeekAt(next);
            if (below?.Id == id)
                below = standings.WeekAt(next + 1);
            own.Add(new RankRow(player.Name, id, key.Score, player.Premium, player.Country, weekRank));
        }

        return new PlayerRecord(
            id,
            player.Name,
            player.Country,
            week.Number,
            player.Premium,
            week.EndText,
            weekKey?.Score ?? 0,
            player.Score1,
            player.Score2,
            player.Score3,
            player.Score4,
            weekRank,
            player.Score1,
            allTimeRank,
            ThisWeekBest(session, week.Number, id),
            own,
            PreviousWeekBest(session, week.Number, id),
            AllTimeBest(session, id));
    }

    /// <summary>The answer for an identity before its first submission: its default name, no scores, and the boards.</summary>
    private PlayerRecord Unplayed(SqlSession session, string id, TournamentWeek week, string country) => new(
        id, identities.DefaultName(id), country, week.Number, false, week.EndText, 0, 0, 0, 0, 0, 0, 0, 0,
        ThisWeekBest(session, week.Number, id),
        [],
        PreviousWeekBest(session, week.Number, id),
        AllTimeBest(session, id));

    /// <summary>The player's own row between the rows just above and below it, both read in one statement.</summary>
    private List<RankRow> WithNeighbours(SqlSession session, PlayerRecord record, RankKey? above, RankKey? below)
    {
        RankRow? aboveRow = null, belowRow = null;
        using (var rows = session.Command(ScoreQueries.ROWS_OF, null, ("$above", above?.Id), ("$below", below?.Id)).ExecuteReader())
        {
            while (rows.Read())
            {
                var id = rows.GetString(0);
                if (above is { } up && up.Id == id)
                    aboveRow = new RankRow(rows.GetString(1), identities.PublicId(id), up.Score, rows.GetBoolean(2), rows.GetString(3), record.ThisWeekRank - 1);
                else if (below is { } down && down.Id == id)
                    belowRow = new RankRow(rows.GetString(1), identities.PublicId(id), down.Score, rows.GetBoolean(2), rows.GetString(3), record.ThisWeekRank + 1);
            }
        }

        var neighbours = new List<RankRow>(3);
        if (aboveRow is not null)
            neighbours.Add(aboveRow);
        neighbours.AddRange(record.ThisWeekNeighbors);
        if (belowRow is not null)
            neighbours.Add(belowRow);
        return neighbours;
    }

    private IReadOnlyList<RankRow> ThisWeekBest(SqlSession session, int week, string viewer)
    {
        if (standings.ThisWeekBest(week, viewer) is { } kept)
            return kept;
        var board = Board(session, standings.WeekTop(), week);
        standings.KeepThisWeekBest(board);
        return board.For(viewer);
    }

    private IReadOnlyList<RankRow> PreviousWeekBest(SqlSession session, int week, string viewer)
    {
        if (standings.PreviousWeekBest(week, viewer) is { } kept)
            return kept;
        var board = Board(session, standings.PreviousWeekTop(), week - 1);
        standings.KeepPreviousWeekBest(board);
        return board.For(viewer);
    }

    private IReadOnlyList<RankRow> AllTimeBest(SqlSession session, string viewer)
    {
        if (standings.AllTimeBest(viewer) is { } kept)
            return kept;
        var board = Board(session, standings.AllTimeTop(), 0);
        standings.KeepAllTimeBest(board);
        return board.For(viewer);
    }

    /// <summary>The rows of a board's first keys, with what each player's row shows; a key without a row is passed over.</summary>
    private CachedBoard Board(SqlSession session, RankKey[] keys, int boardWeek)
    {
        var ids = new List<string>(keys.Length);
        var rows = new List<RankRow>(keys.Length);
        foreach (var key in keys)
        {
            using var reader = session.Command(ScoreQueries.BOARD_ROW, null, ("$id", key.Id)).ExecuteReader();
            if (!reader.Read())
                continue;
            ids.Add(key.Id);
            rows.Add(new RankRow(reader.GetString(0), identities.PublicId(key.Id), key.Score, reader.GetBoolean(1), reader.GetString(2), rows.Count + 1));
        }

        return new CachedBoard(boardWeek, [.. ids], [.. rows]);
    }
}
