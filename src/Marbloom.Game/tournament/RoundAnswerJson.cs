using System.Text.Json;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Tournament;

/// <summary>
/// Reads the score server's answers about rounds: a ticket from NewRound, a score or a refusal from SubmitRound. Any
/// answer is outside input: a wrong type, a missing field or a value out of its form refuses it with a
/// <see cref="FormatException"/> naming the field, and the refusal reason is cut and made printable before it is kept.
/// </summary>
internal static class RoundAnswerJson
{
    /// <summary>Longest refusal reason kept and shown, in UTF-16 units: with its caption, three lines of the game-over panel.</summary>
    public const int MAX_REASON_LENGTH = 100;

    /// <summary>A NewRound answer as a ticket for <paramref name="id"/>.</summary>
    public static RoundTicket ReadTicket(string json, string id) =>
        StrictJsonReader.Read(json, "The round ticket", Error, (ref StrictJsonReader reader) =>
        {
            string ticket = "", rules = "", expires = "";
            int? seed = null, week = null;
            while (reader.NextProperty(out var key))
            {
                switch (key)
                {
                    case "ticket": reader.ReadString(key, ref ticket, BoardText.MAX_TICKET_LENGTH); break;
                    case "rules": reader.ReadString(key, ref rules, RoundTicket.MAX_RULES_LENGTH); break;
                    case "expires": reader.ReadString(key, ref expires, ServerText.MAX_WEEK_END_LENGTH); break;
                    case "seed": seed = ReadNumber(ref reader, key, int.MinValue); break;
                    case "week": week = ReadNumber(ref reader, key, 0); break;
                    default: reader.Skip(); break;
                }
            }

            if (seed is null || week is null)
                throw Error(seed is null ? "seed: missing." : "week: missing.", null);
            return RoundTicket.TryCreate(id, ticket, seed.Value, week.Value, rules, expires, out var created, out var failure)
                ? created
                : throw Error(failure + ".", null);
        });

    /// <summary>The score of a SubmitRound answer that counted the round.</summary>
    public static int ReadScore(string json) =>
        StrictJsonReader.Read(json, "The round's score", Error, (ref StrictJsonReader reader) =>
        {
            int? score = null;
            while (reader.NextProperty(out var key))
            {
                if (key == "score")
                    score = ReadNumber(ref reader, key, 0);
                else
                    reader.Skip();
            }

            return score ?? throw Error("score: missing.", null);
        });

    /// <summary>
    /// The reason of a refusal <c>{"error":"…","code":"…"}</c>, or null when the answer gives none. The code is kept
    /// only when it is one of <see cref="RoundRefusalCodes"/>, so a hostile one can never pick a text of the game.
    /// </summary>
    public static ServerRefusal? ReadRefusal(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return null;
        try
        {
            var refusal = StrictJsonReader.Read(json, "The refusal", Error, (ref StrictJsonReader reader) =>
            {
                string error = "", code = "";
                while (reader.NextProperty(out var key))
                {
                    switch (key)
                    {
                        case "error": reader.ReadString(key, ref error); break;
                        case "code": reader.ReadString(key, ref code); break;
                        default: reader.Skip(); break;
                    }
                }

                return new ServerRefusal(error, RoundRefusalCodes.IsKnown(code) ? code : "");
            });
            return refusal.Reason.Length == 0 ? null : refusal with { Reason = Printable(ServerText.CutUnits(refusal.Reason, MAX_REASON_LENGTH)) };
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static int ReadNumber(ref StrictJsonReader reader, string key, int minimum)
    {
        if (reader.IsNull)
            throw Error($"{key}: missing.", null);
        var number = 0;
        reader.ReadInt(key, ref number, minimum);
        return number;
    }

    /// <summary>Control characters (a line break, say) would lay the panel's line out as the server chose.</summary>
    private static string Printable(string text) =>
        text.Any(char.IsControl) ? string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c)) : text;

    private static FormatException Error(string message, JsonException? cause) =>
        cause is null ? new(message) : new(message, cause);
}
