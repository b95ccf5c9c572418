using System.Text.Json;
using Marbloom.Engine.Text;
using Marbloom.Game.Localization;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Localization;

/// <summary>Every translation of the game scene's captions fits its box on one line, measured as the layout measures.</summary>
public sealed class GameSceneTextFitTests
{
    // Widths in canvas units (540 wide): the header's 508 split 0.4/0.3/0.3, the 440 panel, and the 300 button less
    // its rounded ends. A few units are kept free so no caption touches its edges.
    public static TheoryData<string, int, int> Captions => new()
    {
        { "Score", 22, 195 },
        { "Moves", 22, 144 },
        { "Best", 22, 144 },
        { "GameOver", 48, 420 },
        { "NewBest", 30, 420 },
        { "PlayAgain", 34, 260 },
    };

    [Theory]
    [MemberData(nameof(Captions))]
    public void Every_translation_fits_its_box(string key, int fontSize, int width)
    {
        var font = new FontLocator().BuildFallbackChain().CreateFont("system", new GlyphAtlas());
        var tooWide = new List<string>();

        foreach (var suffix in LocalizationSuffixes.All)
        {
            var json = File.ReadAllText(Path.Combine(RepositoryContent.Root, LocalizationManager.ResourceFor(suffix)));
            var item = Assert.Single(JsonSerializer.Deserialize(json, LocalizationJson.Default.LocalizationData)!.Items, i => i.Key == key);
            var measured = font.MeasureCodepoints(item.Value, fontSize);
            if (measured > width)
                tooWide.Add($"{suffix} \"{item.Value}\": {measured} > {width}");
        }

        Assert.True(tooWide.Count == 0, string.Join('\n', tooWide));
    }
}
