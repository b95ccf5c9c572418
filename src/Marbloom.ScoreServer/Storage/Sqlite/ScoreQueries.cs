namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// The SQL of the answers and the writes. Ranks and the boards' top rows are kept in memory (<see cref="Standings"/>);
/// the database gives the rows by key, and the board keys at start and when the week turns.
/// </summary>
internal static class ScoreQueries
{
    /// <summary>A player's row with its score of the week, in one statement.</summary>
    public const string PLAYER = """
        SELECT p.name, p.country, p.premium, p.score1, p.score1_reached, p.score2, p.score3, p.score4, w.score, w.reached
        FROM players AS p LEFT JOIN weekly_scores AS w ON w.week = $week AND w.player_id = p.id
        WHERE p.id = $id
        """;

    public const string PLAYER_EXISTS = "SELECT 1 FROM players WHERE id = $id";

    /// <summary>What a row on a board shows besides its score.</summary>
    public const string BOARD_ROW = "SELECT name, premium, country FROM players WHERE id = $id";

    /// <summary>What the rows of the players just above and below show besides their scores; a null id matches none.</summary>
    public const string ROWS_OF = "SELECT id, name, premium, country FROM players WHERE id IN ($above, $below)";

    /// <summary>The all-time board's keys in the table's order; they are sorted in memory.</summary>
    public const string ALL_TIME_KEYS = "SELECT score1, score1_reached, id FROM players WHERE score1 > 0";

    /// <summary>One week's board keys, read along the week's range of its key; they are sorted in memory.</summary>
    public const string WEEK_KEYS = "SELECT score, reached, player_id FROM weekly_scores WHERE week = $week AND score > 0";

    /// <summary>The first rows of a week no longer written, sorted once when the week turns or the server starts.</summary>
    public const string WEEK_TOP_KEYS = """
        SELECT score, reached, player_id FROM weekly_scores WHERE week = $week AND score > 0
        ORDER BY score DESC, reached, player_id LIMIT $limit
        """;

    /// <summary>
    /// What a submission is weighed against, in one statement: the player's all-time key (null columns for a new
    /// player), its key of the week, its last accepted weekly score and its verified bests.
    /// </summary>
    public const string SUBMITTER = """
        SELECT p.score1, p.score1_reached, w.score, w.reached, l.week, l.score, v.best, v.week, v.week_best
        FROM (SELECT $id AS id) AS k
        LEFT JOIN players AS p ON p.id = k.id
        LEFT JOIN weekly_scores AS w ON w.week = $week AND w.player_id = k.id
        LEFT JOIN last_weekly AS l ON l.player_id = k.id
        LEFT JOIN verified_bests AS v ON v.player_id = k.id
        """;

    /// <summary>Marks a ticket used; it changes no row when the ticket was used before.</summary>
    public const string USE_TICKET = """
        INSERT INTO used_tickets (week, ticket, player_id, used) VALUES ($week, $ticket, $id, $now)
        ON CONFLICT (week, ticket) DO NOTHING
        """;

    /// <summary>Tickets of the weeks before $week can no longer be sent: they are refused as expired before any lookup.</summary>
    public const string FORGET_TICKETS = "DELETE FROM used_tickets WHERE week < $week";

    /// <summary>Raises the verified bests: of all time, and of the ticket's week when it is the latest week the player played in.</summary>
    public const string RAISE_VERIFIED = """
        INSERT INTO verified_bests (player_id, best, week, week_best) VALUES ($id, $score, $week, $score)
        ON CONFLICT (player_id) DO UPDATE SET
            best = max(best, excluded.best),
            week_best = CASE WHEN excluded.week > week THEN excluded.week_best
                             WHEN excluded.week = week THEN max(week_best, excluded.week_best)
                             ELSE week_best END,
            week = max(week, excluded.week)
        """;

    /// <summary>
    /// Creates the player of a first round with the given row, else raises its best (score1) and moves its reach time
    /// only when the best rises; the name, country and premium mark of an existing row stay.
    /// </summary>
    public const string UPSERT_ROUND_PLAYER = """
        INSERT INTO players (id, name, country, premium, score1, score1_reached, created)
        VALUES ($id, $name, $country, $premium, $score, $now, $now)
        ON CONFLICT (id) DO UPDATE SET
            score1_reached = CASE WHEN $score > score1 THEN $now ELSE score1_reached END,
            score1 = max(score1, $score)
        RETURNING score1, score1_reached
        """;

    /// <summary>
    /// Creates the player at its first submission, else keeps each score slot at its best; the all-time reach time
    /// moves only when the best score rises. $insertName is the name of a new row only.
    /// </summary>
    public const string UPSERT_PLAYER = """
        INSERT INTO players (id, name, country, premium, score1, score1_reached, score2, score3, score4, created)
        VALUES ($id, $insertName, $country, $premium, max($score1, 0), CASE WHEN $score1 > 0 THEN $now ELSE 0 END,
                max($score2, 0), max($score3, 0), max($score4, 0), $now)
        ON CONFLICT (id) DO UPDATE SET
            name = coalesce($name, name),
            country = coalesce($updateCountry, country),
            premium = $premium,
            score1_reached = CASE WHEN $score1 > score1 THEN $now ELSE score1_reached END,
            score1 = max(score1, $score1),
            score2 = max(score2, $score2),
            score3 = max(score3, $score3),
            score4 = max(score4, $score4)
        RETURNING score1, score1_reached
        """;

    public const string UPSERT_WEEK_SCORE = """
        INSERT INTO weekly_scores (week, player_id, score, reached) VALUES ($week, $id, $score, $now)
        ON CONFLICT (week, player_id) DO UPDATE SET score = excluded.score, reached = excluded.reached
        WHERE excluded.score > weekly_scores.score
        RETURNING score, reached
        """;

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
