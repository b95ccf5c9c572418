namespace Marbloom.ScoreServer.Http;

/// <summary>A round replayed and entered: the score the server counted and the week it counts in, e.g. {"score":1840,"week":219}.</summary>
internal sealed record RoundAnswer(int Score, int Week);
