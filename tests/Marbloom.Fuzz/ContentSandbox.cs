using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.TestSupport;

namespace Marbloom.Fuzz;

/// <summary>
/// A runtime over a content folder of its own: links to every folder of the repository's content, except "graphs/",
/// which holds links to the repository's graphs beside the file being fuzzed. Nothing goes out to the network.
/// </summary>
internal sealed class ContentSandbox : IDisposable
{
    public const string FUZZED_GRAPH = "fuzzed-input";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("marbloom-fuzz-content-");

    public ContentSandbox()
    {
        ContentTypes.Register(typeof(Settings).Assembly);
        var content = Path.Combine(_folder.FullName, "content");
        var graphs = Path.Combine(content, "graphs");
        Directory.CreateDirectory(graphs);
        foreach (var entry in Directory.EnumerateFileSystemEntries(RepositoryContent.Root))
        {
            if (Path.GetFileName(entry) != "graphs")
                File.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(entry)), entry);
        }

        foreach (var graph in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Root, "graphs")))
            File.CreateSymbolicLink(Path.Combine(graphs, Path.GetFileName(graph)), graph);
        GraphFile = Path.Combine(graphs, FUZZED_GRAPH + ".json");

        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = content,
            RandomSeed = 1,
            Offline = true,
            IsDevelopmentBuild = false,
            Storage = new FileKeyValueStore(Path.Combine(_folder.FullName, "data")),
        });
        Loader = new SceneLoader(Runtime);
    }

    public Runtime Runtime { get; }

    public SceneLoader Loader { get; }

    /// <summary>Where the graph target writes its input, "graphs/<see cref="FUZZED_GRAPH"/>.json".</summary>
    public string GraphFile { get; }

    public void Dispose() => _folder.Delete(recursive: true);
}
