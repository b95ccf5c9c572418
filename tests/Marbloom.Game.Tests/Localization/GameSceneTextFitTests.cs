using System.Globalization;
using System.Text.Json;
using Marbloom.Engine.Text;
using Marbloom.Game.Board;
using Marbloom.Game.Levels;
using Marbloom.Game.Localization;
using Marbloom.Game.Tournament;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Localization;

/// <summary>Every translation of the game scene's captions fits its box on one line, measured as the layout measures.</summary>
public sealed class GameSceneTextFitTests
{
    // Widths in canvas units (540 wide): the header's 508 split 0.4/0.3/0.3, the 440 panel, the 300 buttons and the
    // title's 240 Play and Levels buttons less their rounded ends (and the map's 280 heading), the goal card's 440
    // heading, its goal lines beside their icons (284) and its 260 Play and 200 Close buttons, a locked node's 170 line, the settings panel's 420 and its 240 captions beside the
    // switches, and its 220 close button; the panel's line on whether a round counts is 400; the quit question's 420
    // panel and its two 180 buttons; the praise banner's 380 less its rounded ends; the name editor's 180 Done button,
    // drawn at 30; the pause panel's 380 heading and its 340 buttons; the settings panel's 300 "How to play" button at
    // 28 and the page's 440 heading; a level's end card, 440 wide with its 196 Retry and 156 Map buttons, and the
    // level header's moves, 0.28 of the 508. A few units are kept free so
    // no caption touches its edges. A rank is
    // measured with four digits.
    public static TheoryData<string, int, int> Captions => new()
    {
        { "Score", 22, 195 },
        { "Moves", 22, 144 },
        { "Best", 22, 144 },
        { "GameOver", 48, 420 },
        { "NewBest", 30, 420 },
        { "PlayAgain", 34, 260 },
        { "RankThisWeek", 26, 420 },
        { "PracticeRound", 20, 396 },
        { "NotCounted", 20, 396 },
        { "Leaderboard", 30, 260 },
        { "Play", 44, 200 },
        { PlayCaption.CONTINUE_KEY, 44, 200 },
        { "Levels", 30, 200 },
        { "Levels", 38, 276 },
        { GoalCard.HEADING_KEY, 44, 396 },
        { GoalCard.COLLECT_KEY, 26, 280 },
        { GoalCard.BLOOMS_KEY, 26, 280 },
        { GoalCard.SCORE_KEY, 26, 280 },
        { GoalCard.STONES_KEY, 26, 280 },
        { GoalCard.MOVES_KEY, 28, 396 },
        { LevelMap.LOCKED_KEY, 22, 164 },
        { "Play", 40, 220 },
        { "Close", 28, 164 },
        { "Settings", 36, 400 },
        { "Sound", 28, 236 },
        { "Music", 28, 236 },
        { "Vibration", 28, 236 },
        { "Close", 30, 180 },
        { "QuitQuestion", 34, 396 },
        { "Quit", 30, 150 },
        { "Stay", 30, 150 },
        { "PraiseNice", 46, 340 },
        { "PraiseBloom", 46, 340 },
        { "PraiseMarvellous", 46, 340 },
        { TournamentMenu.DONE_KEY, 30, 160 },
        { "Paused", 38, 376 },
        { "Resume", 30, 300 },
        { "HowToPlay", 30, 300 },
        { "ToTitle", 30, 300 },
        { "HowToPlay", 28, 260 },
        { "HowToPlay", 36, 396 },
        { LevelEndCard.TITLE_KEY, 48, 396 },
        { LevelEndCard.WON_KEY, 32, 396 },
        { LevelEndCard.FAILED_KEY, 32, 396 },
        { "Next", 34, 260 },
        { "Retry", 28, 160 },
        { "Map", 28, 120 },
        { "Moves", 22, 138 },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void Every_translation_fits_its_box(string key, int fontSize, int width) =>
        AssertFits(fontSize, width, items => Text(items, key).Replace("{0}", "9999", StringComparison.Ordinal));

    /// <summary>A refused round's line, the reason the game knows in the player's language, stays within two of its three lines.</summary>
    [Theory]
    [MemberData(nameof(RefusalCodes))]
    public void Every_translated_refusal_fits_two_lines_of_the_panel(string code) =>
        AssertFits(20, 2 * 396, items => Text(items, "NotCounted").Replace("{0}", Text(items, RoundRefusalCodes.KEY_PREFIX + code), StringComparison.Ordinal));

    /// <summary>
    /// The offline lines stay within two wrapped lines of their boxes, measured with the longest time they can show and
    /// a word's worth less on each line: the widget's 448 note at 16 and 440 placeholder at 20, the menu's 480 at 17 and 20.
    /// </summary>
    [Theory]
    [InlineData(OfflineNotice.BOARDS_KEY, 16, 448)]
    [InlineData(OfflineNotice.BOARDS_KEY, 17, 480)]
    [InlineData(OfflineNotice.NO_BOARDS_KEY, 20, 440)]
    [InlineData(OfflineNotice.NO_BOARDS_KEY, 20, 480)]
    public void Every_offline_line_fits_two_lines(string key, int fontSize, int width) =>
        AssertFits(fontSize, 2 * (width - 60), items => Text(items, key).Replace("{0}", "2026-12-24 23:59", StringComparison.Ordinal));

    /// <summary>
    /// The lessons' lines, with the rules' figures, stay within two wrapped lines, a short word's worth less on each:
    /// the page's 440 at 24 and the tip's 356 beside its picture at 21.
    /// </summary>
    [Theory]
    [InlineData("LearnChain", 24, 440)]
    [InlineData("LearnBloomLength", 24, 440)]
    [InlineData("LearnBloom", 24, 440)]
    [InlineData("LearnBloomLength", 21, 356)]
    [InlineData("LearnBloom", 21, 356)]
    public void Every_lesson_line_fits_two_lines(string key, int fontSize, int width)
    {
        var rules = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, "rules", "round.json"), "round.json");
        var figure = key switch { "LearnChain" => rules.MinChain, "LearnBloomLength" => rules.BloomLength, _ => rules.BloomChainMultiplier };
        AssertFits(fontSize, 2 * (width - 40), items => Text(items, key).Replace("{0}", figure.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public static TheoryData<string> RefusalCodes => [.. RoundRefusalCodes.Known];

    private static void AssertFits(int fontSize, int width, Func<IReadOnlyList<LocalizationItem>, string> textOf)
    {
        var font = new FontLocator().BuildFallbackChain().CreateFont("system", new GlyphAtlas());
        var tooWide = new List<string>();

        foreach (var suffix in LocalizationSuffixes.All)
        {
            var json = File.ReadAllText(Path.Combine(RepositoryContent.Root, LocalizationManager.ResourceFor(suffix)));
            var text = textOf(JsonSerializer.Deserialize(json, LocalizationJson.Default.LocalizationData)!.Items);
            var measured = font.MeasureCodepoints(text, fontSize);
            if (measured > width)
                tooWide.Add($"{suffix} \"{text}\": {measured} > {width}");
        }

        Assert.True(tooWide.Count == 0, string.Join('\n', tooWide));
    }

    private static string Text(IReadOnlyList<LocalizationItem> items, string key) => Assert.Single(items, i => i.Key == key).Value;
}
