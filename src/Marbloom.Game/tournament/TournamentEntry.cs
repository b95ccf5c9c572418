using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>One displayed leaderboard row: rank, name, score, flag and premium badge, all wired in the scene.</summary>
public sealed class TournamentEntry : Component
{
    public TextLabel RankLabel = null!;
    public TextLabel NameLabel = null!;
    public TextLabel ScoreLabel = null!;
    public Image CountryFlag = null!;
    public Image PremiumIcon = null!;

    private bool _authoredKnown;
    private Vector2 _rankSize;
    private Vector2 _nameSize;
    private Vector2 _scoreSize;
    private Vector2 _premiumPosition;

    /// <summary>The rank label's size as the row was authored, before any fill widened it.</summary>
    public Vector2 AuthoredRankSize
    {
        get
        {
            KeepAuthored();
            return _rankSize;
        }
    }

    /// <summary>The name label's size as the row was authored, before any fill narrowed it.</summary>
    public Vector2 AuthoredNameSize
    {
        get
        {
            KeepAuthored();
            return _nameSize;
        }
    }

    /// <summary>Colours the three texts; the flag and the badge keep their own colours.</summary>
    public void SetColor(Color col)
    {
        RankLabel.Color = col;
        NameLabel.Color = col;
        ScoreLabel.Color = col;
    }

    /// <summary>
    /// Gives the score room: a score text wider than its authored column, less a small gap (ten digits and a sign fit no
    /// column that leaves a name its room), widens the column to the left by the excess and moves the premium badge along. The name gets
    /// <paramref name="nameSize"/>, but never more width than the authored name column less that excess: the name stays
    /// where it was authored, so any more would run it into the badge and the score. Call it once the score is set and
    /// before the name is trimmed; each call starts again from the authored columns.
    /// </summary>
    public void FitScore(Vector2 nameSize)
    {
        KeepAuthored();
        var excess = Math.Max(0, StringUtils.TextSize(ScoreLabel) + LeaderboardLook.SCORE_GAP - _scoreSize.X);
        var shift = new Vector2(excess, 0);
        ScoreLabel.RectTransform.SizeDelta = _scoreSize + shift;
        PremiumRect.AnchoredPosition = _premiumPosition - shift;
        NameLabel.RectTransform.SizeDelta = new Vector2(Math.Min(nameSize.X, _nameSize.X) - excess, nameSize.Y);
    }

    private RectTransform PremiumRect =>
        PremiumIcon.SceneObject.RectTransform ?? throw new InvalidOperationException($"The premium badge of '{SceneObject.Name}' needs a rect transform.");

    // Kept at first use rather than at creation: a row under a hidden list is created only when first shown, possibly
    // after its first fill, and nothing resizes a row before its first fit.
    private void KeepAuthored()
    {
        if (_authoredKnown)
            return;
        _rankSize = RankLabel.RectTransform.SizeDelta;
        _nameSize = NameLabel.RectTransform.SizeDelta;
        _scoreSize = ScoreLabel.RectTransform.SizeDelta;
        _premiumPosition = PremiumRect.AnchoredPosition;
        _authoredKnown = true;
    }
}
