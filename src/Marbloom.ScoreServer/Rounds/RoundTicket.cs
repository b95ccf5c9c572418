namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// A round ticket as read from its text: the week and rules it was issued for and the seed its round is dealt from.
/// <see cref="Mac"/> names it uniquely, so a used ticket is kept under it.
/// </summary>
internal readonly record struct RoundTicket(int Week, int Seed, string Rules, string Mac);
