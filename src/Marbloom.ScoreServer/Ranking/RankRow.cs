namespace Marbloom.ScoreServer.Ranking;

/// <summary>One leaderboard row; <see cref="Rank"/> counts from 1.</summary>
public sealed record RankRow(string Name, string Id, int Score, bool Premium, string Country, int Rank);
