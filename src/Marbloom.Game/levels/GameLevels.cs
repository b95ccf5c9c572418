using Marbloom.Engine;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Game.Levels;

/// <summary>
/// The level path a runtime offers: the content's "levels/001.json" on, read once per runtime under the game's rules.
/// A faulty file ends the path before it, with one error naming the file and the place, so the levels before it and
/// the weekly round still play.
/// </summary>
public static class GameLevels
{
    public const string FOLDER = "levels";

    public static IReadOnlyList<Level> Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var held = runtime.Shared<HeldLevels>();
        return held.Value ??= Read(runtime);
    }

    /// <summary>The level numbered <paramref name="number"/> (from 1), or null when the path has no such level.</summary>
    public static Level? Find(Runtime runtime, int number)
    {
        var levels = Of(runtime);
        return number >= 1 && number <= levels.Count ? levels[number - 1] : null;
    }

    private static IReadOnlyList<Level> Read(Runtime runtime)
    {
        var rules = GameRules.Of(runtime);
        var folder = runtime.Assets.Resolve(FOLDER);
        var levels = new List<Level>();
        if (!Directory.Exists(folder))
        {
            runtime.Log.Warning($"Levels: no folder \"{FOLDER}\" in the content; the level path is empty");
            return levels;
        }
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Take(LevelReader.MAX_NUMBER);
        foreach (var path in files)
        {
            try
            {
                var level = LevelReader.ReadFile(path, rules);
                if (level.Number != levels.Count + 1)
                    throw new LevelException($"levels/{Path.GetFileName(path)}: level {levels.Count + 1:D3} is missing before it");
                levels.Add(level);
            }
            catch (LevelException failure)
            {
                runtime.Log.Error($"Levels: {failure.Message}; the path ends at level {levels.Count}");
                break;
            }
        }
        runtime.Log.Message($"Levels: {levels.Count} in \"{FOLDER}\"");
        return levels;
    }

    /// <summary>One runtime's levels, empty until first read.</summary>
    private sealed class HeldLevels
    {
        public IReadOnlyList<Level>? Value;
    }
}
