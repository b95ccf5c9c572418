namespace Marbloom.Rules.Tests;

/// <summary>The game's own level files and round rules (content/levels, content/rules/round.json), copied beside the tests.</summary>
public static class GameLevels
{
    private static readonly Lazy<RoundRules> _rules = new(() => RoundRulesReader.ReadFile(Path.Combine(Folder, "rules", "round.json"), "rules/round.json"));
    private static readonly Lazy<IReadOnlyList<Level>> _all = new(() => LevelReader.ReadFolder(Folder, Rules));

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Levels");

    public static RoundRules Rules => _rules.Value;

    public static IReadOnlyList<Level> All => _all.Value;

    /// <summary>A level from the text of a level file, numbered 1, under the game's rules.</summary>
    public static Level Read(string json) => LevelReader.Read(json, "levels/test.json", 1, Rules);
}
