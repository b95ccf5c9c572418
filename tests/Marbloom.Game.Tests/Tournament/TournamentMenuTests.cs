/*
 * Tests the leaderboard menu as a player sees it: rows, header, countdown, tabs, name editor and
 * layout. A test usually hands a made-up server record to the scene fixture through Answer, steps
 * the game loop where input or time matters, and then reads labels, colours and active flags from
 * the scene by path. Record builds most of these answers, with the player under the id "me" so
 * that the menu can tell that row from the others. Tests of the name editor also check the stored
 * name and the request that was logged. Those that need another language or screen height build a
 * fixture of their own, because both are fixed when it is created.
 */
using Marbloom.Engine.Input;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using static Marbloom.Game.Tests.Tournament.TournamentSceneFixture;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// xUnit creates a new instance for each test case, so each one starts with a fresh scene and
/// Dispose tears it down afterwards.
/// </summary>
public sealed class TournamentMenuTests : IDisposable
{
    /// <summary>
    /// The expected colours come from LeaderboardLook itself, so a change of palette there doesn't
    /// break these tests.
    /// </summary>
    private static readonly Engine.Rendering.Color _special = LeaderboardLook.PlayerRowText;
    private static readonly Engine.Rendering.Color _primary = LeaderboardLook.RowText;
    private readonly TournamentSceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds a server answer for the player "me". Left out, last week gets three leaders and the
    /// all-time list repeats this week's. The weekly score and rank also serve as the all-time
    /// ones, and the neighbours are always empty, so the player's own row has to come from the
    /// score and rank.
    /// </summary>
    private static object Record(object[] thisWeek, int weekScore = 0, int weekRank = 0, object[]? lastWeek = null, object[]? allTime = null,
        string name = "Me", string weekEnd = "2026-12-28-00-00+00:00") => new
    {
        id = "me", name, country = "fr", week = 363, premium = true, weekEnd,
        thisWeekScore = weekScore, thisWeekRank = weekRank, allTimeScore = weekScore, allTimeRank = weekRank,
        thisWeekBest = thisWeek, thisWeekNeighbors = Array.Empty<object>(), previousWeekBest = lastWeek ?? Leaders(3),
        allTimeBest = allTime ?? thisWeek,
    };

    /// <summary>
    /// Rank 11 follows directly on the ten listed rows, so there is no gap to mark. Rank 12 leaves
    /// rank 11 unshown, and the separator stands for that gap.
    /// </summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void A_player_below_the_list_gets_a_row_and_the_separator_only_from_rank_twelve(int rank, bool separator)
    {
        _scene.Answer(Record(Leaders(10), weekScore: 40, weekRank: rank));

        var me = _scene.Row(THIS_WEEK, "Me");
        Assert.True(me.SceneObject.ActiveSelf);
        Assert.Equal($"{rank}.", me.RankLabel.Text);
        Assert.Equal("40", me.ScoreLabel.Text);
        Assert.Equal(_special, me.NameLabel.Color);
        Assert.Equal(separator, _scene.Find(THIS_WEEK + "/Separator").ActiveSelf);
    }

    [Fact]
    public void A_listed_player_gets_no_extra_row_and_only_their_own_row_is_highlighted()
    {
        // Index 3 is the fourth row. Its entry carries the id "me", the same as the record's, and
        // that makes it the player's own row.
        var leaders = Leaders(10);
        leaders[3] = Entry("me", "Me", 4960);
        _scene.Answer(Record(leaders, weekScore: 4960, weekRank: 4));

        Assert.False(_scene.Find(THIS_WEEK + "/Me").ActiveSelf);
        Assert.False(_scene.Find(THIS_WEEK + "/Separator").ActiveSelf);
        Assert.Equal(_special, _scene.Row(THIS_WEEK, "Row4").NameLabel.Color);
        Assert.All(new[] { "Row1", "Row3", "Row10" }, row => Assert.Equal(_primary, _scene.Row(THIS_WEEK, row).NameLabel.Color));
    }

    [Fact]
    public void The_rows_are_found_by_name_and_component_wherever_the_list_keeps_them()
    {
        // Moves the separator and the player's row away from their usual places, which shifts the
        // ranked rows around them. Code that picked rows by sibling index would now fill the wrong
        // ones.
        _scene.Find(THIS_WEEK + "/" + TournamentMenu.SEPARATOR).Transform.SetAsFirstSibling();
        _scene.Find(THIS_WEEK + "/" + TournamentMenu.PLAYER_ROW).Transform.SetSiblingIndex(3);

        _scene.Answer(Record(Leaders(10), weekScore: 40, weekRank: 12));

        Assert.True(_scene.Find(THIS_WEEK + "/" + TournamentMenu.SEPARATOR).ActiveSelf);
        Assert.Equal(("12.", _special), (_scene.Row(THIS_WEEK, "Me").RankLabel.Text, _scene.Row(THIS_WEEK, "Me").NameLabel.Color));
        Assert.Equal(["1.", "3.", "10."], new[] { "Row1", "Row3", "Row10" }.Select(row => _scene.Row(THIS_WEEK, row).RankLabel.Text));
        Assert.Equal("Player 10", _scene.Row(THIS_WEEK, "Row10").NameLabel.Text);
    }

    [Fact]
    public void A_score_of_zero_gives_no_player_row_even_with_a_rank()
    {
        // Rank 15 would be enough for a row and a separator, so the hidden row here is due to the
        // score of zero.
        _scene.Answer(Record(Leaders(10), weekScore: 0, weekRank: 15));
        Assert.False(_scene.Find(THIS_WEEK + "/Me").ActiveSelf);
    }

    [Fact]
    public void A_wide_rank_widens_its_label_narrows_the_name_and_the_next_fill_starts_from_the_reference_sizes()
    {
        // Row10 is measured before any answer arrives, so these are the authored widths that later
        // fills are held against.
        var reference = _scene.Row(THIS_WEEK, "Row10");
        var rankWidth = reference.RankLabel.RectTransform.SizeDelta.X;
        var nameWidth = reference.NameLabel.RectTransform.SizeDelta.X;

        _scene.Answer(Record(Leaders(10), weekScore: 3, weekRank: 123456, name: "WWWWWWWWWWWWWWWWWWWW"));
        var me = _scene.Row(THIS_WEEK, "Me");
        // The excess is what the rank text needs beyond its column. With a column of 40 and a text
        // of 55 it would be 15: the rank label grows by 15 and the name label shrinks by 15, so
        // the two together keep their width.
        var excess = StringUtils.TextSize(me.RankLabel) - rankWidth;
        // Guards the test itself: if a font or column change let the rank fit, the checks below
        // would pass without testing anything.
        Assert.True(excess > 0, "the test needs a rank wider than the column");
        Assert.Equal(rankWidth + excess, me.RankLabel.RectTransform.SizeDelta.X);
        Assert.Equal(nameWidth - excess, me.NameLabel.RectTransform.SizeDelta.X);
        // The twenty wide letters no longer fit the narrowed label, so the name is shortened until
        // it fits with its dots included.
        Assert.EndsWith("...", me.NameLabel.Text, StringComparison.Ordinal);
        Assert.True(StringUtils.TextSize(me.NameLabel) <= nameWidth - excess);

        // A short rank in the same row must bring back the authored widths. If a fill started from
        // the previous sizes, the name would get narrower with every wide rank.
        _scene.Answer(Record(Leaders(10), weekScore: 3, weekRank: 12));
        Assert.Equal(rankWidth, me.RankLabel.RectTransform.SizeDelta.X);
        Assert.Equal(nameWidth, me.NameLabel.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void The_header_keeps_markup_in_the_name_as_text_and_has_no_ordinary_space()
    {
        _scene.Answer(Record(Leaders(2), name: "Zoë <color=red>X Y"));

        var header = _scene.Text(CONTENT + "/PlayerData/NameLabel");
        Assert.DoesNotContain(' ', header);
        // The name sits inside noparse, so its own color tag is shown as typed. Spaces become
        // U+00A0, which doesn't allow a line break, both in the name and in the hint.
        Assert.StartsWith("<color=#FFFFFF><noparse>Zoë\u00A0<color=red>X\u00A0Y</noparse></color><color=#8099CC>\u00A0(tap\u00A0to\u00A0change)</color>", header, StringComparison.Ordinal);
        // Parsing the header as the label would shows what is visible: the menu's own tags are
        // gone and the tag typed by the player remains.
        var shown = Engine.Text.RichText.Parse(header);
        Assert.Equal("Zoë\u00A0<color=red>X\u00A0Y\u00A0(tap\u00A0to\u00A0change)", shown.VisibleText);
    }

    /// <summary>
    /// The columns are the entries in this week's list, the entries in last week's, and whether
    /// each placeholder shows. The four rows cover each combination of empty and filled.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Placeholders => new()
    {
        { 0, 3, true, false },
        { 5, 0, false, true },
        { 5, 3, false, false },
        { 0, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void Each_no_players_placeholder_follows_its_own_list(int thisWeek, int lastWeek, bool thisWeekPlaceholder, bool lastWeekPlaceholder)
    {
        // The all-time list is filled in every case, so a placeholder that followed it instead of
        // its own list would be caught.
        _scene.Answer(Record(Leaders(thisWeek), lastWeek: Leaders(lastWeek), allTime: Leaders(10)));

        Assert.Equal(thisWeekPlaceholder, _scene.Find(CONTENT + "/ThisWeekTab/ThisWeekNoPlayers").ActiveSelf);
        Assert.Equal(lastWeekPlaceholder, _scene.Find(CONTENT + "/ThisWeekTab/LastWeekBox/PreviousWeekNoPlayers").ActiveSelf);
    }

    [Fact]
    public void An_answer_that_fills_an_empty_list_clears_its_placeholder()
    {
        // The same scene gets both answers, because the point is that the second undoes what the
        // first switched on.
        _scene.Answer(Record(Leaders(0)));
        Assert.True(_scene.Find(CONTENT + "/ThisWeekTab/ThisWeekNoPlayers").ActiveSelf);

        _scene.Answer(Record(Leaders(4)));

        Assert.False(_scene.Find(CONTENT + "/ThisWeekTab/ThisWeekNoPlayers").ActiveSelf);
        Assert.True(_scene.Find(THIS_WEEK + "/Row4").ActiveSelf);
    }

    [Fact]
    public void A_menu_opened_by_a_tap_on_the_widget_shows_the_countdown_in_the_frame_it_opens()
    {
        // From 21:56:56 on 26 December to midnight at the start of the 28th is 1 day, 2 hours, 3
        // minutes and 4 seconds. Four different numbers would expose swapped units.
        _scene.Clock.SetUtcNow(new DateTimeOffset(2026, 12, 26, 21, 56, 56, TimeSpan.Zero));
        _scene.Answer(new { id = "me", name = "Me", week = 363, weekEnd = "2026-12-28-00-00+00:00", thisWeekRank = 1, thisWeekScore = 5,
            thisWeekBest = Leaders(3), thisWeekNeighbors = new[] { Entry("me", "Me", 5) } });
        var widget = _scene.Find(WIDGET);
        var rect = widget.GetRequiredComponent<Engine.Core.RectTransform>();
        var canvas = widget.Transform.Parent!.SceneObject.GetRequiredComponent<Canvas>();
        // Finds the middle of the widget in canvas coordinates: its position plus the centre of
        // its rect, less the canvas position. CanvasToScreen then turns that into the screen point
        // the pointer needs. The widget's direct parent must carry the Canvas.
        var centre = new System.Numerics.Vector2(rect.Position.X, rect.Position.Y) + rect.Rect.Center
            - new System.Numerics.Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y);
        var screen = canvas.CanvasToScreen(centre);

        // A tap takes two frames, one with the pointer down and one with it up.
        _scene.Runtime.Pointer.Feed(screen, isDown: true);
        _scene.Runtime.Loop.Step();
        _scene.Runtime.Pointer.Feed(screen, isDown: false);
        _scene.Runtime.Loop.Step();

        Assert.True(_scene.Menu.SceneObject.ActiveSelf, "the tap did not open the menu");
        // No further step is made after the release, so the text must have been written in the
        // frame that opened the menu.
        Assert.Equal("1d 02h 03m 04s ", _scene.Text(CONTENT + "/TimeLabels/ResetTime"));
    }

    [Theory]
    [InlineData("de", "1T 02h 03min 04s ")]
    [InlineData("ja", "1日 02時間 03分 04秒 ")]
    [InlineData("ru", "1д 02ч 03мин 04с ")]
    public void The_countdown_speaks_the_players_language(string language, string countdown)
    {
        // The language is set when a fixture is created, so the shared _scene can't be used here.
        // The moment and the week end are the same as in the tap test, and only the unit names
        // differ.
        using var scene = new TournamentSceneFixture(language: language);
        scene.Clock.SetUtcNow(new DateTimeOffset(2026, 12, 26, 21, 56, 56, TimeSpan.Zero));
        scene.Answer(Record(Leaders(3)));
        scene.Menu.SceneObject.SetActive(true);
        scene.Runtime.Loop.Step();

        Assert.Equal(countdown, scene.Text(CONTENT + "/TimeLabels/ResetTime"));
    }

    /// <summary>The longest name a player can keep, in the language with the longest change-name hint, stays in the header's box.</summary>
    [Theory]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("en")]
    public void A_twenty_character_name_and_the_hint_fit_the_header(string language)
    {
        using var scene = new TournamentSceneFixture(language: language);
        scene.Answer(Record(Leaders(3), name: "WWWWWWWWWWWWWWWWWWWW"));
        scene.Menu.SceneObject.SetActive(true);
        scene.Runtime.Loop.Step();

        var label = scene.Find(CONTENT + "/PlayerData/NameLabel").GetRequiredComponent<TextLabel>();
        Assert.Contains("WWWWWWWWWWWWWWWWWWWW", label.Text, StringComparison.Ordinal);
        // Compares the width of the text as laid out with the width of its box. The failure
        // message adds the font size used, which helps to tell a long text from a large font.
        Assert.True(label.GetLayout().ContentWidth <= label.RectTransform.Size.X, $"{label.GetLayout().ContentWidth} > {label.RectTransform.Size.X} at {label.LaidOutFontSize}");
    }

    [Fact]
    public void The_countdown_ticks_every_second_and_after_the_week_end_offline_asks_no_more()
    {
        _scene.Clock.SetUtcNow(new DateTimeOffset(2026, 12, 26, 21, 56, 56, TimeSpan.Zero));
        _scene.Answer(Record(Leaders(3)));
        _scene.Menu.SceneObject.SetActive(true);
        _scene.Runtime.Loop.Step();
        Assert.Equal("1d 02h 03m 04s ", _scene.Text(CONTENT + "/TimeLabels/ResetTime"));
        // The demo round's score finds no server (the scene is offline).
        _scene.StepUntil(() => _scene.Client.IsOffline);

        // One second past the week end. The countdown must stop at zero and not turn negative.
        _scene.Clock.SetUtcNow(new DateTimeOffset(2026, 12, 28, 0, 0, 1, TimeSpan.Zero));
        // Counted after the client has gone offline, so the frames that follow are measured
        // against a settled number.
        var fetches = Fetches();
        _scene.Runtime.Loop.StepFrames(180);

        Assert.Equal("0d 00h 00m 00s ", _scene.Text(CONTENT + "/TimeLabels/ResetTime"));
        // With web requests switched off nothing asks again: neither the ticks nor the client's back-off.
        Assert.Equal(fetches, Fetches());
        // Rules out attempts that were made but turned away as too early, which the fetch count
        // would not show.
        Assert.DoesNotContain("GetPlayer was called recently, quitting ", _scene.Lines);
        Assert.Null(_scene.Client.RetryAt);
    }

    /// <summary>
    /// Counts the log line the client writes when it fetches a player, so a test can compare the
    /// number before and after some frames.
    /// </summary>
    private int Fetches() => _scene.Lines.Count(l => l.StartsWith("Getting player: ", StringComparison.Ordinal));

    [Fact]
    public void Opening_lands_on_this_week_with_one_click_and_the_tabs_swap_their_sprites()
    {
        // Leaves the menu closed with the all-time tab chosen. Opening it again must then switch
        // back to this week, which a menu in its first state could not prove.
        _scene.Answer(Record(Leaders(3)));
        _scene.Menu.ShowAllTimeTab();
        _scene.Menu.CloseMenu();
        var thisWeekButton = _scene.Find(CONTENT + "/Tabs/ThisWeekTabButton").GetRequiredComponent<Image>();
        var allTimeButton = _scene.Find(CONTENT + "/Tabs/AllTimeTabButton").GetRequiredComponent<Image>();
        // A click still sounding from the calls above would be included in the count at the end,
        // so frames pass before the menu is opened.
        _scene.Runtime.Loop.StepFrames(30);

        Globals.SoundManager.UpdateSound();
        _scene.Find(WIDGET).GetRequiredComponent<TournamentSnippet>().ShowFullTournamentMenu();

        Assert.True(_scene.Find(CONTENT + "/ThisWeekTab").ActiveSelf);
        Assert.False(_scene.Find(CONTENT + "/AllTimeTab").ActiveSelf);
        Assert.Equal("sprites/tab_active.png", thisWeekButton.Sprite!.Name);
        Assert.Equal("sprites/tab_inactive.png", allTimeButton.Sprite!.Name);
        Assert.True(Globals.SoundManager.IsPlaying("ButtonClick"));
        // IsPlaying would also be true for two clicks at once. Counting the sources shows that
        // opening the menu and choosing the tab together make a single sound.
        Assert.Equal(1, SourcesPlaying("ButtonClick"));
    }

    [Fact]
    public void The_name_editor_cuts_typing_at_twenty_and_done_saves_and_submits_with_the_country()
    {
        _scene.Answer(Record(Leaders(3), name: "Me"));
        _scene.Menu.SceneObject.SetActive(true);
        _scene.Menu.EditName();
        var keyboard = _scene.Runtime.Keyboard;
        // The editor opens with the current name, so typing is added to "Me". That leaves room for
        // 18 characters, and "Marbles are wonder" is exactly 18.
        keyboard.Type("Marbles are wonderful things".AsSpan());
        _scene.Runtime.Loop.Step();
        Assert.Equal("MeMarbles are wonder", keyboard.Current!.Text);

        keyboard.Submit();
        _scene.Runtime.Loop.Step();

        Assert.Equal("MeMarbles are wonder", Settings.PublicName());
        // Done both stores the name and sends it, with updatecountry=true in the request.
        Assert.Contains(_scene.Lines, l => l.Contains("&name=MeMarbles%20are%20wonder&updatecountry=true&hash=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit counts characters as a reader sees them. A thumbs-up is two UTF-16 units, and so
    /// is e with its combining accent, yet 18 of them fit after "Me", which makes 38 units in the
    /// saved name. The last row is short and must come through uncut.
    /// </summary>
    public static TheoryData<string, string> TypedWithEnter => new()
    {
        { "Marbles are wonderful things", "MeMarbles are wonder" },
        { string.Concat(Enumerable.Repeat("👍", 25)), "Me" + string.Concat(Enumerable.Repeat("👍", 18)) },
        { string.Concat(Enumerable.Repeat("e\u0301", 25)), "Me" + string.Concat(Enumerable.Repeat("e\u0301", 18)) },
        { "ok", "Meok" },
    };

    [Theory]
    [MemberData(nameof(TypedWithEnter))]
    public void Text_typed_in_the_frame_of_done_is_cut_to_twenty_whole_characters(string typed, string saved)
    {
        _scene.Answer(Record(Leaders(3), name: "Me"));
        _scene.Menu.SceneObject.SetActive(true);
        _scene.Menu.EditName();
        // Typing and Done arrive with no frame between them, so the cut made while the editor is
        // open gets no chance to run before Done. The saved name must be cut all the same.
        _scene.Runtime.Keyboard.Type(typed.AsSpan());
        _scene.Runtime.Keyboard.Submit();
        _scene.Runtime.Loop.Step();

        Assert.Equal(saved, Settings.PublicName());
        Assert.Contains(_scene.Lines, l => l.Contains("&name=" + Uri.EscapeDataString(saved) + "&updatecountry=true&hash=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_open_editor_never_cuts_an_emoji_in_half()
    {
        _scene.Answer(Record(Leaders(3), name: "Me"));
        _scene.Menu.SceneObject.SetActive(true);
        _scene.Menu.EditName();
        // "Me" and 17 letters make 19, so one emoji fits and the second is dropped whole. Counting
        // UTF-16 units up to 20 would have kept half of the first one.
        _scene.Runtime.Keyboard.Type((new string('a', 17) + "👍👍").AsSpan());
        _scene.Runtime.Loop.Step();

        Assert.Equal("Me" + new string('a', 17) + "👍", _scene.Runtime.Keyboard.Current!.Text);
    }

    [Theory]
    [InlineData("en", "Done", "Enter: done · Esc: cancel")]
    [InlineData("ja", "完了", "Enter: 決定 · Esc: キャンセル")]
    public void Pasting_over_a_selected_name_stops_at_twenty_and_the_done_button_saves_it(string language, string done, string hint)
    {
        using var scene = new TournamentSceneFixture(language: language);
        scene.Answer(Record(Leaders(3), name: "Me"));
        scene.Menu.SceneObject.SetActive(true);
        scene.Menu.EditName();
        var keyboard = scene.Runtime.Keyboard;
        // The button label and the key hint are part of the translation, so both are compared for
        // each language.
        Assert.Equal((done, hint), (keyboard.DoneLabel, keyboard.KeyHint));

        // With the whole name selected the paste replaces "Me", so all 20 places are free for the
        // new text.
        keyboard.SelectAll();
        keyboard.Paste("Marble <b>Champion</b>\nof the year");
        scene.Runtime.Loop.Step();
        var handle = keyboard.Current!;
        // The pasted text has 34 characters, of which the first 20 stay, cut in the middle of the
        // closing tag. The 14 that are dropped count as one refusal, not one each.
        Assert.Equal(("Marble <b>Champion</", 20, 1), (handle.Text, handle.Length, handle.Refusals));

        // Done is pressed with the pointer this time, again as one frame down and one up. The
        // handle was taken earlier, so its status can be read after the editor closes.
        var button = keyboard.DoneButton.Center;
        scene.Runtime.Pointer.Feed(button, isDown: true);
        scene.Runtime.Loop.Step();
        scene.Runtime.Pointer.Feed(button, isDown: false);
        scene.Runtime.Loop.StepFrames(2);

        Assert.Equal(KeyboardStatus.Done, handle.Status);
        Assert.Equal("Marble <b>Champion</", Settings.PublicName());
        Assert.Contains(scene.Lines, l => l.Contains("&name=" + Uri.EscapeDataString("Marble <b>Champion</") + "&updatecountry=true&hash=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_editor_saves_nothing()
    {
        _scene.Answer(Record(Leaders(3), name: "Me"));
        _scene.Menu.SceneObject.SetActive(true);
        _scene.Menu.EditName();
        _scene.Runtime.Keyboard.Type("X".AsSpan());
        _scene.Runtime.Keyboard.Cancel();
        _scene.Runtime.Loop.StepFrames(2);

        // "Me" is the name from the server's answer, which was stored before the editor opened.
        // The typed X must reach neither the settings nor a request.
        Assert.Equal("Me", Settings.PublicName());
        Assert.DoesNotContain(_scene.Lines, l => l.Contains("updatecountry=true", StringComparison.Ordinal));
    }

    [Fact]
    public void A_release_build_hides_the_debug_button_and_keeps_the_panel_shut_but_still_writes_the_captions()
    {
        _scene.Answer(Record(Leaders(3)));
        // Asks for the panel directly, so the panel staying shut doesn't rest on the hidden button
        // alone.
        _scene.Menu.ShowHackerMenu();

        Assert.False(_scene.Find(CONTENT + "/HackerMenuButton").ActiveSelf);
        Assert.False(_scene.Find(MENU + "/HackerMenu").ActiveSelf);
        // The captions are filled from the record even though the panel is inactive: Player 1 is
        // the first of this week's leaders.
        Assert.Equal("Top week is hacker:\nPlayer 1", _scene.Text(MENU + "/HackerMenu/HackerButton1/Caption"));
        Assert.Equal("I am not hacker", _scene.Text(MENU + "/HackerMenu/HackerButton4/Caption"));
    }

    [Fact]
    public void An_extra_tall_screen_moves_the_blocks_apart_and_spaces_the_rows()
    {
        // The taller screen is set when the fixture is created, so the positions are checked
        // without an answer being sent.
        using var tall = new TournamentSceneFixture(screenHeight: 1170);
        var list = tall.Find(THIS_WEEK);
        var box = tall.Find(CONTENT + "/ThisWeekTab/LastWeekBox").RectTransform!;

        Assert.Equal(LeaderboardLook.TallThisWeekListPosition, list.Transform.LocalPosition);
        Assert.Equal(LeaderboardLook.TallLastWeekBoxPosition, box.LocalPosition);
        Assert.Equal(LeaderboardLook.TallContentPosition, tall.Find(CONTENT).Transform.LocalPosition);
        Assert.Equal(LeaderboardLook.TallCountdownPosition, tall.Find(CONTENT + "/TimeLabels").Transform.LocalPosition);
        Assert.Equal(LeaderboardLook.TALL_ROW_SPACING, list.GetRequiredComponent<VerticalLayout>().Spacing);
        Assert.Equal(LeaderboardLook.TALL_ALL_TIME_PADDING_TOP, tall.Find(ALL_TIME).GetRequiredComponent<VerticalLayout>().PaddingTop);
        // Y grows upwards and last week's box stands above this week's list. The two are apart
        // when the bottom edge of the box is higher than the top edge of the list, each edge being
        // the object's position plus its rect's limit.
        var listTop = list.Transform.Position.Y + list.RectTransform!.Rect.Max.Y;
        var boxBottom = box.Position.Y + box.Rect.Min.Y;
        Assert.True(boxBottom > listTop, $"the last-week box ({boxBottom}) overlaps this week's list ({listTop})");
    }

    /// <summary>
    /// Gathers the audio sources on the sound manager's object and counts those now playing the
    /// named clip. A source without a clip is simply not counted.
    /// </summary>
    private int SourcesPlaying(string clip)
    {
        var sources = new List<Engine.Audio.AudioSource>();
        Globals.SoundManager.SceneObject.GetComponents(sources);
        return sources.Count(s => s.IsPlaying && s.Clip?.Name == clip);
    }
}
