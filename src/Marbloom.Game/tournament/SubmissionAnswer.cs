namespace Marbloom.Game.Tournament;

/// <summary>What the score server said of a round it was sent: counted, or refused with its reason.</summary>
public readonly record struct SubmissionAnswer(string Ticket, bool Counted, string Refusal);

/// <summary>Raised once the server has counted or refused a round sent from the queue.</summary>
public delegate void RoundSubmissionAnswered(SubmissionAnswer answer);
