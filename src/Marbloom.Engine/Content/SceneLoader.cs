using System.Text.Json;
using Marbloom.Engine.Core;
using Marbloom.Engine.StateMachines;

namespace Marbloom.Engine.Content;

/// <summary>
/// Builds scenes from the JSON scene files under "scenes/" in the resources folder. Every object and component is made
/// first, then fields are set and references resolved, and only then do the objects join the scene, so creation steps
/// see a complete scene. Any fault fails the whole load with one message naming the file and the place in it, and the
/// templates it was reached through.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime _runtime;
    private readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);

    public SceneLoader(Runtime runtime) => _runtime = runtime;

    public static string ScenePath(string sceneName) => $"scenes/{sceneName}.json";

    public static string TemplatePath(string templateName) => $"templates/{templateName}.json";

    public static string GraphPath(string graphName) => $"graphs/{graphName}.json";

    /// <summary>Replaces the loaded scenes (objects kept across loads stay) with the scene of that name.</summary>
    public Scene Load(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var file = ScenePath(sceneName);
        return LoadFromText(sceneName, file, ReadFile(file));
    }

    private string ReadFile(string file)
    {
        try
        {
            return _runtime.Assets.ReadText(file);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentException($"{file}: the file cannot be read ({failure.Message})", failure);
        }
    }

    /// <summary>
    /// The template "templates/NAME.json": one object, with its children, kept in the runtime's template store, where it
    /// never runs. Content refers to it as "@NAME"; it is read once per run.
    /// </summary>
    public SceneObject LoadTemplate(string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        var known = _runtime.Assets.FindTemplate(templateName);
        if (known is not null)
            return known;
        if (templateName.Length == 0 || templateName.Contains("..", StringComparison.Ordinal))
            throw new ContentException($"\"{templateName}\" is not a template name.");
        var file = TemplatePath(templateName);
        if (!_loadingTemplates.Add(templateName))
            throw new ContentException($"{file}: the template refers to itself through \"@{templateName}\"");
        try
        {
            using var build = new SceneBuild(_runtime, this, file, inTemplate: true);
            var template = build.Template(templateName);
            build.ResolveReferences([template]);
            _runtime.Scenes.Templates.AdoptBuiltRoot(template);
            _runtime.Assets.AddTemplate(templateName, template);
            return template;
        }
        finally
        {
            _loadingTemplates.Remove(templateName);
        }
    }

    /// <summary>
    /// Reads "graphs/NAME.json" on its own and checks it whole. The objects it names are not looked up: they belong to
    /// the scene that uses the graph.
    /// </summary>
    public MachineGraph LoadGraph(string graphName)
    {
        ArgumentNullException.ThrowIfNull(graphName);
        var file = GraphPath(graphName);
        using var document = ContentJson.Parse(file, ReadFile(file));
        var values = new ValueReader(file, _runtime.Assets, (name, path) => LoadTemplate(name));
        return values.ReadGraph(document.RootElement, "$", static (_, _, _) => { });
    }

    /// <summary>
    /// The palette, "palette.json", read once per run; a load reads it when a file first names a palette colour or a
    /// style.
    /// </summary>
    public Palette LoadPalette() => PaletteReader.Load(_runtime.Assets);

    /// <summary>Reads palette JSON as "palette.json" is read, without keeping it for the run.</summary>
    public Palette PaletteFromText(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return PaletteReader.FromText(_runtime.Assets, json);
    }

    /// <summary>Builds a scene from JSON text; <paramref name="file"/> names it in error messages.</summary>
    public Scene LoadFromText(string sceneName, string file, string json)
    {
        using var document = ContentJson.Parse(file, json);
        using var build = new SceneBuild(_runtime, this, file, inTemplate: false);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw build.Fail("$", "a scene file holds one object with an \"objects\" list");
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != "objects")
                throw build.Fail("$." + property.Name, "unknown key; a scene has \"objects\"");
        }

        var roots = new List<SceneObject>();
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw build.Fail("$.objects", "expected a list of objects");
            var index = 0;
            foreach (var item in objects.EnumerateArray())
                roots.Add(build.Object(item, $"$.objects[{index++}]", parent: null, build.FileScope));
        }

        build.ResolveReferences(roots);
        var scene = _runtime.Scenes.LoadEmptyScene(sceneName);
        foreach (var obj in roots)
            scene.AdoptBuiltRoot(obj);
        return scene;
    }
}
