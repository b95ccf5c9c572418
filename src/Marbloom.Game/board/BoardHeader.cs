using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Tweens;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// The header over the board: the round's score, the moves left (in a warning colour once few remain) and the best
/// score. After a pop the score counts up from what it showed to the new score; it is written from characters of the
/// header's own, so the count allocates nothing.
/// </summary>
public sealed class BoardHeader : Component
{
    public TextLabel? ScoreLabel;

    public TextLabel? MovesLabel;

    public TextLabel? BestLabel;

    public Color MovesColor = Color.White;

    /// <summary>The colour of the moves left once only the last few remain.</summary>
    public Color LastMovesColor = Color.FromBytes(255, 110, 90);

    /// <summary>How long the score takes to count up to a new score, in seconds.</summary>
    public float CountDuration = 0.4f;

    private readonly char[] _digits = new char[12];
    private int _warnMovesLeft;
    private int _shownScore;
    private int _countFrom;
    private int _countTo;
    private float _countStart;
    private bool _counting;

    /// <summary>The score the header shows at the moment, which trails the round's while it counts up.</summary>
    public int ShownScore => _shownScore;

    protected override void OnCreate() => _warnMovesLeft = GameRules.Of(Runtime).WarnMovesLeft;

    /// <summary>Shows <paramref name="round"/> as it stands, its score at once; the best is the stored one or the round's score, if higher.</summary>
    public void Show(Round round)
    {
        ShowFigures(round);
        _counting = false;
        WriteScore(round.Score);
    }

    /// <summary>Shows <paramref name="round"/> after a pop: its score counts up from the one shown, the other figures at once.</summary>
    public void CountUp(Round round)
    {
        ShowFigures(round);
        _countFrom = _shownScore;
        _countTo = round.Score;
        _countStart = Runtime.Time.Time;
        _counting = _countFrom != _countTo;
        if (!_counting)
            WriteScore(_countTo);
    }

    protected override void OnUpdate()
    {
        if (!_counting)
            return;
        var t = CountDuration <= 0f ? 1f : (Runtime.Time.Time - _countStart) / CountDuration;
        if (t >= 1f)
        {
            _counting = false;
            WriteScore(_countTo);
            return;
        }
        WriteScore(_countFrom + (int)((_countTo - _countFrom) * Easing.Evaluate(Ease.OutQuad, t)));
    }

    private void WriteScore(int score)
    {
        _shownScore = score;
        if (ScoreLabel is not null && score.TryFormat(_digits, out var written, default, CultureInfo.InvariantCulture))
            ScoreLabel.SetText(_digits.AsSpan(0, written));
    }

    private void ShowFigures(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var inv = CultureInfo.InvariantCulture;
        if (MovesLabel is not null)
        {
            MovesLabel.Text = round.MovesLeft.ToString(inv);
            MovesLabel.Color = round.MovesLeft <= _warnMovesLeft ? LastMovesColor : MovesColor;
        }
        if (BestLabel is not null)
            BestLabel.Text = Math.Max(Settings.BestScore(), round.Score).ToString(inv);
    }
}
