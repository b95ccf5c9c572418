/*
 * Pairs a kind of refused round with the HTTP status and sentence that answer it, so
 * RoundSubmissionReader and RoundEntry only pick a refusal and return it. Refusals with a fixed
 * reason are shared immutable instances; those whose reason depends on the input are built per
 * call. Code throws for a kind it has no arm for, so a new kind needs one there too.
 */
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>A round refused: its kind, the status it is answered with and the reason the answer gives.</summary>
internal sealed record RoundRefusal(RoundRefusalKind Kind, int Status, string Reason)
{
    /// <summary>The kind as the answer's "code" names it; the words are part of the wire format and never change.</summary>
    public string Code => Kind switch
    {
        RoundRefusalKind.BadBody => "bad-body",
        RoundRefusalKind.TooLarge => "too-large",
        RoundRefusalKind.UnknownPlayer => "unknown-player",
        RoundRefusalKind.Forged => "not-issued",
        RoundRefusalKind.OtherPlayer => "other-player",
        RoundRefusalKind.Expired => "expired",
        RoundRefusalKind.OtherRules => "other-rules",
        RoundRefusalKind.Illegal => "illegal",
        RoundRefusalKind.Used => "used",
        _ => throw new InvalidOperationException($"No code for the refusal kind {Kind}."),
    };

    /// <summary>
    /// The number is written out, so it must change together with
    /// RoundSubmissionReader.MAX_BODY_BYTES.
    /// </summary>
    public const string TOO_LARGE = "The body is larger than 8192 bytes.";
    public const string NOT_ISSUED = "The ticket was not issued by this server.";
    public const string OTHER_PLAYER = "The ticket was issued to another player.";
    public const string EXPIRED = "The ticket's week is over.";
    public const string OTHER_RULES = "The ticket is for other rules.";
    public const string USED = "The ticket was used already.";

    /// <summary>
    /// The reason reaches the sender, for example "Missing moves." when that field is absent.
    /// </summary>
    public static RoundRefusal BadBody(string reason) => new(RoundRefusalKind.BadBody, StatusCodes.Status400BadRequest, reason);

    public static RoundRefusal TooLarge { get; } = new(RoundRefusalKind.TooLarge, StatusCodes.Status413PayloadTooLarge, TOO_LARGE);

    public static RoundRefusal UnknownPlayer { get; } = new(RoundRefusalKind.UnknownPlayer, StatusCodes.Status403Forbidden, Http.RoundService.UNKNOWN_PLAYER);

    /// <summary>
    /// Also covers text that does not parse as a ticket, such as one over RoundTickets.MAX_LENGTH.
    /// </summary>
    public static RoundRefusal Forged { get; } = new(RoundRefusalKind.Forged, StatusCodes.Status403Forbidden, NOT_ISSUED);

    /// <summary>
    /// Given only once the ticket's MAC has matched, so the ticket itself is genuine.
    /// </summary>
    public static RoundRefusal OtherPlayer { get; } = new(RoundRefusalKind.OtherPlayer, StatusCodes.Status403Forbidden, OTHER_PLAYER);

    /// <summary>
    /// Judged by arrival: a week 12 ticket arriving in week 13 is refused, whenever it was played.
    /// </summary>
    public static RoundRefusal Expired { get; } = new(RoundRefusalKind.Expired, StatusCodes.Status403Forbidden, EXPIRED);

    public static RoundRefusal OtherRules { get; } = new(RoundRefusalKind.OtherRules, StatusCodes.Status403Forbidden, OTHER_RULES);

    /// <summary>The verifier's reason, verbatim.</summary>
    public static RoundRefusal Illegal(string reason) => new(RoundRefusalKind.Illegal, StatusCodes.Status403Forbidden, reason);

    /// <summary>
    /// Comes last, from the store, after the moves have replayed; an illegal round therefore never
    /// gets this answer.
    /// </summary>
    public static RoundRefusal Used { get; } = new(RoundRefusalKind.Used, StatusCodes.Status409Conflict, USED);
}
