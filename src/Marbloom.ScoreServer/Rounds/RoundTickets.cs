using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// Round tickets: "r1.WEEK.SEED.RULES.HOLDER.MAC", where HOLDER is a keyed hash of the identity it was issued to and
/// MAC an HMAC-SHA256 of the rest under the server's round key. A ticket needs no row until it is used: the key alone
/// tells whether this server issued it, and to whom. The identity itself is not in the text, so a ticket shown
/// anywhere gives nobody the credential of its holder.
/// </summary>
internal sealed class RoundTickets(byte[] key)
{
    /// <summary>The longest ticket text read; the ones issued are about 70 characters.</summary>
    public const int MAX_LENGTH = 256;

    private const string VERSION = "r1";
    private const int HOLDER_BYTES = 9;
    private const int MAC_BYTES = 16;
    private const int MAX_RULES_LENGTH = 32;

    private static readonly byte[] HOLDER_PURPOSE = "holder:"u8.ToArray();
    private static readonly byte[] TICKET_PURPOSE = "ticket:"u8.ToArray();

    public string Issue(string id, int week, int seed, string rules)
    {
        var signed = string.Create(CultureInfo.InvariantCulture, $"{VERSION}.{week}.{seed}.{rules}.{Holder(id)}");
        return signed + "." + Mac(signed);
    }

    /// <summary>Reads <paramref name="text"/> as a ticket sent by <paramref name="id"/>; <paramref name="ticket"/> is set when it is <see cref="RoundTicketCheck.Issued"/>.</summary>
    public RoundTicketCheck Read(string text, string id, out RoundTicket ticket)
    {
        ticket = default;
        if (text.Length > MAX_LENGTH || !text.All(IsTicketCharacter))
            return RoundTicketCheck.Forged;
        var parts = text.Split('.');
        if (parts is not [VERSION, var week, var seed, var rules, var holder, var mac] || !IsNumber(week, out var weekNumber)
            || !IsNumber(seed, out var seedNumber) || rules.Length is 0 or > MAX_RULES_LENGTH)
            return RoundTicketCheck.Forged;
        var expected = Encoding.ASCII.GetBytes(Mac(text[..(text.Length - mac.Length - 1)]));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(mac)))
            return RoundTicketCheck.Forged;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Holder(id)), Encoding.ASCII.GetBytes(holder)))
            return RoundTicketCheck.OtherPlayer;
        ticket = new RoundTicket(weekNumber, seedNumber, rules, mac);
        return RoundTicketCheck.Issued;
    }

    /// <summary>Letters, digits, '_', '.' and '-': the characters a ticket may hold wherever it is kept.</summary>
    public static bool IsTicketCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-';

    /// <summary>Plain decimal only, so no ticket has two spellings.</summary>
    private static bool IsNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && text == value.ToString(CultureInfo.InvariantCulture);

    private string Holder(string id) => Keyed(HOLDER_PURPOSE, id, HOLDER_BYTES);

    private string Mac(string signed) => Keyed(TICKET_PURPOSE, signed, MAC_BYTES);

    private string Keyed(byte[] purpose, string value, int bytes)
    {
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(key, [.. purpose, .. Encoding.UTF8.GetBytes(value)], hash);
        return Base64Url.EncodeToString(hash[..bytes]);
    }
}
