namespace Marbloom.ScoreServer.Ranking;

/// <summary>The answer to both requests: the player and the four leaderboards, written with camel-case keys in this order.</summary>
public sealed record PlayerRecord(
    string Id,
    string Name,
    string Country,
    int Week,
    bool Premium,
    string WeekEnd,
    int ThisWeekScore,
    int Score1,
    int Score2,
    int Score3,
    int Score4,
    int ThisWeekRank,
    int AllTimeScore,
    int AllTimeRank,
    IReadOnlyList<RankRow> ThisWeekBest,
    IReadOnlyList<RankRow> ThisWeekNeighbors,
    IReadOnlyList<RankRow> PreviousWeekBest,
    IReadOnlyList<RankRow> AllTimeBest)
{
    /// <summary>The rows each of the three top boards shows.</summary>
    public const int BOARD_ROWS = 10;
}
