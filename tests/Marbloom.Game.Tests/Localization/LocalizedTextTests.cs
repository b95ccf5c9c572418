/*
 * Checks that LocalizedText replaces a label's text with the translation of its key. The
 * constructor writes a small French resource and starts a runtime on it; tests then create labels
 * and a LocalizationManager and run a frame with Loop.Step, which is when the texts first
 * translate.
 */
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Localization;

namespace Marbloom.Game.Tests.Localization;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-localized-").FullName;
    private readonly Runtime _runtime;

    public LocalizedTextTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Translations"));
        File.WriteAllText(
            Path.Combine(_content, "Translations", "Localizable_fr.json"),
            """{ "Items": [ { "Key": "Close", "Value": "Fermer" }, { "Key": "TapToPlay", "Value": "Touchez pour jouer" } ] }""");
        // The resource is for plain "fr", so these tests also rely on the region being dropped
        // from "fr-CA".
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content, Language = "fr-CA" });
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private SceneObject Labelled(string name, string key)
    {
        var obj = _runtime.Scenes.ActiveScene.CreateUIObject(name);
        // Kept inactive until the key is set, so the component doesn't come alive with an empty
        // key.
        obj.SetActive(false);
        obj.AddComponent<TextLabel>().Text = "authored";
        obj.AddComponent<LocalizedText>().Key = key;
        obj.SetActive(true);
        return obj;
    }

    private static string Shown(SceneObject obj) => obj.GetRequiredComponent<TextLabel>().Text;

    [Fact]
    public void Texts_translate_at_start_so_a_manager_created_after_them_in_the_scene_still_serves_them()
    {
        var first = Labelled("close", "Close");
        var second = Labelled("close again", "Close");
        _runtime.CreateObject("localizer").AddComponent<LocalizationManager>();

        // The manager already exists here, yet the label is unchanged: translation waits for the
        // first step, which is why creation order doesn't matter.
        Assert.Equal("authored", Shown(first));
        _runtime.Loop.Step();

        Assert.Equal("Fermer", Shown(first));
        Assert.Equal("Fermer", Shown(second));
    }

    [Fact]
    public void SetKey_shows_the_new_translation_or_the_key_itself_when_there_is_none()
    {
        _runtime.CreateObject("localizer").AddComponent<LocalizationManager>();
        var obj = Labelled("play", "Close");
        _runtime.Loop.Step();
        var text = obj.GetRequiredComponent<LocalizedText>();

        text.SetKey("TapToPlay");
        Assert.Equal(("TapToPlay", "Touchez pour jouer"), (text.Key, Shown(obj)));

        // Differs from the stored key in its first letter's case, so it misses, and the label
        // shows the key instead of keeping the earlier French text.
        text.SetKey("tapToPlay");
        Assert.Equal("tapToPlay", Shown(obj));
    }
}
