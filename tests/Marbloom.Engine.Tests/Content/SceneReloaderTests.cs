/*
 * Checks reloading a running scene after its content files change, once with good files and once
 * with broken ones. The constructor gives each test its own temporary content folder and a Runtime
 * that reads from it, and copies log messages into a list. A test writes a scene and the template
 * it refers to, loads them, rewrites files on disk and calls TryReload, then inspects the active
 * scene, the template store and the log. Dispose removes the folder.
 */
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Engine.Tests.Content;

public sealed class SceneReloaderTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-reload-").FullName;
    private readonly Runtime _runtime;
    private readonly List<(LogKind Kind, string Text)> _log = [];

    public SceneReloaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });
        _runtime.Log.MessageLogged += (text, _, kind) => _log.Add((kind, text));
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void WriteScene(string rootName, string templateName)
    {
        File.WriteAllText(Path.Combine(_content, "templates", "Piece.json"), $$"""{ "name": "{{templateName}}" }""");
        File.WriteAllText(Path.Combine(_content, "scenes", "board.json"), $$"""
            { "objects": [ { "name": "{{rootName}}", "components": [ { "type": "Wired", "fields": { "Target": "@Piece" } } ] } ] }
            """);
    }

    private SceneObject Root() => _runtime.Scenes.ActiveScene.RootTransforms[0].SceneObject;

    [Fact]
    public void A_changed_scene_and_template_show_after_a_reload_and_the_storage_stays()
    {
        WriteScene("Before", "OldPiece");
        new SceneLoader(_runtime).Load("board");
        _runtime.Loop.Step();
        WriteScene("After", "NewPiece");

        Assert.True(new SceneReloader(_runtime).TryReload("board"));

        Assert.Equal("After", Root().Name);
        // A single root shows that the reload replaced the old object and did not add a second one
        // beside it.
        Assert.Single(_runtime.Scenes.ActiveScene.RootTransforms);
        Assert.Equal("NewPiece", Root().GetRequiredComponent<SceneLoaderTests.Wired>().Target!.Name);
        Assert.Contains(_log, line => line.Kind == LogKind.Message && line.Text.StartsWith("Reloaded the scene board", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text parses but names an unknown component type, so the error must name that type.
    /// The second is cut off mid-object, so the error can be expected to name just the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Broken", "components": [ { "type": "NoSuchComponent" } ] } ] }""", "NoSuchComponent")]
    [InlineData("""{ "objects": [ { "name": "Broken" """, "scenes/board.json")]
    public void A_scene_that_does_not_load_is_logged_and_the_running_scene_stays(string broken, string named)
    {
        WriteScene("Running", "Piece");
        new SceneLoader(_runtime).Load("board");
        var running = Root();
        File.WriteAllText(Path.Combine(_content, "scenes", "board.json"), broken);

        Assert.False(new SceneReloader(_runtime).TryReload("board"));
        _runtime.Loop.Step();

        Assert.Same(running, Root());
        Assert.True(running.ActiveInHierarchy);
        var error = Assert.Single(_log, line => line.Kind == LogKind.Error);
        Assert.Contains(named, error.Text, StringComparison.Ordinal);
        // The failed reload must also leave the template store alone: the running component still
        // points at the very object the store returns for "Piece".
        Assert.Same(running.GetRequiredComponent<SceneLoaderTests.Wired>().Target, _runtime.Assets.FindTemplate("Piece"));
    }
}
