using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>The panel shown when a round has no move left: its score, the best score, and whether the round beat it.</summary>
public sealed class GameOverPanel : Component
{
    public TextLabel? ScoreLabel;

    public TextLabel? BestLabel;

    /// <summary>Shown only when the round beat the best score it started against.</summary>
    public SceneObject? NewBest;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(int score, int best, bool newBest)
    {
        SceneObject.SetActive(true);
        if (ScoreLabel is not null)
            ScoreLabel.Text = score.ToString(CultureInfo.InvariantCulture);
        if (BestLabel is not null)
            BestLabel.Text = best.ToString(CultureInfo.InvariantCulture);
        NewBest?.SetActive(newBest);
    }

    public void Hide() => SceneObject.SetActive(false);
}
