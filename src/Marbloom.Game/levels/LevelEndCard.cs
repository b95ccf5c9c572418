using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Particles;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Game.Localization;

namespace Marbloom.Game.Levels;

/// <summary>
/// The card at a level's end, in the game-over panel's look: "Level N", won or out of moves, the final score, and the
/// stars lighting one after another, each with the new best's sound and sparks. Next shows only after a win with a
/// level after it. With a <see cref="FadeTransition"/> on its object it fades in and out.
/// </summary>
public sealed class LevelEndCard : Component
{
    public const string TITLE_KEY = "LevelNumber";
    public const string WON_KEY = "LevelComplete";
    public const string FAILED_KEY = "OutOfMoves";

    public TextLabel? TitleLabel;

    public LocalizedText? ResultLabel;

    public TextLabel? ScoreLabel;

    /// <summary>The three stars, left to right, and the sparks each throws as it lights.</summary>
    public Image[] Stars = [];

    public ParticleSystem[] Bursts = [];

    public Sprite? StarSprite;

    public Sprite? EmptyStarSprite;

    public SceneObject? NextButton;

    /// <summary>
    /// The card's panel and the buttons in the row above Next: without Next the row moves down into its place and the
    /// panel is <see cref="NextRowHeight"/> shorter, so no gap is left where Next would be.
    /// </summary>
    public SceneObject? Panel;

    public SceneObject[] RowAboveNext = [];

    public float NextRowHeight = 116f;

    public string StarSound = "NewBest";

    /// <summary>Seconds from the card showing to the first star, and between stars.</summary>
    public float FirstStarDelay = 0.45f;

    public float StarInterval = 0.4f;

    private readonly char[] _digits = new char[11];
    private float _shownAt;
    private int _stars;
    private int _lit;
    private bool _shown;
    private float _fullHeight;
    private float[] _rowHeights = [];

    public bool IsShown => _shown;

    /// <summary>The stars lit so far; the tally ends on the level's stars.</summary>
    public int StarsLit => _lit;

    private FadeTransition? Fade => SceneObject.GetComponent<FadeTransition>();

    public void Show(int number, int stars, int score, bool hasNext)
    {
        _shown = true;
        if (Fade is { } fade)
            fade.Show();
        else
            SceneObject.SetActive(true);
        _shownAt = Runtime.Time.Time;
        _stars = stars;
        _lit = 0;
        if (TitleLabel is not null)
            TitleLabel.Text = Globals.Localizer.Translate(TITLE_KEY).Replace("{0}", number.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        ResultLabel?.SetKey(stars > 0 ? WON_KEY : FAILED_KEY);
        if (ScoreLabel is not null && score.TryFormat(_digits, out var written, default, CultureInfo.InvariantCulture))
            ScoreLabel.SetText(_digits.AsSpan(0, written));
        for (var i = 0; i < Stars.Length; i++)
            Stars[i].Sprite = EmptyStarSprite;
        for (var i = 0; i < Bursts.Length; i++)
            Bursts[i].Clear();
        var next = stars > 0 && hasNext;
        NextButton?.SetActive(next);
        var drop = next ? 0f : NextRowHeight;
        if (Panel?.RectTransform is { } panel)
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, _fullHeight - drop);
        for (var i = 0; i < RowAboveNext.Length; i++)
        {
            if (RowAboveNext[i].RectTransform is { } button)
                button.AnchoredPosition = new Vector2(button.AnchoredPosition.X, _rowHeights[i] - drop);
        }
    }

    public void Hide()
    {
        _stars = 0;
        for (var i = 0; i < Bursts.Length; i++)
            Bursts[i].Clear();
        if (_shown && Fade is { } fade)
            fade.Hide();
        else
            SceneObject.SetActive(false);
        _shown = false;
    }

    protected override void OnCreate()
    {
        _fullHeight = Panel?.RectTransform?.SizeDelta.Y ?? 0f;
        _rowHeights = new float[RowAboveNext.Length];
        for (var i = 0; i < RowAboveNext.Length; i++)
            _rowHeights[i] = RowAboveNext[i].RectTransform?.AnchoredPosition.Y ?? 0f;
    }

    protected override void OnUpdate()
    {
        if (_lit >= _stars)
            return;
        if (Runtime.Time.Time - _shownAt < FirstStarDelay + (_lit * StarInterval))
            return;
        if (_lit < Stars.Length)
            Stars[_lit].Sprite = StarSprite;
        if (_lit < Bursts.Length)
            Bursts[_lit].Play();
        Globals.SoundManager?.Play(StarSound);
        _lit++;
    }
}
