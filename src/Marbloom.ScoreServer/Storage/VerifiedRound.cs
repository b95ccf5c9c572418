using Marbloom.ScoreServer.Rounds;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Storage;

/// <summary>
/// A round the server replayed, to be entered: the identity, its ticket, the score the replay gave, the week the round
/// arrived in (its score is ranked in that week only when it is the ticket's), when it arrived, when the ticket's week
/// ends, and the row made for an identity that has none yet.
/// </summary>
internal sealed record VerifiedRound(string Id, RoundTicket Ticket, int Score, TournamentWeek Week, DateTimeOffset At, DateTimeOffset TicketWeekEnd, NewPlayer Profile);
