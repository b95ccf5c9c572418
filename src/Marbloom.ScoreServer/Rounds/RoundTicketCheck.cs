namespace Marbloom.ScoreServer.Rounds;

/// <summary>What reading a ticket's text against its sender found.</summary>
internal enum RoundTicketCheck
{
    Issued,
    /// <summary>Not a ticket's text, or one whose tag this server's key did not make.</summary>
    Forged,
    /// <summary>Issued by this server, to another identity.</summary>
    OtherPlayer,
}
