namespace Marbloom.ScoreServer.Storage;

/// <summary>What entering a verified round did.</summary>
internal enum RoundStored
{
    Entered,
    /// <summary>The ticket was used already; nothing was written.</summary>
    TicketUsed,
}
