using System.Text.Json;
using Marbloom.Engine.Content;
using Marbloom.Game.Board;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// What the host reads from the content folder before it starts the game: which scenes exist, and whether a scene (with
/// the templates it names) holds the tournament client, the one part of the game that needs the score server, or the
/// board, the one that needs the round's rules.
/// </summary>
internal static class SceneCatalog
{
    public const string TOURNAMENT_CLIENT = "TournamentManager";
    public const string BOARD = nameof(BoardView);

    /// <summary>Content files bigger than this are not scanned; the scene loader reports them.</summary>
    private const long LARGEST_SCANNED_FILE = 16 * 1024 * 1024;

    public static bool Exists(string contentRoot, string scene) =>
        !scene.Contains("..", StringComparison.Ordinal) && File.Exists(Path.Combine(contentRoot, SceneLoader.ScenePath(scene)));

    /// <summary>The names of the scene files, in ordinal order.</summary>
    public static IReadOnlyList<string> Names(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "scenes");
        if (!Directory.Exists(folder))
            return [];
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static bool HoldsTournamentClient(string contentRoot, string scene) => Holds(contentRoot, scene, TOURNAMENT_CLIENT);

    public static bool HoldsBoard(string contentRoot, string scene) => Holds(contentRoot, scene, BOARD);

    /// <summary>Whether the scene file, or a template it names as "@Name" (and so on), has a component of that type.</summary>
    private static bool Holds(string contentRoot, string scene, string component)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = new Stack<string>();
        files.Push(SceneLoader.ScenePath(scene));
        while (files.Count > 0)
        {
            var file = files.Pop();
            if (!seen.Add(file) || !TryRead(contentRoot, file, out var document))
                continue;
            using (document)
            {
                if (Scan(document.RootElement, component, files))
                    return true;
            }
        }

        return false;
    }

    private static bool TryRead(string contentRoot, string file, out JsonDocument document)
    {
        document = null!;
        var path = Path.Combine(contentRoot, file);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > LARGEST_SCANNED_FILE)
                return false;
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    private static bool Scan(JsonElement element, string component, Stack<string> templates)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == "type" && property.Value.ValueKind == JsonValueKind.String && property.Value.ValueEquals(component))
                        return true;
                    if (Scan(property.Value, component, templates))
                        return true;
                }

                return false;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Scan(item, component, templates))
                        return true;
                }

                return false;
            case JsonValueKind.String:
                if (element.GetString() is ['@', .. var name] && name.Length > 0 && !name.Contains("..", StringComparison.Ordinal))
                    templates.Push(SceneLoader.TemplatePath(name));
                return false;
            default:
                return false;
        }
    }
}
