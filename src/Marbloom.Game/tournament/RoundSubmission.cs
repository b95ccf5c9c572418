using System.Diagnostics.CodeAnalysis;
using Marbloom.Rules;

namespace Marbloom.Game.Tournament;

/// <summary>A finished round to send: who played it, its ticket, and the chains it popped.</summary>
public sealed record RoundSubmission
{
    private RoundSubmission(string id, string ticket, string moves)
    {
        Id = id;
        Ticket = ticket;
        Moves = moves;
    }

    public string Id { get; }

    public string Ticket { get; }

    public string Moves { get; }

    /// <summary>A submission from its parts, or false with what is wrong with them.</summary>
    public static bool TryCreate(string id, string ticket, string moves, [NotNullWhen(true)] out RoundSubmission? created, out string failure)
    {
        created = null;
        failure = !ServerText.IsValidId(id) ? $"id: expected 1 to {ServerText.MAX_ID_LENGTH} ASCII letters and digits"
            : !RoundTicket.IsTicketText(ticket) ? $"ticket: expected 1 to {BoardText.MAX_TICKET_LENGTH} of A-Z a-z 0-9 _ . -"
            : !IsMovesText(moves) ? $"moves: expected 1 to {RoundMoves.MAX_LENGTH} of 0-9 a-z -"
            : "";
        if (failure.Length > 0)
            return false;
        created = new RoundSubmission(id, ticket, moves);
        return true;
    }

    private static bool IsMovesText(string moves) =>
        moves.Length is > 0 and <= RoundMoves.MAX_LENGTH && moves.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c) || c == '-');
}
