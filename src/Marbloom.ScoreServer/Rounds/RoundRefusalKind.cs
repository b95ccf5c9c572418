namespace Marbloom.ScoreServer.Rounds;

/// <summary>Why a round was refused, as the refusal log counts them: each kind is logged at most once a minute.</summary>
internal enum RoundRefusalKind
{
    BadBody,
    TooLarge,
    UnknownPlayer,
    Forged,
    OtherPlayer,
    Expired,
    OtherRules,
    Illegal,
    Used,
}
