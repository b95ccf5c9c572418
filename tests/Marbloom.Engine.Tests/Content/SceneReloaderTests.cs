/*
 * Tests SceneReloader.TryReload against files that change on disk while a runtime holds the scene
 * built from them. A test writes scene, template or palette files, loads the scene `board`,
 * rewrites a file and reloads. Success must replace the scene together with the template and
 * palette it uses; failure must return false, log an error and leave the running scene with what
 * it was built from. The constructor collects the runtime's log, where the outcome of a reload is
 * reported.
 */
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Rendering;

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
        // Hooked up before a test loads anything, so the list covers the whole run; the middle
        // argument is not needed.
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

    /// <summary>
    /// Looks the scene up on each call, so after a reload it returns the new root and not the one
    /// seen before.
    /// </summary>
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
        // The reloaded scene takes the old one's place; objects from before must not remain beside
        // it.
        Assert.Single(_runtime.Scenes.ActiveScene.RootTransforms);
        // The reference text didn't change, only the file behind it, so a template kept from the
        // first load would still say OldPiece.
        Assert.Equal("NewPiece", Root().GetRequiredComponent<SceneLoaderTests.Wired>().Target!.Name);
        Assert.Contains(_log, line => line.Kind == LogKind.Message && line.Text.StartsWith("Reloaded the scene board", StringComparison.Ordinal));
    }

    /// <summary>
    /// One text is valid JSON with an unknown component, the other breaks off in the middle; they
    /// fail at different stages but must end alike.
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
        // Steps the loop once more, so that a teardown put off to the next frame would show in the
        // assertions.
        _runtime.Loop.Step();

        Assert.Same(running, Root());
        Assert.True(running.ActiveInHierarchy);
        var error = Assert.Single(_log, line => line.Kind == LogKind.Error);
        Assert.Contains(named, error.Text, StringComparison.Ordinal);
        // The template store must still hold the very object the running scene refers to, not a
        // newer copy or nothing.
        Assert.Same(running.GetRequiredComponent<SceneLoaderTests.Wired>().Target, _runtime.Assets.FindTemplate("Piece"));
    }

    [Fact]
    public void A_reload_reads_the_palette_again_and_a_failed_one_keeps_the_palette_the_scene_was_built_with()
    {
        File.WriteAllText(Path.Combine(_content, Palette.FILE), """{ "colors": { "Tint": "#FF0000" } }""");
        File.WriteAllText(Path.Combine(_content, "scenes", "board.json"), """
            { "objects": [ { "name": "Tinted", "components": [ { "type": "SpriteRenderer", "fields": { "Color": "$Tint" } } ] } ] }
            """);
        new SceneLoader(_runtime).Load("board");
        File.WriteAllText(Path.Combine(_content, Palette.FILE), """{ "colors": { "Tint": "#00FF00" } }""");

        Assert.True(new SceneReloader(_runtime).TryReload("board"));
        // Taken after the good reload as the object that the failed one must leave in place. The
        // next palette has only four digits in its colour, so reading it fails.
        var green = new SceneLoader(_runtime).LoadPalette();
        File.WriteAllText(Path.Combine(_content, Palette.FILE), """{ "colors": { "Tint": "#00FF" } }""");

        Assert.False(new SceneReloader(_runtime).TryReload("board"));
        Assert.Equal(new Color(0, 1, 0, 1), Root().GetRequiredComponent<SpriteRenderer>().Color);
        Assert.Same(green, new SceneLoader(_runtime).LoadPalette());
    }
}
