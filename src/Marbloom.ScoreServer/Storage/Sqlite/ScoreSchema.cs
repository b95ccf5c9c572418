namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// The tables, keyed by player (and week) only. The boards' order (score descending, the moment the score was first
/// reached, then the id for exact ties) lives in memory (<see cref="Standings"/>), built from a plain read at start, so
/// no write pays to keep an index on scores; files from before, which had such indexes, lose them when opened.
/// Times are Unix milliseconds of the server's clock. <c>last_weekly</c> holds the weekly score of each player's last
/// accepted submission and its week, so an old signed request replayed in a later week cannot carry its score over.
/// <c>used_tickets</c> keeps each round ticket once used, by its week, so the weeks no ticket of can arrive any more
/// are dropped as a range; <c>verified_bests</c> the best replayed round of each player, of all time and of its
/// latest week.
/// </summary>
internal static class ScoreSchema
{
    public const string CREATE = """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT NOT NULL PRIMARY KEY,
            name TEXT NOT NULL,
            country TEXT NOT NULL,
            premium INTEGER NOT NULL DEFAULT 0,
            score1 INTEGER NOT NULL DEFAULT 0,
            score1_reached INTEGER NOT NULL DEFAULT 0,
            score2 INTEGER NOT NULL DEFAULT 0,
            score3 INTEGER NOT NULL DEFAULT 0,
            score4 INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL
        ) WITHOUT ROWID;
        DROP INDEX IF EXISTS players_by_all_time_rank;
        CREATE TABLE IF NOT EXISTS weekly_scores (
            week INTEGER NOT NULL,
            player_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            reached INTEGER NOT NULL,
            PRIMARY KEY (week, player_id)
        ) WITHOUT ROWID;
        DROP INDEX IF EXISTS weekly_scores_by_rank;
        CREATE TABLE IF NOT EXISTS last_weekly (
            player_id TEXT NOT NULL PRIMARY KEY,
            week INTEGER NOT NULL,
            score INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS used_tickets (
            week INTEGER NOT NULL,
            ticket TEXT NOT NULL,
            player_id TEXT NOT NULL,
            used INTEGER NOT NULL,
            PRIMARY KEY (week, ticket)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS verified_bests (
            player_id TEXT NOT NULL PRIMARY KEY,
            best INTEGER NOT NULL,
            week INTEGER NOT NULL,
            week_best INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS server_keys (
            name TEXT NOT NULL PRIMARY KEY,
            value BLOB NOT NULL
        ) WITHOUT ROWID;
        """;
}
