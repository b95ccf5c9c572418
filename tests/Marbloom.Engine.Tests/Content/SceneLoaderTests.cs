/*
 * Exercises SceneLoader on well-formed and faulty content: objects, components, field values,
 * references between objects, authored records and templates. Most tests pass JSON through Load
 * and compare the resulting objects, or the ContentException's message, with what the text says;
 * the others read scene or template files from a temporary content folder made for the test. The
 * nested components Wired and Deck have fields of the kinds the loader must fill, and Wired also
 * records in OnCreate which references it had by then. SceneReloaderTests uses Wired too, so a
 * change to its name or Target field reaches that class as well.
 */
using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.Content;

public sealed class SceneLoaderTests : IDisposable
{
    // A 1 x 1 opaque red PNG.
    private const string RED_PIXEL_PNG = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";

    /// <summary>
    /// The runtime reads sprites and templates from here, so content paths such as
    /// `sprites/red.png` are relative to this folder.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-content-").FullName;
    private readonly Runtime _runtime;

    public SceneLoaderTests()
    {
        // WriteAllBytes makes no folders, so this has to come first.
        Directory.CreateDirectory(Path.Combine(_content, "sprites"));
        File.WriteAllBytes(Path.Combine(_content, "sprites", "red.png"), Convert.FromBase64String(RED_PIXEL_PNG));
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });
    }

    /// <summary>
    /// xUnit calls this after each test case, failed ones included, so the folders don't pile up.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Gives the text a path that exists only in messages; the error tables below expect it as
    /// their prefix.
    /// </summary>
    private Scene Load(string json) => new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", json);

    [Fact]
    public void A_scene_builds_objects_components_fields_and_references_before_any_creation_step()
    {
        var scene = Load("""
        {
          "objects": [
            { "name": "Canvas", "tag": "MainCanvas", "layer": 5, "rect": true,
              "components": [ { "type": "Canvas" }, { "type": "CanvasScaler", "fields": { "ReferenceResolution": [540, 960] } } ],
              "children": [
                { "name": "Icon", "active": false, "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [10, -20], "sizeDelta": [64, 32] },
                  "components": [ { "type": "Image", "fields": { "Sprite": "sprites/red.png", "Color": [1, 1, 1, 0.5] } } ] }
              ] },
            { "name": "Wiring", "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 2],
              "components": [ { "type": "Wired", "enabled": false,
                "fields": { "Target": "#Canvas/Icon", "Image": "#Canvas/Icon", "Label": "Ready", "Count": 3, "Weights": [0.5, 1.5], "Others": ["#Canvas", "#Wiring"] } } ] }
          ]
        }
        """);

        // Roots keep the order of the file, and Icon is absent because children hang under their
        // parent.
        Assert.Equal(["Canvas", "Wiring"], scene.RootTransforms.Select(t => t.SceneObject.Name));
        var canvas = scene.RootTransforms[0].SceneObject;
        Assert.Equal(("MainCanvas", 5), (canvas.Tag, canvas.Layer));
        var icon = canvas.Transform.GetChild(0).SceneObject;
        // The object is inactive, yet the references to it below are still resolved.
        Assert.False(icon.ActiveSelf);
        var rect = icon.RectTransform!;
        Assert.Equal((new Vector2(10, -20), new Vector2(64, 32), new Vector2(0, 1)), (rect.AnchoredPosition, rect.SizeDelta, rect.Pivot));
        var image = icon.GetRequiredComponent<Image>();
        // The size of the picture itself, 1 x 1, not the 64 x 32 the rect asks for.
        Assert.Equal((1, 1), (image.Sprite!.Width, image.Sprite.Height));
        Assert.Equal(new Color(1, 1, 1, 0.5f), image.Color);

        var wiring = scene.RootTransforms[1].SceneObject;
        Assert.Equal(new Vector3(1, 2, 3), wiring.Transform.LocalPosition);
        // Compared after rounding to three decimals, which leaves room for float error in the
        // angle.
        Assert.Equal(90f, wiring.Transform.LocalEulerAngles.Z, 3);
        var wired = wiring.GetRequiredComponent<Wired>();
        Assert.False(wired.Enabled);
        // Target and Image are written as the same path. The field's type decides what it gets:
        // the object itself here, that object's Image component on the next line.
        Assert.Same(icon, wired.Target);
        Assert.Same(image, wired.Image);
        Assert.Equal(("Ready", 3), (wired.Label, wired.Count));
        Assert.Equal([0.5f, 1.5f], wired.Weights);
        Assert.Equal([canvas, wiring], wired.Others);
        // True only if Target and both Others were in place when OnCreate ran, so the loader has
        // to resolve references before the creation step. It ran although the component is
        // disabled.
        Assert.True(wired.SawTargetAtCreation);
    }

    /// <summary>
    /// Scene text and a piece of its message. Numbers aren't bent to fit: 2.5 for an int is
    /// refused, not rounded. Layers 32 and -1 lie just outside the range 0 to 31 on either side.
    /// `#A` names an object that exists but lacks the wanted component, which gets another message
    /// than a path that leads nowhere. The last text is cut short, so there is no JSON place to
    /// give, only the file.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "scenes/test.json: $.objects[0].components[0].type: unknown component \"NoSuchThing\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wired", "fields": { "Lable": "x" } } ] } ] }""", "$.objects[0].components[0].fields.Lable: Wired has no field \"Lable\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wired", "fields": { "Count": "three" } } ] } ] }""", "fields.Count: expected a whole number, got the text \"three\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wired", "fields": { "Count": 2.5 } } ] } ] }""", "fields.Count: expected a 32-bit whole number, got 2.5" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wired", "fields": { "Target": "#Nowhere/Else" } } ] } ] }""", "no object at \"Nowhere/Else\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wired", "fields": { "Image": "#A" } } ] } ] }""", "\"A\" has no Image" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Wired", "fields": { "Target": "A" } } ] } ] }""", "expected a reference \"#path/to/object\" or \"@template\", got \"A\"" },
        { """{ "objects": [ { "name": "A", "children": [ { "nmae": "B" } ] } ] }""", "$.objects[0].children[0].nmae: unknown key" },
        { """{ "objects": [ { "name": "A", "position": [1, 2] } ] }""", "$.objects[0].position: expected a list of 3 numbers, got a list" },
        { """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "TextLabel", "fields": { "Alignment": "Middle" } } ] } ] }""", "fields.Alignment: \"Middle\" is not one of" },
        { """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "Image", "fields": { "Sprite": "../../etc/passwd" } } ] } ] }""", "fields.Sprite: sprite \"../../etc/passwd\" cannot be loaded: '../../etc/passwd' leads outside the resources folder." },
        { """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "Image", "fields": { "Color": "#12345" } } ] } ] }""", "fields.Color: \"#12345\" is not a colour" },
        { """{ "objects": [ { "name": "A", "layer": 32 } ] }""", "$.objects[0].layer: layer 32 does not exist; layers run from 0 to 31" },
        { """{ "objects": [ { "name": "A", "layer": -1 } ] }""", "$.objects[0].layer: layer -1 does not exist" },
        { """{ "objects": [ { "name": "A" } ], "extra": 1 }""", "$.extra: unknown key" },
        { """{ "objects": [ { "name": "A" } """, "scenes/test.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_fails_with_one_message_naming_the_file_and_the_place(string json, string expected)
    {
        // Taken before the load so that the last assertion can show that a failed one leaves the
        // active scene alone.
        var before = _runtime.Scenes.ActiveScene;
        var failure = Assert.Throws<ContentException>(() => Load(json));
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
        // Many rows hold only a later piece of the message, so the file name at the front is
        // checked here for every row.
        Assert.StartsWith("scenes/test.json: ", failure.Message, StringComparison.Ordinal);
        Assert.Same(before, _runtime.Scenes.ActiveScene);
    }

    /// <summary>
    /// The constructor makes no scenes folder, so this also covers a missing folder: the message
    /// still names the file by its content path.
    /// </summary>
    [Fact]
    public void A_missing_scene_file_is_named()
    {
        var failure = Assert.Throws<ContentException>(() => new SceneLoader(_runtime).Load("absent"));
        Assert.StartsWith("scenes/absent.json: the file cannot be read", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Authored_records_and_templates_are_read_and_a_template_is_loaded_once()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        // `#./Face` starts at the template's root, so the text holds whatever object later refers
        // to the template.
        File.WriteAllText(Path.Combine(_content, "templates", "Card.json"), """
            { "name": "Card", "components": [ { "type": "Wired", "fields": { "Label": "template", "Target": "#./Face" } } ],
              "children": [ { "name": "Face" } ] }
            """);

        var scene = Load("""
        { "objects": [ { "name": "Deck", "components": [ { "type": "Deck", "fields": {
            "Card": "@Card", "CardLinks": "@Card",
            "Steps": [ { "Time": 0.5, "Count": 3 }, { "Time": 1, "Count": 1, "Note": "last" } ] } } ] } ] }
        """);

        var deck = scene.RootTransforms[0].SceneObject.GetRequiredComponent<Deck>();
        // Step is a struct, so the entries compare by value; the first leaves out Note, which
        // stays null.
        Assert.Equal([new Step { Time = 0.5f, Count = 3 }, new Step { Time = 1f, Count = 1, Note = "last" }], deck.Steps);
        Assert.Same(deck.Card, deck.CardLinks!.SceneObject);
        // The copy the fields refer to is the one the asset store hands out by name, not a private
        // one.
        Assert.Same(deck.Card, _runtime.Assets.FindTemplate("Card"));
        // The stored copy is a pattern to refer to, not part of the running scene, so it must not
        // be active.
        Assert.False(deck.Card!.ActiveInHierarchy);
        Assert.Same(deck.Card.Transform.GetChild(0).SceneObject, deck.CardLinks.Target);
        Assert.Equal("template", deck.CardLinks.Label);
        Assert.False(deck.CardLinks.SawTargetAtCreation);
    }

    [Fact]
    public void A_broken_template_is_named_with_the_place_that_refers_to_it()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        File.WriteAllText(Path.Combine(_content, "templates", "Bad.json"), """{ "name": "Bad", "components": [ { "type": "Nope" } ] }""");

        var failure = Assert.Throws<ContentException>(() => Load("""{ "objects": [ { "name": "Deck", "components": [ { "type": "Deck", "fields": { "Card": "@Bad" } } ] } ] }"""));

        // The two places are chained: first the scene field that asked for the template, then the
        // fault inside the template file. A maintainer who shortens the message loses one of them.
        Assert.Contains("scenes/test.json: $.objects[0].components[0].fields.Card: template \"Bad\": templates/Bad.json: $.components[0].type: unknown component \"Nope\"", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An authored record: the loader fills it from a JSON object by field name, and a field left
    /// out keeps its default.
    /// </summary>
    public struct Step
    {
        public float Time;
        public int Count;
        public string? Note;
    }

    public sealed class Deck : Component
    {
        public SceneObject? Card;
        public Wired? CardLinks;
        public List<Step> Steps = [];
    }

    /// <summary>
    /// One field for each kind of value the tests write: object and component references, text, a
    /// whole number, an array and a list of references. The names are matched exactly, as the
    /// misspelt `Lable` row shows.
    /// </summary>
    public sealed class Wired : Component
    {
        public SceneObject? Target;
        public Image? Image;
        public string Label = string.Empty;
        public int Count;
        public float[] Weights = [];
        public List<SceneObject> Others = [];

        public bool SawTargetAtCreation { get; private set; }

        /// <summary>
        /// The count of two matches the scene in the first test; a Wired with another number of
        /// Others reports false even if its references are set.
        /// </summary>
        protected override void OnCreate() => SawTargetAtCreation = Target is not null && Others.Count == 2 && Others[0] is not null;
    }
}
