using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Board;

/// <summary>
/// The end of a round: the week's and the all-time best raised to its score, the scores sent, and the game-over panel,
/// which waits until the last pop has played.
/// </summary>
public sealed class RoundEnd : Component
{
    public const string GAME_OVER_EVENT = "GAME_OVER";

    public GameOverPanel? GameOver;

    /// <summary>The machine told <see cref="GAME_OVER_EVENT"/> once a round ends and its scores are stored, to submit them.</summary>
    public StateMachine? ScoreSender;

    private bool _newBest;
    private bool _panelDue;

    /// <summary>Stores <paramref name="score"/> as the week's and the best where it beats them, and has the scores submitted.</summary>
    public void End(int score)
    {
        var best = Settings.BestScore();
        Settings.SetWeeklyScore(Math.Max(Settings.WeeklyScore(), score));
        Settings.SetBestScore(Math.Max(best, score));
        _newBest = score > best;
        _panelDue = true;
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
}
