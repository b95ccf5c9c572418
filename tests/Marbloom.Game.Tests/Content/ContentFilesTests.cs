/*
 * Feeds the name of each JSON file in three content folders to a theory that loads it through a
 * SceneLoader. The static name lists read only the folders, because xUnit asks for them without a
 * test instance. For each case xUnit then builds a new instance, so a case gets its own Runtime,
 * storage folder and problem list. The palette test works the other way round: it loads the
 * palette once and searches the text of the content's JSON files for its names.
 */
using System.Text.RegularExpressions;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Content;

/// <summary>
/// Every content file loads headless: each scene through the real loader and its first frame, each template and each
/// graph file on its own, and the palette. A file added to the content folder is covered without a line here.
/// </summary>
public sealed partial class ContentFilesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("marbloom-content-files-").FullName;
    private readonly List<string> _problems = [];
    private readonly Runtime _runtime;

    public ContentFilesTests()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            ContentRoot = RepositoryContent.Root,
            Offline = true,
            Language = "en",
            RandomSeed = 5,
        });
        // Subscribed before anything loads, since the list holds only what is logged from here on.
        // The scene test is the one that asserts on it.
        _runtime.Log.MessageLogged += (text, _, kind) =>
        {
            if (kind is LogKind.Exception or LogKind.Error or LogKind.Assertion)
                _problems.Add($"[{kind}] {text}");
        };
        var chain = new FontLocator().BuildFallbackChain(null, "en");
        _runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
    }

    public void Dispose()
    {
        _runtime.Web.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    public static TheoryData<string> Scenes => Names("scenes");

    public static TheoryData<string> Templates => Names("templates");

    public static TheoryData<string> Graphs => Names("graphs");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_loads_and_runs_its_first_frame(string name)
    {
        new SceneLoader(_runtime).Load(name);
        // Loading and the first frame share one problem list, so an error logged by either fails
        // the case.
        _runtime.Loop.Step();

        Assert.Empty(_problems);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads_on_its_own(string name)
    {
        var template = new SceneLoader(_runtime).LoadTemplate(name);

        // The same instance, not an equal copy: loading a template also files it under its name
        // for later lookups.
        Assert.Same(template, _runtime.Assets.FindTemplate(name));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Every_graph_loads_on_its_own(string name) => Assert.NotEmpty(new SceneLoader(_runtime).LoadGraph(name).States);

    /// <summary>A name no file uses is a look nobody sees, and would be edited for nothing.</summary>
    [Fact]
    public void The_palette_loads_and_every_colour_and_style_in_it_is_named_by_some_file()
    {
        var palette = new SceneLoader(_runtime).LoadPalette();
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(RepositoryContent.Root, "*.json", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            // Colours keep their dollar sign and styles go in bare, so one set holds both without
            // mixing them: "$gold" adds $gold, while "style": "title" adds title.
            foreach (Match use in NamedLook().Matches(text))
                named.Add(use.Groups["colour"].Success ? "$" + use.Groups["colour"].Value : use.Groups["style"].Value);
        }

        Assert.NotEmpty(palette.Colors);
        // Palette colour keys carry no dollar sign, so it is put in front to match the form
        // collected above.
        Assert.All(palette.Colors.Keys.Select(name => "$" + name).Concat(palette.StyleNames), name => Assert.Contains(name, named));
    }

    [Fact]
    public void The_content_has_files_of_each_kind() => Assert.All([Scenes, Templates, Graphs], files => Assert.NotEmpty(files));

    /// <summary>
    /// A colour counts only when the whole quoted string is a dollar sign followed by letters and
    /// digits; a style may have spaces around its colon.
    /// </summary>
    [GeneratedRegex("\"\\$(?<colour>[A-Za-z0-9]+)\"|\"style\"\\s*:\\s*\"(?<style>[^\"]+)\"")]
    private static partial Regex NamedLook();

    /// <summary>
    /// Ordinal sorting gives the cases the same order whatever the file system or culture.
    /// </summary>
    private static TheoryData<string> Names(string folder)
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Root, folder), "*.json").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }
}
