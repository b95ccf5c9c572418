namespace Marbloom.ScoreServer;

/// <summary>
/// The SQL of the answers and the writes. Ranks are counted in memory (<see cref="Standings"/>); the database gives
/// the rows, the boards' first rows along their indexes, and the board keys at start.
/// </summary>
internal static class ScoreQueries
{
    public const string PLAYER = """
        SELECT name, country, premium, score1, score1_reached, score2, score3, score4 FROM players WHERE id = $id
        """;

    public const string PLAYER_EXISTS = "SELECT 1 FROM players WHERE id = $id";

    public const string WEEK_SCORE = "SELECT score, reached FROM weekly_scores WHERE week = $week AND player_id = $id";

    public const string WEEK_BOARD = """
        SELECT p.name, w.player_id, w.score, p.premium, p.country
        FROM weekly_scores AS w JOIN players AS p ON p.id = w.player_id
        WHERE w.week = $week ORDER BY w.score DESC, w.reached, w.player_id LIMIT $limit
        """;

    /// <summary>What a row of another player shows besides its score.</summary>
    public const string ROW_OF = "SELECT name, premium, country FROM players WHERE id = $id";

    public const string ALL_TIME_KEY = "SELECT score1, score1_reached FROM players WHERE id = $id";

    /// <summary>The all-time board's rows in rank order, read along its index to build the ranks in memory.</summary>
    public const string ALL_TIME_KEYS = """
        SELECT score1, score1_reached, id FROM players WHERE score1 > 0 ORDER BY score1 DESC, score1_reached, id
        """;

    public const string WEEK_KEYS = """
        SELECT score, reached, player_id FROM weekly_scores WHERE week = $week AND score > 0 ORDER BY score DESC, reached, player_id
        """;

    public const string ALL_TIME_BOARD = """
        SELECT name, id, score1, premium, country FROM players WHERE score1 > 0
        ORDER BY score1 DESC, score1_reached, id LIMIT $limit
        """;

    public const string INSERT_PLAYER = """
        INSERT INTO players (id, name, country, created) VALUES ($id, $name, $country, $now) ON CONFLICT (id) DO NOTHING
        """;

    /// <summary>Keeps each score slot at its best; the all-time reach time moves only when the best score rises.</summary>
    public const string UPDATE_PLAYER = """
        UPDATE players SET
            name = coalesce($name, name),
            country = coalesce($country, country),
            premium = $premium,
            score1_reached = CASE WHEN $score1 > score1 THEN $now ELSE score1_reached END,
            score1 = max(score1, $score1),
            score2 = max(score2, $score2),
            score3 = max(score3, $score3),
            score4 = max(score4, $score4)
        WHERE id = $id
        RETURNING score1, score1_reached
        """;

    public const string UPSERT_WEEK_SCORE = """
        INSERT INTO weekly_scores (week, player_id, score, reached) VALUES ($week, $id, $score, $now)
        ON CONFLICT (week, player_id) DO UPDATE SET score = excluded.score, reached = excluded.reached
        WHERE excluded.score > weekly_scores.score
        RETURNING score, reached
        """;

    public const string LAST_WEEKLY = "SELECT week, score FROM last_weekly WHERE player_id = $id";

    /// <summary>Within one week the client's weekly score only rises, so the week's highest is the one its last request carried.</summary>
    public const string UPSERT_LAST_WEEKLY = """
        INSERT INTO last_weekly (player_id, week, score) VALUES ($id, $week, $score)
        ON CONFLICT (player_id) DO UPDATE SET
            score = CASE WHEN excluded.week > last_weekly.week THEN excluded.score
                         WHEN excluded.week = last_weekly.week THEN max(last_weekly.score, excluded.score)
                         ELSE last_weekly.score END,
            week = max(last_weekly.week, excluded.week)
        """;
}
