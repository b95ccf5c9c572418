using System.Numerics;
using Marbloom.Engine.Rendering;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The leaderboard's look that code applies, for the menu, the widget and their tests alike. What is authored (row
/// sizes and fonts, the rows' background tint, the lists' spacing) stands once in the templates LeaderboardRow and
/// RowList under content/templates.
/// </summary>
public static class LeaderboardLook
{
    /// <summary>Room left after the widest rank text in the widget's rank column.</summary>
    public const float RANK_PADDING = 15f;

    /// <summary>Room kept between the premium badge and a score text that has widened its column.</summary>
    public const int SCORE_GAP = 4;

    /// <summary>Row spacing of this week's and the all-time list on an extra tall screen.</summary>
    public const float TALL_ROW_SPACING = 5f;

    /// <summary>Room above the all-time rows on an extra tall screen.</summary>
    public const int TALL_ALL_TIME_PADDING_TOP = 60;

    /// <summary>Text of other players' rows, and the name in the menu's header.</summary>
    public static readonly Color RowText = new(1f, 1f, 1f, 1f);

    /// <summary>Text of the rows that show the local player.</summary>
    public static readonly Color PlayerRowText = new(0.6f, 1f, 0.6f, 1f);

    /// <summary>The change-name hint after the name in the menu's header.</summary>
    public static readonly Color NameHint = new(0.5f, 0.6f, 0.8f, 1f);

    /// <summary>On an extra tall screen the menu's content moves up into the room the canvas gives it below.</summary>
    public static readonly Vector3 TallContentPosition = new(0, 100, 0);

    /// <summary>On an extra tall screen last week's box goes above this week's list, which moves down.</summary>
    public static readonly Vector3 TallLastWeekBoxPosition = new(0, -50, 0);

    public static readonly Vector3 TallThisWeekListPosition = new(0, -350, 0);

    /// <summary>On an extra tall screen the countdown sits just under the header.</summary>
    public static readonly Vector3 TallCountdownPosition = new(0, 390, 0);
}
