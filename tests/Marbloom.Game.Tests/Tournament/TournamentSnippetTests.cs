/*
 * Checks the small tournament widget by handing the client a player record and reading which rows
 * and notices are active. The record's list of neighbours decides the picture: the player's own
 * entry, found by the id "me", goes in the middle row, with the entries before and after it on
 * either side. Without such an entry the widget shows its not-ranked notice. Each test gets its
 * own scene from the field initializer, which Dispose tears down.
 */
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using static Marbloom.Game.Tests.Tournament.TournamentSceneFixture;

namespace Marbloom.Game.Tests.Tournament;

public sealed class TournamentSnippetTests : IDisposable
{
    private static readonly Engine.Rendering.Color _special = LeaderboardLook.PlayerRowText;
    private readonly TournamentSceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The weekly rank is 7 whatever the neighbours are, so tests vary only the list.
    /// </summary>
    private static object Record(params object[] neighbours) => new
    {
        id = "me", name = "Me", week = 363, thisWeekScore = 100, thisWeekRank = 7, thisWeekNeighbors = neighbours,
    };

    private bool Shown(string part) => _scene.Find(WIDGET + "/" + part).ActiveSelf;

    /// <summary>
    /// The flags say whether the rows before, at and after the player are active. For ["me",
    /// "below"] nothing precedes the player, which gives false, true, true.
    /// </summary>
    public static TheoryData<string[], bool, bool, bool> Edges => new()
    {
        { ["above", "me", "below"], true, true, true },
        { ["me", "below"], false, true, true },
        { ["above", "me"], true, true, false },
        { ["me"], false, true, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_widget_shows_the_player_between_the_rows_that_exist(string[] ids, bool before, bool me, bool after)
    {
        _scene.Answer(Record([.. ids.Select((id, i) => Entry(id, id, 500 - i))]));

        Assert.Equal((before, me, after), (Shown("BeforeMe"), Shown("Me"), Shown("AfterMe")));
        Assert.True(Shown("ClickToSeeMore"));
        Assert.False(Shown("Loading") || Shown("NotRanked"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_missing_from_the_neighbours_is_not_ranked(bool emptyList)
    {
        // Both cases still carry rank 7, so it is the absent "me" entry, not the rank, that makes
        // the widget say not ranked.
        _scene.Answer(emptyList ? Record() : Record(Entry("a", "A", 9), Entry("b", "B", 8)));

        Assert.True(Shown("NotRanked"));
        Assert.False(Shown("BeforeMe") || Shown("Me") || Shown("AfterMe") || Shown("ClickToSeeMore") || Shown("Loading"));
    }

    [Fact]
    public void The_rank_column_takes_the_widest_rank_plus_fifteen_and_the_names_give_up_the_same()
    {
        // The widths have to be read before the answer arrives, because the widget resizes these
        // same labels.
        var before = _scene.Row(WIDGET, "BeforeMe");
        var rankWidth = before.RankLabel.RectTransform.SizeDelta.X;
        var nameWidth = before.NameLabel.RectTransform.SizeDelta.X;

        _scene.Answer(new
        {
            id = "me", name = "Me", week = 363,
            thisWeekNeighbors = new[] { new { id = "a", name = "Above", score = 9, rank = 0, country = "", premium = false }, new { id = "me", name = "Me", score = 8, rank = 0, country = "", premium = false } },
            thisWeekRank = 100000,
        });

        var widest = Math.Max(StringUtils.TextSize(_scene.Row(WIDGET, "BeforeMe").RankLabel), StringUtils.TextSize(_scene.Row(WIDGET, "Me").RankLabel));
        // The rank column ends up at the widest text plus the padding. With an authored width of
        // 40, a widest text of 60 and a padding of 15, extra is 35: ranks grow to 75 and names
        // shrink by 35.
        var extra = widest - rankWidth + LeaderboardLook.RANK_PADDING;
        // AfterMe has no entry in this answer but must be resized with the others, so the columns
        // stay aligned.
        foreach (var row in new[] { "BeforeMe", "Me", "AfterMe" })
        {
            Assert.Equal(rankWidth + extra, _scene.Row(WIDGET, row).RankLabel.RectTransform.SizeDelta.X);
            Assert.Equal(nameWidth - extra, _scene.Row(WIDGET, row).NameLabel.RectTransform.SizeDelta.X);
        }

        // The entries carry rank 0, so the number shown is counted from the player's 100000, one
        // place up.
        Assert.Equal("99999.", _scene.Row(WIDGET, "BeforeMe").RankLabel.Text);
    }

    [Fact]
    public void Only_the_players_own_row_is_highlighted()
    {
        _scene.Answer(Record(Entry("x", "X", 9), Entry("me", "Me", 8), Entry("y", "Y", 7)));

        Assert.Equal(_special, _scene.Row(WIDGET, "Me").NameLabel.Color);
        Assert.NotEqual(_special, _scene.Row(WIDGET, "BeforeMe").NameLabel.Color);
        Assert.NotEqual(_special, _scene.Row(WIDGET, "AfterMe").NameLabel.Color);
    }

    [Fact]
    public void Shown_again_within_the_refresh_limit_it_keeps_its_rows()
    {
        _scene.Answer(Record(Entry("me", "Me", 8)));
        var widget = _scene.Find(WIDGET);

        // The fake clock is not advanced in between, so the second showing falls within the
        // refresh limit and only logs that it quit.
        widget.SetActive(false);
        widget.SetActive(true);

        Assert.True(Shown("Me"));
        Assert.False(Shown("Loading"));
        Assert.Contains("GetPlayer was called recently, quitting ", _scene.Lines);
    }
}
