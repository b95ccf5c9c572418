namespace Marbloom.ScoreServer.Tests;

/// <summary>A player's scores as the store holds them: its best (score1), its ranked score of a week, and its verified bests of all time and of that week.</summary>
internal readonly record struct StoredScores(int Best, int Week, int VerifiedBest, int VerifiedWeek);
