namespace Marbloom.ScoreServer.Ranking;

/// <summary>
/// The top rows of one board as every caller sees them, with public ids; the one caller who is on it gets a copy with
/// its own id on its row.
/// </summary>
internal sealed class CachedBoard(int week, string[] privateIds, RankRow[] publicRows)
{
    public int Week => week;

    public bool Holds(string id) => Array.IndexOf(privateIds, id) >= 0;

    public IReadOnlyList<RankRow> For(string viewer)
    {
        var own = Array.IndexOf(privateIds, viewer);
        if (own < 0)
            return publicRows;
        var rows = (RankRow[])publicRows.Clone();
        rows[own] = rows[own] with { Id = viewer };
        return rows;
    }
}
