namespace Marbloom.Rules;

/// <summary>
/// What the board needs of a round to play it by the touch: the board, the chain being dragged, the figures and the
/// release. A tournament <see cref="Round"/> and a <see cref="LevelRound"/> both are one.
/// </summary>
public interface IPlayedRound
{
    BoardGrid Grid { get; }

    Chain Chain { get; }

    int Score { get; }

    int MovesLeft { get; }

    bool IsOver { get; }

    /// <summary>What releasing the chain as it stands would score; 0 when it would not pop.</summary>
    int ChainScore { get; }

    ReleaseResult Release();
}
