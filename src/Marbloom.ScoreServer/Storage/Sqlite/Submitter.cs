using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// A player as a submission finds it, read in one statement: whether it has a row, its keys on the all-time board and
/// on the week's board, its score of the week (null without one), its last accepted weekly score with that week, and
/// its verified bests: of all time, and of the latest week it played a verified round in.
/// </summary>
internal readonly record struct Submitter(
    bool Exists, RankKey? AllTime, int? WeekScore, RankKey? Week, int? LastWeek, int LastWeekScore, int VerifiedBest, int? VerifiedWeek, int VerifiedWeekBest)
{
    public static Submitter Read(SqlSession session, Microsoft.Data.Sqlite.SqliteTransaction transaction, string id, int week)
    {
        using var row = session.Command(ScoreQueries.SUBMITTER, transaction, ("$id", id), ("$week", week)).ExecuteReader();
        row.Read();
        return new Submitter(
            !row.IsDBNull(0),
            BoardKeys.At(row, 0, id),
            row.IsDBNull(2) ? null : row.GetInt32(2),
            BoardKeys.At(row, 2, id),
            row.IsDBNull(4) ? null : row.GetInt32(4),
            row.IsDBNull(5) ? 0 : row.GetInt32(5),
            row.IsDBNull(6) ? 0 : row.GetInt32(6),
            row.IsDBNull(7) ? null : row.GetInt32(7),
            row.IsDBNull(8) ? 0 : row.GetInt32(8));
    }

    /// <summary>The best verified round of <paramref name="week"/>; 0 when the player played none that week.</summary>
    public int VerifiedBestOf(int week) => VerifiedWeek == week ? VerifiedWeekBest : 0;

    /// <summary>The earlier week whose last accepted weekly score equals <paramref name="score"/>: a request signed then and sent again now.</summary>
    public int? Repeats(int score, int week) => LastWeek is { } last && last < week && LastWeekScore == score ? last : null;

    /// <summary>Whether <paramref name="score"/> raises the week's score, so the week's row must be written.</summary>
    public bool Raises(int score) => WeekScore is not { } held || score > held;

    /// <summary>Whether the last accepted weekly score moves: a later week, or a higher score in the same week.</summary>
    public bool MovesLastWeekly(int score, int week) => LastWeek is not { } last || last < week || (last == week && score > LastWeekScore);
}
