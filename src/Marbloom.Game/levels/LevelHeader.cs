using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Game.Levels;

/// <summary>
/// The header while a level plays, in place of the tournament's figures: each goal as an icon with its counter ("12/30"
/// marbles of a colour, "1/3" blooms, the score against its goal, the stones left), then the moves left. The figures are
/// written from characters of the header's own, so a count allocates nothing.
/// </summary>
public sealed class LevelHeader : Component
{
    public const int MAX_GOALS = 3;

    /// <summary>The tournament header's figures, hidden while a level shows.</summary>
    public SceneObject[] TournamentFigures = [];

    /// <summary>One slot per goal, left to right: its icon, the flower drawn for a bloom goal, and its counter.</summary>
    public SceneObject[] Goals = [];

    public Image[] Icons = [];

    public TextLabel[] Flowers = [];

    public TextLabel[] Counters = [];

    public TextLabel? MovesLabel;

    public Sprite? StoneSprite;

    public Sprite? ScoreSprite;

    public Color MovesColor = Color.White;

    public Color LastMovesColor = Color.FromBytes(255, 110, 90);

    /// <summary>The colour of a goal's counter once it is met.</summary>
    public Color MetColor = Color.FromBytes(140, 230, 150);

    public Color CounterColor = Color.White;

    private readonly char[] _text = new char[24];
    private int _warnMovesLeft;

    /// <summary>Shows the level's goals in their slots, the tournament figures hidden, and the round as it stands.</summary>
    public void Show(LevelRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        for (var i = 0; i < TournamentFigures.Length; i++)
            TournamentFigures[i].SetActive(false);
        SceneObject.SetActive(true);
        var sprites = GameRules.MarbleSprites(Runtime);
        for (var i = 0; i < Goals.Length; i++)
        {
            var shown = i < round.Goals.Count;
            Goals[i].SetActive(shown);
            if (!shown)
                continue;
            var goal = round.Goals[i].Goal;
            var icon = goal.Kind switch
            {
                LevelGoalKind.Collect => sprites[goal.Colour],
                LevelGoalKind.Stones => StoneSprite,
                LevelGoalKind.Score => ScoreSprite,
                _ => null,
            };
            if (i < Icons.Length)
            {
                Icons[i].Sprite = icon;
                Icons[i].SceneObject.SetActive(icon is not null);
            }
            if (i < Flowers.Length)
                Flowers[i].SceneObject.SetActive(goal.Kind == LevelGoalKind.Blooms);
        }
        CountUp(round);
    }

    /// <summary>Writes every counter and the moves left as <paramref name="round"/> stands after a pop.</summary>
    public void CountUp(LevelRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        for (var i = 0; i < Counters.Length && i < round.Goals.Count; i++)
        {
            var progress = round.Goals[i];
            Counters[i].SetText(Counter(progress));
            Counters[i].Color = progress.IsMet ? MetColor : CounterColor;
        }
        if (MovesLabel is not null)
        {
            MovesLabel.SetText(Number(round.MovesLeft, 0));
            MovesLabel.Color = round.MovesLeft <= _warnMovesLeft ? LastMovesColor : MovesColor;
        }
    }

    /// <summary>Gives the header back to the tournament's figures.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        for (var i = 0; i < TournamentFigures.Length; i++)
            TournamentFigures[i].SetActive(true);
    }

    protected override void OnCreate() => _warnMovesLeft = GameRules.Of(Runtime).WarnMovesLeft;

    /// <summary>"amount/target"; for the stones, how many are left.</summary>
    private ReadOnlySpan<char> Counter(GoalProgress progress)
    {
        if (progress.Goal.Kind == LevelGoalKind.Stones)
            return Number(progress.Remaining, 0);
        var amount = Number(Math.Min(progress.Amount, progress.Goal.Target), 0);
        var length = amount.Length;
        _text[length++] = '/';
        return _text.AsSpan(0, length + Number(progress.Goal.Target, length).Length);
    }

    private Span<char> Number(int value, int at)
    {
        value.TryFormat(_text.AsSpan(at), out var written, default, CultureInfo.InvariantCulture);
        return _text.AsSpan(at, written);
    }
}
