/*
 * Loads the round's rules through GameRules from real folders and checks the values, the marble
 * sprites or the text of the failure. The constructor prepares a content folder with sprites but
 * no rules file. A test that needs rules there writes a changed copy of the shipped text with
 * Shipped and WriteRules. Each test then makes its own Runtime, because loaded rules are kept per
 * runtime.
 */
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.UI;
using Marbloom.Game.Board;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board;

/// <summary>The rules as the game reads them from a content folder of real files: the shipped one, or one of a test's own.</summary>
public sealed class GameRulesTests : IDisposable
{
    /// <summary>
    /// The sprites of the five shipped colours, and the rose one that the marble row's test adds as
    /// a sixth.
    /// </summary>
    private static readonly string[] _sprites =
        ["marble_red_spiral.png", "marble_yellow_rings.png", "marble_green_stripes.png", "marble_blue_dots.png", "marble_purple_petals.png", "marble_rose.png"];

    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-rules-content-").FullName;

    /// <summary>
    /// Makes the rules folder but leaves it empty, which is just the state the missing-file test
    /// needs.
    /// </summary>
    public GameRulesTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "rules"));
        Directory.CreateDirectory(Path.Combine(_content, "sprites"));
        foreach (var sprite in _sprites)
            File.Copy(Path.Combine(RepositoryContent.Root, "sprites", sprite), Path.Combine(_content, "sprites", sprite));
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void The_shipped_rules_are_read_once_per_runtime_with_a_sprite_for_each_colour_and_one_log_line()
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = RepositoryContent.Root });
        var log = new List<string>();
        // Listens before the first call to Of, as the line is logged when the rules are read.
        runtime.Log.MessageLogged += (text, _, _) => log.Add(text);

        var rules = GameRules.Of(runtime);

        // Load after Of must return the very same object, and the single log line below shows that
        // the file was not read again.
        Assert.Same(rules, GameRules.Load(runtime));
        Assert.Equal([$"Rules: round.json {rules.Digest}"], log);
        Assert.Equal(rules.Colours.Select(colour => colour.Sprite), GameRules.MarbleSprites(runtime).Select(sprite => sprite.Name));
    }

    /// <summary>
    /// Each case spoils one piece of the shipped file. Colours count from 0, so $.colours[1] is
    /// yellow, and a path that climbs out of the content folder must fail just as a missing sprite
    /// does. The sprite messages stop before the reason, which is why only the start is compared.
    /// </summary>
    [Theory]
    [InlineData("\"moves\": 25", "\"moves\": 0", "rules/round.json: $.moves: expected a whole number from 1 to 100, got 0")]
    [InlineData("sprites/marble_yellow_rings.png", "sprites/none.png", "rules/round.json: $.colours[1].sprite: sprite \"sprites/none.png\" cannot be loaded: ")]
    [InlineData("sprites/marble_yellow_rings.png", "../outside.png", "rules/round.json: $.colours[1].sprite: sprite \"../outside.png\" cannot be loaded: ")]
    public void A_bad_rules_file_fails_naming_the_file_and_the_path(string piece, string replacement, string message)
    {
        // Replace changes nothing if the piece is not found, so when the shipped text is reworded
        // the pieces above must follow, or the file stays valid and nothing is thrown.
        WriteRules(Shipped().Replace(piece, replacement, StringComparison.Ordinal));
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });

        var failure = Assert.Throws<ContentException>(() => GameRules.Of(runtime));

        Assert.StartsWith(message, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_rules_file_fails_naming_it()
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });

        var failure = Assert.Throws<ContentException>(() => GameRules.Of(runtime));

        Assert.StartsWith("rules/round.json: the file cannot be read (", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_marble_row_shows_one_marble_of_each_colour_of_the_rules_centred_in_their_order()
    {
        // Puts rose first in the list, so the row must follow the file's order and make room for
        // six.
        WriteRules(Shipped().Replace(
            "\"colours\": [",
            "\"colours\": [\n    { \"letter\": \"O\", \"name\": \"rose\", \"sprite\": \"sprites/marble_rose.png\" },",
            StringComparison.Ordinal));
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });
        var row = runtime.Scenes.ActiveScene.CreateUIObject("Marbles");

        var marbles = row.AddComponent<MarbleRow>();

        // No frame is stepped after AddComponent, so the row has to build its children at once.
        var children = Enumerable.Range(0, row.Transform.ChildCount).Select(i => row.Transform.GetChild(i).SceneObject).ToList();
        Assert.Equal(["rose", "red", "yellow", "green", "blue", "purple"], children.Select(child => child.Name));
        // Neighbours are 48 apart around 0, so six marbles start at -2.5 * 48 = -120.
        Assert.Equal([-120f, -72f, -24f, 24f, 72f, 120f], children.Select(child => child.RectTransform!.AnchoredPosition.X));
        Assert.All(children, child => Assert.Equal(new Vector2(marbles.Size, marbles.Size), child.RectTransform!.SizeDelta));
        Assert.Equal(GameRules.MarbleSprites(runtime), children.Select(child => child.GetRequiredComponent<Image>().Sprite));
        // The marbles are only for show and must not catch touches meant for something else.
        Assert.All(children, child => Assert.False(child.GetRequiredComponent<Image>().RaycastTarget));
    }

    private static string Shipped() => File.ReadAllText(Path.Combine(RepositoryContent.Root, GameRules.FILE));

    private void WriteRules(string text) => File.WriteAllText(Path.Combine(_content, GameRules.FILE), text);
}
