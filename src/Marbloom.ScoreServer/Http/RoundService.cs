/*
 * Serves the two ends of a round and turns each refusal into a JSON answer. NewRound needs a
 * recognised identity and a free permit before it draws a seed and binds it with the week and
 * rules digest into a ticket. SubmitRoundAsync takes that ticket back with the moves and lets the
 * round entry decide, so the score it answers comes from the entry's result.
 */
using System.Threading.RateLimiting;
using Marbloom.Rules;
using Marbloom.ScoreServer.Countries;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Rounds;
using Marbloom.ScoreServer.Storage;
using Marbloom.ScoreServer.Tournament;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// The round requests: a ticket for a new round (its seed, week and rules, signed for the identity that asked), and
/// the submission of a round played on one, which the server replays and enters only as replayed. Refused rounds
/// are logged once a minute for each kind of refusal.
/// </summary>
internal sealed class RoundService(
    IScoreStore store,
    PlayerIdentity identities,
    RoundTickets tickets,
    RoundEntry entry,
    RoundSeeds seeds,
    RoundRules rules,
    TournamentCalendar calendar,
    CountryCode countries,
    PartitionedRateLimiter<RoundAsker> rounds,
    ScoreServerOptions options)
{
    public const string UNKNOWN_PLAYER = "Unknown player.";

    private const string TOO_MANY_ROUNDS = "Too many new rounds, try again later.";

    private readonly RoundRefusalLog _refusals = new(options.Clock, options.Log ?? (_ => { }));

    public IResult NewRound(HttpContext context, [FromQuery] string? game, [FromQuery] string? id)
    {
        try
        {
            QueryValues.Game(game);
            QueryValues.Required(id, "id");
        }
        catch (BadQueryException refused)
        {
            return JsonAnswer.Refusal(StatusCodes.Status400BadRequest, refused.Message);
        }

        if (store.Recognise(id!) is not { } known)
            return JsonAnswer.Refusal(StatusCodes.Status403Forbidden, UNKNOWN_PLAYER);
        // Recognition comes first, so an unknown id uses up no permit; the address and the
        // identity must both have room.
        using var lease = rounds.AttemptAcquire(new RoundAsker(ClientAddress.LimitKey(context), known));
        if (!lease.IsAcquired)
            return RateLimits.Refuse(lease, TOO_MANY_ROUNDS);
        var week = calendar.WeekAt(options.Clock.GetUtcNow());
        var seed = seeds.Next();
        // The ticket is issued from the same week, seed and digest that the answer repeats, so the
        // two must stay in step.
        var ticket = tickets.Issue(known, week.Number, seed, rules.Digest);
        return JsonAnswer.Of(new NewRoundAnswer(ticket, seed, week.Number, rules.Digest, week.EndText), ScoreJsonContext.Answers.NewRoundAnswer);
    }

    public async Task<IResult> SubmitRoundAsync(HttpContext context, CancellationToken ct)
    {
        var (submission, unread) = await RoundSubmissionReader.ReadAsync(context, ct);
        // The first failure wins: an unreadable submission, then an unknown player, then whatever
        // the entry refuses. The submission is touched only when unread is null, so the reader
        // must return one whenever it reports no refusal.
        var result = unread is not null ? RoundResult.Refused(unread)
            : store.Recognise(submission!.Id) is not { } id ? RoundResult.Refused(RoundRefusal.UnknownPlayer)
            : await entry.EnterAsync(id, submission.Ticket, submission.Moves, options.Clock.GetUtcNow(),
                new NewPlayer(identities.DefaultName(id), countries.For(ClientAddress.Of(context)), Premium: false), ct);
        if (result.Refusal is { } refusal)
        {
            // The limit key groups IPv6 callers by their /64, as the rate limits do.
            _refusals.Refused(refusal, ClientAddress.LimitKey(context));
            return JsonAnswer.Refusal(refusal.Status, refusal.Reason, code: refusal.Code);
        }

        return JsonAnswer.Of(new RoundAnswer(result.Score, result.Week), ScoreJsonContext.Answers.RoundAnswer);
    }
}
