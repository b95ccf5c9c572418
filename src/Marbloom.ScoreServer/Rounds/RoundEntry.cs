using Marbloom.Rules;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// The one way a round enters the boards, for the players' submissions and the demo rivals alike: the ticket must be
/// this server's, the sender's, of a week not over and of the rules this server holds; the moves must replay from the
/// ticket's seed into a complete round; then the store enters the replayed score, once per ticket.
/// </summary>
internal sealed class RoundEntry(IScoreStore store, RoundTickets tickets, RoundRules rules, TournamentCalendar calendar)
{
    /// <param name="id">An identity the store recognised.</param>
    /// <param name="at">When the round arrived: it decides whether the ticket's week is over, and the reach times.</param>
    /// <param name="profile">The row of an identity that has none yet.</param>
    public async Task<RoundResult> EnterAsync(string id, string ticketText, string moves, DateTimeOffset at, NewPlayer profile, CancellationToken ct)
    {
        switch (tickets.Read(ticketText, id, out var ticket))
        {
            case RoundTicketCheck.Forged:
                return RoundResult.Refused(RoundRefusal.Forged);
            case RoundTicketCheck.OtherPlayer:
                return RoundResult.Refused(RoundRefusal.OtherPlayer);
        }

        var week = calendar.WeekAt(at);
        if (ticket.Week < week.Number)
            return RoundResult.Refused(RoundRefusal.Expired);
        if (ticket.Rules != rules.Digest)
            return RoundResult.Refused(RoundRefusal.OtherRules);
        var verdict = RoundVerifier.Verify(rules, ticket.Seed, moves);
        if (!verdict.IsVerified)
            return RoundResult.Refused(RoundRefusal.Illegal(verdict.Refusal));
        var round = new VerifiedRound(id, ticket, verdict.Score, week, at, calendar.Week(ticket.Week).End, profile);
        return await store.EnterRoundAsync(round, ct) == RoundStored.Entered
            ? RoundResult.Entered(verdict.Score, ticket.Week)
            : RoundResult.Refused(RoundRefusal.Used);
    }
}
