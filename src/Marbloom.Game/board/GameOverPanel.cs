using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Board;

/// <summary>
/// The panel shown when a round has no move left: its score, tallied up from 0 as the panel opens, the best score, and
/// whether the round beat it.
/// </summary>
public sealed class GameOverPanel : Component
{
    public TextLabel? ScoreLabel;

    public TextLabel? BestLabel;

    /// <summary>Shown only when the round beat the best score it started against.</summary>
    public SceneObject? NewBest;

    /// <summary>Seconds the score takes to count up to the round's.</summary>
    public float TallyTime = 0.6f;

    // Room for any int, sign included: the tally is written here each frame rather than into a new string.
    private readonly char[] _digits = new char[11];
    private int _score;
    private float _shownAt;
    private bool _tallying;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(int score, int best, bool newBest)
    {
        SceneObject.SetActive(true);
        _score = score;
        _shownAt = Runtime.Time.Time;
        _tallying = true;
        // The final figure first, so the label's buffer is as long as the count will need and no frame of it grows it.
        WriteScore(score);
        WriteScore(0);
        if (BestLabel is not null)
            BestLabel.Text = best.ToString(CultureInfo.InvariantCulture);
        NewBest?.SetActive(newBest);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnUpdate()
    {
        if (!_tallying)
            return;
        var progress = TallyTime > 0f ? (Runtime.Time.Time - _shownAt) / TallyTime : 1f;
        if (progress >= 1f)
        {
            _tallying = false;
            WriteScore(_score);
            return;
        }

        // Eased out: quick at first, slowing onto the final figure.
        var eased = 1f - ((1f - progress) * (1f - progress));
        WriteScore((int)(_score * eased));
    }

    private void WriteScore(int value)
    {
        if (ScoreLabel is not null && value.TryFormat(_digits, out var written, default, CultureInfo.InvariantCulture))
            ScoreLabel.SetText(_digits.AsSpan(0, written));
    }
}
