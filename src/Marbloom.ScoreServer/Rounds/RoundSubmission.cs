namespace Marbloom.ScoreServer.Rounds;

/// <summary>A round as sent: the identity, the ticket it was played on and the chains it popped, each as received.</summary>
internal sealed record RoundSubmission(string Id, string Ticket, string Moves);
