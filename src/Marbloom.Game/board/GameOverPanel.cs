using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Board;

/// <summary>
/// The panel shown when a round has no move left: its score, tallied up from 0 as the panel opens, the best score, and
/// whether the round beat it. A new best is marked the moment the tally lands on the score: a burst of sparks around its
/// line and a sound of its own. With a <see cref="FadeTransition"/> on its object it fades in and out.
/// </summary>
public sealed class GameOverPanel : Component
{
    public TextLabel? ScoreLabel;

    public TextLabel? BestLabel;

    /// <summary>Shown only when the round beat the best score it started against.</summary>
    public SceneObject? NewBest;

    /// <summary>The sparks around the "new best" line, played once its tally has landed.</summary>
    public ParticleSystem? NewBestBurst;

    /// <summary>The sound of a new best, played with the burst.</summary>
    public string NewBestSound = "NewBest";

    /// <summary>Seconds the score takes to count up to the round's.</summary>
    public float TallyTime = 0.6f;

    // Room for any int, sign included: the tally is written here each frame rather than into a new string.
    private readonly char[] _digits = new char[11];
    private int _score;
    private float _shownAt;
    private bool _tallying;
    private bool _newBest;

    // Set by Show: the panel as the scene made it, before any round ended, goes at once, since it was never drawn.
    private bool _shown;

    /// <summary>True from <see cref="Show"/> to <see cref="Hide"/>, while the panel may still be fading out.</summary>
    public bool IsShown => _shown;

    private FadeTransition? Fade => SceneObject.GetComponent<FadeTransition>();

    public void Show(int score, int best, bool newBest)
    {
        _shown = true;
        if (Fade is { } fade)
            fade.Show();
        else
            SceneObject.SetActive(true);
        _score = score;
        _shownAt = Runtime.Time.Time;
        _tallying = true;
        _newBest = newBest;
        NewBestBurst?.Clear();
        // The final figure first, so the label's buffer is as long as the count will need and no frame of it grows it.
        WriteScore(score);
        WriteScore(0);
        if (BestLabel is not null)
            BestLabel.Text = best.ToString(CultureInfo.InvariantCulture);
        NewBest?.SetActive(newBest);
    }

    public void Hide()
    {
        _tallying = false;
        NewBestBurst?.Clear();
        if (_shown && Fade is { } fade)
            fade.Hide();
        else
            SceneObject.SetActive(false);
        _shown = false;
    }

    protected override void OnUpdate()
    {
        if (!_tallying)
            return;
        var progress = TallyTime > 0f ? (Runtime.Time.Time - _shownAt) / TallyTime : 1f;
        if (progress >= 1f)
        {
            _tallying = false;
            WriteScore(_score);
            if (_newBest)
                Celebrate();
            return;
        }

        // Eased out: quick at first, slowing onto the final figure.
        var eased = 1f - ((1f - progress) * (1f - progress));
        WriteScore((int)(_score * eased));
    }

    private void Celebrate()
    {
        NewBestBurst?.Play();
        Globals.SoundManager?.Play(NewBestSound);
    }

    private void WriteScore(int value)
    {
        if (ScoreLabel is not null && value.TryFormat(_digits, out var written, default, CultureInfo.InvariantCulture))
            ScoreLabel.SetText(_digits.AsSpan(0, written));
    }
}
