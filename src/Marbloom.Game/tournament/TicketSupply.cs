/*
 * Runs as a routine that TournamentManager starts, one at a time: each pass requests a single
 * ticket, waits for the answer, and hands it to SpareTickets. The class keeps no count of its own,
 * so the loop ends only when SpareTickets reports enough or a pass fails.
 */
using System.Globalization;
using Marbloom.Engine;
using Marbloom.Engine.Timing;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// Fetches round tickets from the score server until <see cref="SpareTickets.MAX_COUNT"/> usable ones are kept. Each
/// answer is checked before it is kept; the first failure, or a ticket the game cannot play, ends the refill.
/// </summary>
internal sealed class TicketSupply(Runtime runtime)
{
    public const string PATH = "/scores/NewRound.php";

    public IEnumerator<Wait> Refill(string rulesDigest)
    {
        while (true)
        {
            // Read again on each pass, since a player record arriving during the wait can replace
            // the stored identity.
            var id = Settings.PublicId();
            if (!ServerText.IsValidId(id) || SpareTickets.UsableCount(runtime.DeviceClock.GetUtcNow(), rulesDigest, id) >= SpareTickets.MAX_COUNT)
                yield break;
            var request = runtime.Web.Get(Url(id), followRedirects: false);
            yield return Wait.For(request.Completion);
            if (request.Error is not null)
            {
                // A failed request may still carry the server's refusal, so its body is read for a
                // reason to log.
                runtime.Log.Message($"No round ticket ({request.Error}): {RoundAnswerJson.ReadRefusal(request.AnswerText)?.Reason ?? "no reason given"}");
                yield break;
            }

            RoundTicket ticket;
            try
            {
                ticket = RoundAnswerJson.ReadTicket(request.Text, id);
            }
            catch (FormatException refused)
            {
                runtime.Log.Warning($"Refused a round ticket: {refused.Message}");
                yield break;
            }

            if (ticket.Rules != rulesDigest)
            {
                runtime.Log.Warning($"The score server deals rounds of rules {ticket.Rules}, and the game plays {rulesDigest}: no ticket is kept.");
                yield break;
            }

            // The clock is read afresh because the week may have ended during the request. A
            // ticket not added leaves the count unchanged, so looping on would keep asking the
            // server.
            if (!SpareTickets.Add(ticket, runtime.DeviceClock.GetUtcNow(), rulesDigest))
            {
                runtime.Log.Warning($"A round ticket for week {ticket.Week} is not kept: its week is over by the device's clock, or it is held already.");
                yield break;
            }

            runtime.Log.Message($"Kept a round ticket for week {ticket.Week}.");
        }
    }

    /// <summary>
    /// Gives the address ending in "?game=4&amp;id=" and the escaped identity.
    /// </summary>
    private static string Url(string id) => BuildSettings.ScoreServerUrl + PATH
        + TournamentManager.UrlParam("game", TournamentManager.GAME_ID.ToString(CultureInfo.InvariantCulture), first: true)
        + TournamentManager.UrlParam("id", id, first: false);
}
