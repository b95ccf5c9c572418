namespace Marbloom.Game.Tournament;

/// <summary>
/// What the score server said of a round it was sent: counted, or refused with its reason and, when the server names
/// one the game knows, the kind of refusal (<see cref="RoundRefusalCodes"/>; empty otherwise).
/// </summary>
public readonly record struct SubmissionAnswer(string Ticket, bool Counted, string Refusal, string RefusalCode);

/// <summary>Raised once the server has counted or refused a round sent from the queue.</summary>
public delegate void RoundSubmissionAnswered(SubmissionAnswer answer);
