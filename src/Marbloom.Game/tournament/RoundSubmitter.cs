using System.Globalization;
using Marbloom.Engine;
using Marbloom.Engine.Timing;
using Marbloom.Engine.Web;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// Sends the queued rounds to the score server, oldest first, as forms. A round leaves the queue once the server has
/// counted or refused it; when the server cannot be reached, is failing (5xx) or asks to slow down (429), the round
/// stays and the pass ends, to be tried again on the next start or the next answer of the server.
/// </summary>
internal sealed class RoundSubmitter(Runtime runtime)
{
    public const string PATH = "/scores/SubmitRound.php";

    public static string URL => BuildSettings.ScoreServerUrl + PATH;

    /// <summary>One pass over the queue, each round tried once; the queue is read again before each, so a round queued meanwhile goes too.</summary>
    public IEnumerator<Wait> SendQueued(RoundSubmissionAnswered answered)
    {
        var tried = new HashSet<string>(StringComparer.Ordinal);
        while (SubmissionQueue.Load().FirstOrDefault(entry => !tried.Contains(entry.Ticket)) is { } next)
        {
            tried.Add(next.Ticket);
            var request = runtime.Web.PostForm(URL, Form(next));
            yield return Wait.For(request.Completion);
            if (IsWorthRetrying(request))
            {
                runtime.Log.Message($"The round could not be sent ({request.Error}); it is kept to send later.");
                yield break;
            }

            SubmissionQueue.Remove(next.Ticket);
            answered(Answer(next, request));
        }
    }

    private static KeyValuePair<string, string>[] Form(RoundSubmission round) =>
        [new("id", round.Id), new("ticket", round.Ticket), new("moves", round.Moves)];

    private static bool IsWorthRetrying(WebRequest request) =>
        request.Error is not null && request.StatusCode is < 400 or 429 or >= 500;

    private SubmissionAnswer Answer(RoundSubmission round, WebRequest request)
    {
        if (request.Error is null)
        {
            try
            {
                var score = RoundAnswerJson.ReadScore(request.Text);
                runtime.Log.Message("The round was counted: " + score.ToString(CultureInfo.InvariantCulture));
            }
            catch (FormatException unread)
            {
                runtime.Log.Warning($"The round was counted, but the answer does not read ({unread.Message})");
            }

            return new SubmissionAnswer(round.Ticket, Counted: true, "", "");
        }

        var refusal = RoundAnswerJson.ReadRefusal(request.AnswerText) ?? new ServerRefusal("HTTP " + request.StatusCode.ToString(CultureInfo.InvariantCulture), "");
        runtime.Log.Message($"The round was not counted ({request.Error}): {refusal.Reason}");
        return new SubmissionAnswer(round.Ticket, Counted: false, refusal.Reason, refusal.Code);
    }
}
