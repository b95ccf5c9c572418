using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>What one committed submission did to a player's places: the board keys before and after, null when off the board.</summary>
internal readonly record struct StandingChange(string Id, RankKey? AllTimeBefore, RankKey? AllTimeAfter, RankKey? WeekBefore, RankKey? WeekAfter);
