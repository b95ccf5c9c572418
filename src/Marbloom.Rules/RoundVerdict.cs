namespace Marbloom.Rules;

/// <summary>
/// What <see cref="RoundVerifier"/> made of a round: verified with its score and the moves it played, or refused with the
/// reason (then the score and moves are 0).
/// </summary>
public readonly record struct RoundVerdict(bool IsVerified, int Score, int Moves, string Refusal)
{
    public static RoundVerdict Verified(int score, int moves) => new(true, score, moves, "");

    public static RoundVerdict Refused(string refusal) => new(false, 0, 0, refusal);
}
