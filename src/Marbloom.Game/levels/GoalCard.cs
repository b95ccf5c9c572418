using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Levels;

/// <summary>
/// A level's card before it starts: "Level N", a row per goal (its icon, a marble of the colour to collect, a bloom, a
/// stone or a star for the score, and its line with the count) and the moves it has. Rows past the level's goals hide.
/// </summary>
public sealed class GoalCard : Component
{
    public const string HEADING_KEY = "LevelNumber";
    public const string MOVES_KEY = "MovesCount";
    public const string COLLECT_KEY = "GoalCollect";
    public const string BLOOMS_KEY = "GoalBlooms";
    public const string SCORE_KEY = "GoalScore";
    public const string STONES_KEY = "GoalStones";
    private const string BLOOM_GLYPH = "✿";
    private const string SCORE_GLYPH = "★";

    public TextLabel? Heading;
    public TextLabel? Moves;

    /// <summary>The goal rows, each with an "Icon" image, a "Glyph" label over it and a "Text" label.</summary>
    public List<SceneObject> Rows = [];

    /// <summary>The stone icon's look: the sprite the board draws stones with.</summary>
    public Sprite? StoneSprite;
    public Color StoneColor = Color.White;
    public Color BloomColor = Color.White;
    public Color ScoreColor = Color.White;

    /// <summary>The level shown, 0 before the first.</summary>
    public int Number { get; private set; }

    /// <summary>Fills the card for level <paramref name="number"/>; a number with no level leaves it as it was.</summary>
    public void Show(int number)
    {
        if (GameLevels.Find(Runtime, number) is not { } level)
        {
            Log.Error($"{nameof(GoalCard)}: there is no level {number}");
            return;
        }
        Number = number;
        if (Heading is not null)
            Heading.Text = Format(HEADING_KEY, number);
        if (Moves is not null)
            Moves.Text = Format(MOVES_KEY, level.Moves);
        for (var i = 0; i < Rows.Count; i++)
        {
            Rows[i].SetActive(i < level.Goals.Count);
            if (i < level.Goals.Count)
                ShowGoal(Rows[i], level.Goals[i]);
        }
    }

    private void ShowGoal(SceneObject row, LevelGoal goal)
    {
        var icon = Required<Image>(row, "Icon");
        var glyph = Required<TextLabel>(row, "Glyph");
        glyph.Text = goal.Kind switch { LevelGoalKind.Blooms => BLOOM_GLYPH, LevelGoalKind.Score => SCORE_GLYPH, _ => string.Empty };
        glyph.Color = goal.Kind == LevelGoalKind.Blooms ? BloomColor : ScoreColor;
        icon.SceneObject.SetActive(goal.Kind is LevelGoalKind.Collect or LevelGoalKind.Stones);
        if (goal.Kind == LevelGoalKind.Collect)
        {
            icon.Sprite = GameRules.MarbleSprites(Runtime)[goal.Colour];
            icon.Color = Color.White;
        }
        else if (goal.Kind == LevelGoalKind.Stones)
        {
            icon.Sprite = StoneSprite;
            icon.Color = StoneColor;
        }
        Required<TextLabel>(row, "Text").Text = goal.Kind switch
        {
            LevelGoalKind.Collect => Format(COLLECT_KEY, goal.Target),
            LevelGoalKind.Blooms => Format(BLOOMS_KEY, goal.Target),
            LevelGoalKind.Score => Format(SCORE_KEY, goal.Target),
            _ => Globals.Localizer?.Translate(STONES_KEY) ?? STONES_KEY,
        };
    }

    // Plain digits, as every score in the game is shown: the process's culture is not the player's language, so its
    // group separator would be wrong as often as right.
    private static string Format(string key, int figure) =>
        string.Format(CultureInfo.InvariantCulture, Globals.Localizer?.Translate(key) ?? key, figure.ToString(CultureInfo.InvariantCulture));

    private static T Required<T>(SceneObject row, string part)
        where T : Component =>
        row.Transform.Find(part)?.SceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"{nameof(GoalCard)}: goal row '{row.Name}' has no {typeof(T).Name} \"{part}\"");
}
