using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Rendering;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// The rules a runtime's rounds are played by: the content's "rules/round.json", read once per runtime with a sprite
/// for each colour. The host reads them at start, so a bad file stops the start with its message; a runtime built
/// without the host (a test's) reads them when a component first asks.
/// </summary>
public static class GameRules
{
    public const string FILE = "rules/round.json";

    public static RoundRules Of(Runtime runtime) => Loaded(runtime).Rules;

    /// <summary>The sprite of each colour of <see cref="Of"/>, in the colours' order.</summary>
    public static IReadOnlyList<Sprite> MarbleSprites(Runtime runtime) => Loaded(runtime).Sprites;

    /// <summary>Reads the rules and their sprites if this runtime has none yet, and logs which rules they are.</summary>
    /// <exception cref="ContentException">The file cannot be read, holds no valid rules, or names a sprite that does not load.</exception>
    public static RoundRules Load(Runtime runtime) => Loaded(runtime).Rules;

    private static LoadedRules Loaded(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var held = runtime.Shared<HeldRules>();
        return held.Value ??= Read(runtime);
    }

    private static LoadedRules Read(Runtime runtime)
    {
        RoundRules rules;
        try
        {
            rules = RoundRulesReader.ReadFile(runtime.Assets.Resolve(FILE), FILE);
        }
        catch (RoundRulesException failure)
        {
            throw new ContentException(failure.Message, failure);
        }
        var sprites = new Sprite[rules.Colours.Count];
        for (var i = 0; i < sprites.Length; i++)
        {
            var sprite = rules.Colours[i].Sprite;
            try
            {
                sprites[i] = runtime.Assets.LoadSprite(sprite);
            }
            catch (Exception failure) when (failure is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw ContentException.At(FILE, $"$.colours[{i}].sprite", $"sprite \"{sprite}\" cannot be loaded: {failure.Message}");
            }
        }
        runtime.Log.Message($"Rules: {Path.GetFileName(FILE)} {rules.Digest}");
        return new LoadedRules(rules, sprites);
    }

    private sealed record LoadedRules(RoundRules Rules, IReadOnlyList<Sprite> Sprites);

    /// <summary>One runtime's rules, empty until first read.</summary>
    private sealed class HeldRules
    {
        public LoadedRules? Value;
    }
}
