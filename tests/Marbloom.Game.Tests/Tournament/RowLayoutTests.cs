/*
 * Checks that a very wide score moves the premium badge and the name out of its way, and that a
 * short one leaves the columns as authored. A test feeds a record to the scene fixture, takes rows
 * from the menu or the widget, and compares their edges. Labels and badge have their own local
 * rects, so Drawn and Extent convert edges to world x through WorldX before AssertApart compares
 * them.
 */
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Tournament;
using static Marbloom.Game.Tests.Tournament.TournamentSceneFixture;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>What a row draws, measured in world units from the laid-out glyphs and the badge's rect.</summary>
public sealed class RowLayoutTests : IDisposable
{
    /// <summary>
    /// Twenty letters is the longest name the client keeps, and W is a wide one, so the name
    /// presses against its column.
    /// </summary>
    private const string WIDE_NAME = "WWWWWWWWWWWWWWWWWWWW";

    private readonly TournamentSceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Left and right world x of the pen over the label's drawn glyphs.</summary>
    private static (float Left, float Right) Drawn(TextLabel label)
    {
        // The glyphs are measured because text may fill just part of its label. An empty label has
        // no first or last glyph to index, hence the check.
        var glyphs = label.GetLayout().Glyphs;
        Assert.NotEmpty(glyphs);
        var rect = label.RectTransform.Rect;
        var first = glyphs[0];
        var last = glyphs[^1];
        // Pen positions count from the rect's left edge, and the last glyph ends one advance after
        // its pen. With a rect at -50, a pen at 80 and an advance of 12, the right edge is at
        // local 42.
        return (WorldX(label.RectTransform, rect.X + first.PenX), WorldX(label.RectTransform, rect.X + last.PenX + last.Glyph.Advance));
    }

    private static (float Left, float Right) Extent(RectTransform transform)
    {
        var rect = transform.Rect;
        return (WorldX(transform, rect.X), WorldX(transform, rect.X + rect.Width));
    }

    private static float WorldX(Transform transform, float localX) => transform.TransformPoint(new Vector3(localX, 0, 0)).X;

    /// <summary>
    /// Checks the order name, badge, score from left to right. Name and badge may touch, but the
    /// score must keep SCORE_GAP from the badge.
    /// </summary>
    private static void AssertApart(TournamentEntry row)
    {
        var name = Drawn(row.NameLabel);
        var badge = Extent(row.PremiumIcon.SceneObject.RectTransform!);
        var score = Drawn(row.ScoreLabel);
        Assert.True(row.PremiumIcon.Enabled);
        Assert.True(name.Right <= badge.Left, $"the name ({name}) runs into the badge ({badge})");
        Assert.True(badge.Right + LeaderboardLook.SCORE_GAP <= score.Left, $"the badge ({badge}) runs into the score ({score})");
        Assert.True(name.Right <= score.Left, $"the name ({name}) runs into the score ({score})");
    }

    /// <summary>
    /// int.MinValue is the widest case, as its minus sign makes eleven characters; 1,000,000,000 is
    /// the smallest ten-digit number.
    /// </summary>
    public static TheoryData<int> WideScores => [int.MaxValue, int.MinValue, 1_000_000_000];

    [Theory]
    [MemberData(nameof(WideScores))]
    public void A_ten_digit_score_keeps_clear_of_the_badge_and_the_name_in_every_menu_list(int score)
    {
        object[] rows = [Entry("a", WIDE_NAME, score, premium: true), Entry("b", WIDE_NAME, 10, premium: true)];
        // Rank 40 and an id missing from the lists bring up the player's own rows. For
        // int.MinValue the Math.Max gives 2,147,483,646, which is positive and still ten digits
        // wide.
        _scene.Answer(new
        {
            id = "me", name = WIDE_NAME, country = "fr", week = 363, premium = true, weekEnd = "2026-12-28-00-00+00:00",
            // The player's own rows show only a score above 0.
            thisWeekScore = Math.Max(score, int.MaxValue - 1), thisWeekRank = 40, allTimeScore = int.MaxValue, allTimeRank = 40,
            thisWeekBest = rows, previousWeekBest = rows, allTimeBest = rows,
        });
        _scene.Menu.SceneObject.SetActive(true);

        AssertApart(_scene.Row(THIS_WEEK, "Row1"));
        AssertApart(_scene.Row(LAST_WEEK, "Row1"));
        AssertApart(_scene.Row(ALL_TIME, "Row1"));
        AssertApart(_scene.Row(THIS_WEEK, "Me"));
        AssertApart(_scene.Row(ALL_TIME, "Me"));
        // A short score in the next row keeps the authored columns, and the name keeps its full width.
        var second = _scene.Row(THIS_WEEK, "Row2");
        Assert.Equal(second.AuthoredNameSize, second.NameLabel.RectTransform.SizeDelta);
    }

    [Theory]
    [MemberData(nameof(WideScores))]
    public void A_ten_digit_score_keeps_clear_of_the_badge_and_the_name_in_the_widget(int score)
    {
        // The player stands between two neighbours, so the three widget rows are filled.
        _scene.Answer(new
        {
            id = "me", name = "Me", week = 363, thisWeekScore = score, thisWeekRank = 2,
            thisWeekNeighbors = new[] { Entry("a", WIDE_NAME, score, premium: true), Entry("me", WIDE_NAME, score, premium: true), Entry("b", WIDE_NAME, 3, premium: true) },
        });

        AssertApart(_scene.Row(WIDGET, "BeforeMe"));
        AssertApart(_scene.Row(WIDGET, "Me"));
        AssertApart(_scene.Row(WIDGET, "AfterMe"));
    }

    [Fact]
    public void A_later_fill_with_short_scores_gives_the_columns_back()
    {
        object[] wide = [Entry("a", WIDE_NAME, int.MaxValue, premium: true)];
        object[] narrow = [Entry("a", WIDE_NAME, 7, premium: true)];
        var row = _scene.Row(THIS_WEEK, "Row1");
        // Read before an answer arrives, so these are the authored values. The wide fill changes
        // the row and the narrow one must restore it, or the columns would stay squeezed.
        var badge = row.PremiumIcon.SceneObject.RectTransform!.AnchoredPosition;
        var score = row.ScoreLabel.RectTransform.SizeDelta;

        _scene.Answer(new { id = "me", week = 1, thisWeekBest = wide });
        _scene.Answer(new { id = "me", week = 1, thisWeekBest = narrow });

        Assert.Equal((badge, score, row.AuthoredNameSize),
            (row.PremiumIcon.SceneObject.RectTransform!.AnchoredPosition, row.ScoreLabel.RectTransform.SizeDelta, row.NameLabel.RectTransform.SizeDelta));
    }
}
