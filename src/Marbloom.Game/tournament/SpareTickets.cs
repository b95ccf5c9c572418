using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The round tickets kept in the settings for rounds to come, so that a round starts at once and one played offline still
/// counts within its week. A ticket is taken out before its round is saved: a crash in between loses a ticket, never
/// plays one twice.
/// </summary>
public static class SpareTickets
{
    public const int MAX_COUNT = 3;

    private const string WHAT = "round ticket";

    /// <summary>The tickets kept, each well formed; damaged lines are dropped from the setting with a log line.</summary>
    public static IReadOnlyList<RoundTicket> Load()
    {
        var tickets = SettingEntries.Read<RoundTicket>(Settings.SpareTickets(), WHAT, MAX_COUNT, 6, ReadEntry, out var dropped);
        if (dropped)
            Store(tickets);
        return tickets;
    }

    /// <summary>How many of the kept tickets a round of <paramref name="rulesDigest"/> by <paramref name="id"/> could take now.</summary>
    public static int UsableCount(DateTimeOffset now, string rulesDigest, string id) => Usable(Load(), now, rulesDigest, id).Count;

    /// <summary>
    /// Takes a usable ticket out of the settings, or null when none is left; tickets that can no longer be used (their
    /// week over, other rules, another identity's) go too.
    /// </summary>
    public static RoundTicket? Take(DateTimeOffset now, string rulesDigest, string id)
    {
        var tickets = Load();
        var usable = Usable(tickets, now, rulesDigest, id);
        var taken = usable.Count > 0 ? usable[0] : null;
        if (taken is not null || usable.Count != tickets.Count)
            Store(usable.Skip(taken is null ? 0 : 1));
        return taken;
    }

    /// <summary>
    /// Keeps <paramref name="ticket"/> for a later round beside the usable tickets kept; false, with nothing changed, when
    /// it is not usable itself, is held already, or as many as are kept are there.
    /// </summary>
    public static bool Add(RoundTicket ticket, DateTimeOffset now, string rulesDigest)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var tickets = Load();
        var usable = Usable(tickets, now, rulesDigest, ticket.Id);
        if (!ticket.IsUsable(now, rulesDigest, ticket.Id) || usable.Count >= MAX_COUNT || usable.Exists(kept => kept.Ticket == ticket.Ticket))
            return false;
        Store(usable.Append(ticket));
        return true;
    }

    private static List<RoundTicket> Usable(IEnumerable<RoundTicket> tickets, DateTimeOffset now, string rulesDigest, string id) =>
        tickets.Where(ticket => ticket.IsUsable(now, rulesDigest, id)).ToList();

    private static void Store(IEnumerable<RoundTicket> tickets) => Settings.SetSpareTickets(SettingEntries.Write(tickets, Line));

    private static string Line(RoundTicket ticket) => string.Join(' ', ticket.Id, ticket.Ticket,
        ticket.Seed.ToString(CultureInfo.InvariantCulture), ticket.Week.ToString(CultureInfo.InvariantCulture), ticket.Rules, ticket.ExpiresText);

    private static bool ReadEntry(string[] fields, [NotNullWhen(true)] out RoundTicket? ticket, out string failure)
    {
        ticket = null;
        if (!int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            failure = "seed: expected a 32-bit integer";
        else if (!int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var week))
            failure = "week: expected a week number";
        else
            return RoundTicket.TryCreate(fields[0], fields[1], seed, week, fields[4], fields[5], out ticket, out failure);
        return false;
    }
}
