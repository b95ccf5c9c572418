namespace Marbloom.ScoreServer.Rounds;

/// <summary>A round entered with the score the replay gave and the ticket's week, or refused.</summary>
internal readonly record struct RoundResult(RoundRefusal? Refusal, int Score, int Week)
{
    public static RoundResult Entered(int score, int week) => new(null, score, week);

    public static RoundResult Refused(RoundRefusal refusal) => new(refusal, 0, 0);
}
