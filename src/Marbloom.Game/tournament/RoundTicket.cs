using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Marbloom.Rules;

namespace Marbloom.Game.Tournament;

/// <summary>
/// A round the score server has handed out to the player <see cref="Id"/>: the seed to deal it from, under a ticket only
/// the server can make, for its week and its rules. Every one is made through <see cref="TryCreate"/>, so whatever the
/// server or a settings file said, a ticket held is well formed.
/// </summary>
public sealed record RoundTicket
{
    /// <summary>Rules digests are a dozen hex digits; this leaves room for longer ones and no more.</summary>
    public const int MAX_RULES_LENGTH = 64;

    private RoundTicket(string id, string ticket, int seed, int week, string rules, DateTimeOffset expires)
    {
        Id = id;
        Ticket = ticket;
        Seed = seed;
        Week = week;
        Rules = rules;
        Expires = expires;
    }

    public string Id { get; }

    public string Ticket { get; }

    public int Seed { get; }

    public int Week { get; }

    /// <summary>The digest of the rules the round is to be played by.</summary>
    public string Rules { get; }

    /// <summary>The end of the ticket's week: after it the server no longer counts the round.</summary>
    public DateTimeOffset Expires { get; }

    /// <summary>How the ticket's week end is written, the same form as a player record's week end.</summary>
    public string ExpiresText => Expires.ToString(Player.WEEK_END_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>True while the ticket's week is not over, for rounds of <paramref name="rulesDigest"/> by <paramref name="id"/>.</summary>
    public bool IsUsable(DateTimeOffset now, string rulesDigest, string id) => now < Expires && Rules == rulesDigest && Id == id;

    /// <summary>A ticket from its parts, or false with what is wrong with them.</summary>
    public static bool TryCreate(string id, string ticket, int seed, int week, string rules, string expires,
        [NotNullWhen(true)] out RoundTicket? created, out string failure)
    {
        created = null;
        var end = default(DateTimeOffset);
        failure = !ServerText.IsValidId(id) ? $"id: expected 1 to {ServerText.MAX_ID_LENGTH} ASCII letters and digits"
            : !IsTicketText(ticket) ? $"ticket: expected 1 to {BoardText.MAX_TICKET_LENGTH} of A-Z a-z 0-9 _ . -"
            : week < 0 ? $"week: expected a week number, got {week}"
            : !IsRulesDigest(rules) ? $"rules: expected 1 to {MAX_RULES_LENGTH} ASCII letters and digits"
            : !DateTimeOffset.TryParseExact(expires, Player.WEEK_END_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out end)
                ? $"expires: expected the form {Player.WEEK_END_FORMAT}"
            : "";
        if (failure.Length > 0)
            return false;
        created = new RoundTicket(id, ticket, seed, week, rules, end);
        return true;
    }

    /// <summary>True for a ticket's text: what a save and a form carry without escaping, and not empty.</summary>
    public static bool IsTicketText(string text) => !string.IsNullOrEmpty(text) && BoardText.IsTicket(text);

    private static bool IsRulesDigest(string rules) =>
        rules.Length is > 0 and <= MAX_RULES_LENGTH && rules.All(char.IsAsciiLetterOrDigit);
}
