using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>The header over the board: the round's score, the moves left (in a warning colour once few remain) and the best score.</summary>
public sealed class BoardHeader : Component
{
    public TextLabel? ScoreLabel;

    public TextLabel? MovesLabel;

    public TextLabel? BestLabel;

    public Color MovesColor = Color.White;

    /// <summary>The colour of the moves left once only the last few remain.</summary>
    public Color LastMovesColor = Color.FromBytes(255, 110, 90);

    private int _warnMovesLeft;

    protected override void OnCreate() => _warnMovesLeft = GameRules.Of(Runtime).WarnMovesLeft;

    /// <summary>Shows <paramref name="round"/> as it stands; the best is the stored one or the round's score, if higher.</summary>
    public void Show(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var inv = CultureInfo.InvariantCulture;
        if (ScoreLabel is not null)
            ScoreLabel.Text = round.Score.ToString(inv);
        if (MovesLabel is not null)
        {
            MovesLabel.Text = round.MovesLeft.ToString(inv);
            MovesLabel.Color = round.MovesLeft <= _warnMovesLeft ? LastMovesColor : MovesColor;
        }
        if (BestLabel is not null)
            BestLabel.Text = Math.Max(Settings.BestScore(), round.Score).ToString(inv);
    }
}
