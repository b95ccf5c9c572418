using Marbloom.Engine.Content;
using Marbloom.Engine.UI;

namespace Marbloom.Game.Tournament;

/// <summary>
/// Country flags under "flags/", named by lower-case country code. Only a code of two ASCII letters is looked up, so no
/// text from the server can steer the resource path; anything else counts as a missing flag.
/// </summary>
public static class FlagSprites
{
    public const string FOLDER = "flags/";
    private const string EXTENSION = ".png";

    /// <summary>Shows the country's flag in <paramref name="image"/> when there is one; otherwise the image keeps its sprite.</summary>
    public static void Show(Image image, Assets assets, string? country)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(assets);
        if (country is not { Length: 2 } || !char.IsAsciiLetter(country[0]) || !char.IsAsciiLetter(country[1]))
            return;
        var path = FOLDER + country.ToLowerInvariant() + EXTENSION;
        if (assets.Exists(path))
            image.Sprite = assets.LoadSprite(path);
    }
}
