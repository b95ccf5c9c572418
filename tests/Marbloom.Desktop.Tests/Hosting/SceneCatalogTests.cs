using Marbloom.Desktop.Hosting;

namespace Marbloom.Desktop.Tests.Hosting;

public sealed class SceneCatalogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("marbloom-catalog-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates missing parent folders, so a test can name a file at any depth; writing the same
    /// path again replaces the file.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_tournament_client_is_found_in_the_scene_or_in_a_template_it_names_and_nowhere_else()
    {
        // The component sits on a child, so looking at the top objects alone would miss it.
        Write("content/scenes/direct.json", """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "TournamentManager" } ] } ] } ]}""");
        Write("content/scenes/via.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Spawner", "fields": { "Prefab": "@Outer" } } ] } ] }""");
        // The component is two steps from the scene: via names Outer, and Outer names Inner. Outer
        // also names itself, so a search that did not keep track of visited templates would go
        // round without end.
        Write("content/templates/Outer.json", """{ "name": "Outer", "components": [ { "type": "Holder", "fields": { "Inner": "@Inner", "Self": "@Outer" } } ] }""");
        Write("content/templates/Inner.json", """{ "name": "Inner", "components": [ { "type": "TournamentManager" } ] }""");
        // The word appears as an object's name and as a label's text but not as a component's
        // type, so a plain text search would wrongly find it.
        Write("content/scenes/plain.json", """{ "objects": [ { "name": "TournamentManager", "components": [ { "type": "Label", "fields": { "Text": "TournamentManager" } } ] } ] }""");
        Write("content/scenes/broken.json", """{ "objects": [ """);
        var content = Path.Combine(_root, "content");

        Assert.True(SceneCatalog.HoldsTournamentClient(content, "direct"));
        Assert.True(SceneCatalog.HoldsTournamentClient(content, "via"));
        Assert.False(SceneCatalog.HoldsTournamentClient(content, "plain"));
        // JSON that breaks off counts as holding no client instead of throwing, and the scene is
        // still listed by Names below.
        Assert.False(SceneCatalog.HoldsTournamentClient(content, "broken"));
        Assert.Equal(["broken", "direct", "plain", "via"], SceneCatalog.Names(content));
        Assert.False(SceneCatalog.Exists(content, "../content/scenes/plain"));
    }

    [Fact]
    public void A_board_is_found_like_the_tournament_client_and_only_in_the_scene_that_holds_one()
    {
        Write("content/scenes/round.json", """{ "objects": [ { "name": "Board", "components": [ { "type": "BoardView", "fields": { "Hint": "@Hint" } } ] } ] }""");
        Write("content/templates/Hint.json", """{ "name": "Hint", "components": [ { "type": "TournamentManager" } ] }""");
        Write("content/scenes/plain.json", """{ "objects": [ { "name": "BoardView" } ] }""");
        var content = Path.Combine(_root, "content");

        Assert.True(SceneCatalog.HoldsBoard(content, "round"));
        Assert.False(SceneCatalog.HoldsBoard(content, "plain"));
        // One scene can answer yes to both questions: the board is in it directly, the client
        // through the Hint template.
        Assert.True(SceneCatalog.HoldsTournamentClient(content, "round"));
    }

    [Fact]
    public void The_content_is_the_repository_folder_from_inside_the_repository_and_the_copy_beside_the_program_outside()
    {
        Write("repo/Marbloom.slnx", "<Solution />");
        Write("repo/content/scenes/main.json", "{}");
        // Two content folders are in reach of this program folder: the copy beside it and the one
        // three levels up next to Marbloom.slnx. The latter has to win.
        Write("repo/src/bin/Release/content/scenes/main.json", "{}");
        Write("elsewhere/bin/content/scenes/main.json", "{}");

        Assert.Equal(Path.Combine(_root, "repo", "content"), ContentLocation.Find(Path.Combine(_root, "repo", "src", "bin", "Release")));
        Assert.Equal(Path.Combine(_root, "elsewhere", "bin", "content"), ContentLocation.Find(Path.Combine(_root, "elsewhere", "bin")));
    }
}
