/*
 * Checks which country codes make FlagSprites replace an image's sprite.
 */
using Marbloom.Engine;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Tournament;

public class FlagSpritesTests
{
    private readonly Runtime _runtime = new(new RuntimeOptions { ContentRoot = RepositoryContent.Root });

    /// <summary>
    /// A null expectation means the sprite set beforehand must stay. "JP" finds the lower-case
    /// file, "xx" is well formed but has no sprite, and "ÄÖ" is two letters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("de", "flags/de.png")]
    [InlineData("JP", "flags/jp.png")]
    [InlineData("xx", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("deu", null)]
    [InlineData("d1", null)]
    [InlineData("..", null)]
    [InlineData("ÄÖ", null)]
    public void Only_a_two_letter_code_with_a_sprite_changes_the_flag(string? country, string? expected)
    {
        var image = _runtime.CreateObject("flag").AddComponent<Image>();
        var keep = new Sprite("kept", 1, 1, new byte[4]);
        image.Sprite = keep;

        FlagSprites.Show(image, _runtime.Assets, country);

        Assert.Equal(expected ?? "kept", image.Sprite!.Name);
    }
}
