using System.Globalization;

namespace Marbloom.Rules;

/// <summary>
/// Knows a round's score rather than trusting it: the moves must replay from the seed (<see cref="RoundReplay"/>) and
/// use every move of the rules. Pure and without shared state, so it may run on any number of threads at once.
/// </summary>
public static class RoundVerifier
{
    public static RoundVerdict Verify(RoundRules rules, int seed, string moves)
    {
        if (!RoundReplay.TryReplay(rules, seed, moves, out var round, out var failure))
            return RoundVerdict.Refused(failure);
        if (!round.IsOver)
            return RoundVerdict.Refused(string.Create(CultureInfo.InvariantCulture, $"the round is not complete: {round.MovesLeft} of {rules.Moves} moves left"));
        return RoundVerdict.Verified(round.Score, rules.Moves - round.MovesLeft);
    }
}
