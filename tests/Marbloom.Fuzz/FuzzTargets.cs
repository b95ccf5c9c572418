namespace Marbloom.Fuzz;

/// <summary>The readers there are harnesses for, by the names the command line and the corpus folders use.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<string> Names { get; } =
        ["player", "settings", "translation", "scene", "graph", "rules", "palette", "moves", "level"];

    /// <summary>A fresh target of that name, or null; the caller disposes it when it is disposable.</summary>
    public static FuzzTarget? Create(string name) => name switch
    {
        "player" => new PlayerRecordTarget(),
        "settings" => new SettingsFileTarget(),
        "translation" => new TranslationTarget(),
        "scene" => new SceneTarget(),
        "graph" => new GraphTarget(),
        "rules" => new RulesTarget(),
        "palette" => new PaletteTarget(),
        "moves" => new MovesTarget(),
        "level" => new LevelTarget(),
        _ => null,
    };
}
