using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// The end of a round: the week's and the all-time best raised to its score, a ticketed round queued for the score
/// server to count, the scores sent, and the game-over panel, which waits until the last pop has played.
/// </summary>
public sealed class RoundEnd : Component
{
    public const string GAME_OVER_EVENT = "GAME_OVER";

    public GameOverPanel? GameOver;

    /// <summary>The panel's line on whether the round counts.</summary>
    public RoundCountLabel? CountLabel;

    /// <summary>The machine told <see cref="GAME_OVER_EVENT"/> once a round ends and its scores are stored, to submit them.</summary>
    public StateMachine? ScoreSender;

    private bool _newBest;
    private bool _panelDue;

    /// <summary>
    /// Stores the round's score as the week's and the best where it beats them, queues a round dealt from
    /// <paramref name="ticket"/> for the server to count (empty: a practice round), and has the scores submitted. The
    /// queue is written before anything goes out, so a round ended is sent even after a crash.
    /// </summary>
    public void End(Round round, string ticket)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(ticket);
        var score = round.Score;
        var best = Settings.BestScore();
        Settings.SetWeeklyScore(Math.Max(Settings.WeeklyScore(), score));
        Settings.SetBestScore(Math.Max(best, score));
        _newBest = score > best;
        _panelDue = true;
        var queued = ticket.Length > 0 && Queue(round, ticket);
        Log.Message($"Game over: {score} points, " + (queued ? "queued to be counted." : "a practice round: not counted."));
        CountLabel?.Expect(queued ? ticket : "");
        ScoreSender?.SendEvent(GAME_OVER_EVENT);
    }

    /// <summary>Shows the panel of a round that ended with <paramref name="score"/>, once the board has <paramref name="settled"/>.</summary>
    public void ShowPanelOnceSettled(int score, bool settled)
    {
        if (!_panelDue || !settled)
            return;
        _panelDue = false;
        GameOver?.Show(score, Settings.BestScore(), _newBest);
    }

    /// <summary>Hides the panel, and one still due is not shown: its scores are stored already.</summary>
    public void Hide()
    {
        _panelDue = false;
        GameOver?.Hide();
    }

    private bool Queue(Round round, string ticket)
    {
        if (!round.MovesRecorded)
        {
            Log.Warning("The round does not hold its moves from its start, so it cannot be sent to be counted.");
            return false;
        }

        if (!RoundSubmission.TryCreate(Settings.PublicId(), ticket, round.Moves, out var submission, out var failure))
        {
            Log.Warning($"The round cannot be sent to be counted ({failure}).");
            return false;
        }

        SubmissionQueue.Add(submission);
        return true;
    }
}
