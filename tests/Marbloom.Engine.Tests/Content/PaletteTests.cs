/*
 * Checks how a load resolves what content files take from palette.json: colours written as `$Name`
 * and field sets taken through a `style` entry, in scenes, templates, materials and the palette
 * itself. The constructor makes a temporary content folder, a runtime rooted there and a sound
 * palette; a test then replaces or deletes that palette, or adds templates, before it calls Load.
 * Load hands scene text to a new SceneLoader, and Component fetches a root object's component for
 * the assertions. The failure tests run over tables that pair an input with a piece of the
 * message, so wording and JSON places are pinned as well. Tinted supplies field kinds the tables
 * need.
 */
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.Content;

public sealed class PaletteTests : IDisposable
{
    /// <summary>
    /// Title is built on Text: it takes Color and Alignment from there and replaces the 20 with 40.
    /// Tiny holds a font size the label refuses, yet the other tests load with it present, so that
    /// value is only judged when an object takes the style.
    /// </summary>
    private const string PALETTE = """
        { "colors": { "Gold": "#FFD166", "Shade": "#0A0814D0" },
          "styles": {
            "Text": { "type": "TextLabel", "fields": { "Color": "$Gold", "Alignment": "MiddleCenter", "FontSize": 20 } },
            "Title": { "type": "TextLabel", "fields": { "style": "Text", "FontStyle": "Bold", "FontSize": 40 } },
            "Tiny": { "type": "TextLabel", "fields": { "FontSize": 0 } },
            "Stops": { "type": "Tinted", "fields": { "Tint": "$Shade", "Stops": ["$Gold", "#000000"] } } } }
        """;

    /// <summary>
    /// Naming one colour is enough to make a load read the palette, which is what the broken
    /// palette cases rely on. BrokenUses also cuts a misspelt name out of this text.
    /// </summary>
    private const string GOLD_LABEL = """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "TextLabel", "fields": { "Color": "$Gold" } } ] } ] }""";

    private static readonly Color _gold = Color.FromHex("#FFD166");
    /// <summary>
    /// Eight digits carry alpha last: D0 is 208 of 255.
    /// </summary>
    private static readonly Color _shade = Color.FromHex("#0A0814D0");

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so a palette broken by
    /// one case can't reach the next.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-palette-").FullName;
    private readonly Runtime _runtime;

    public PaletteTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        Directory.CreateDirectory(Path.Combine(_content, "materials"));
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });
        // Written after the runtime is made, which works because the palette is read when a load
        // first needs it. The same delay lets a test swap or delete the file after this
        // constructor has run.
        Write(Palette.FILE, PALETTE);
    }

    /// <summary>
    /// The folder holds files by now, and Directory.Delete throws on a folder with contents unless
    /// it is recursive.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Replaces a file that exists, but creates no folders: the part of the path before the file
    /// name has to be there already.
    /// </summary>
    private void Write(string file, string json) => File.WriteAllText(Path.Combine(_content, file), json);

    /// <summary>
    /// The path is only the name that messages give to this text; no such file is written. The
    /// loader is new on each call, so what carries over between loads is held by the runtime.
    /// </summary>
    private Scene Load(string json) => new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", json);

    /// <summary>
    /// Looks at root objects only, and Single throws when no root or more than one has the name.
    /// </summary>
    private static T Component<T>(Scene scene, string name)
        where T : Component => scene.RootTransforms.Single(root => root.SceneObject.Name == name).SceneObject.GetRequiredComponent<T>();

    [Fact]
    public void Named_colours_and_styles_give_their_values_and_a_field_list_wins_over_its_style()
    {
        // The row's own values are there to be beaten: the instance's override brings in Title,
        // which sets size, colour and font style but says nothing of WordWrap.
        Write("templates/Row.json", """
            { "name": "Row", "rect": true, "components": [ { "type": "TextLabel", "fields": { "Color": "$Shade", "FontSize": 12, "WordWrap": true } } ] }
            """);
        Write("materials/Tint.json", """{ "color": "$Gold" }""");

        var scene = Load("""
        { "objects": [
          { "name": "Title", "rect": true, "components": [ { "type": "TextLabel", "fields": { "FontSize": 30, "style": "Title", "Text": "Hi" } } ] },
          { "name": "Plain", "rect": true, "components": [ { "type": "TextLabel", "fields": { "style": "Text", "Color": "$Shade" } } ] },
          { "template": "Row", "overrides": { "TextLabel": { "style": "Title" } } },
          { "name": "A", "components": [ { "type": "Tinted", "fields": { "style": "Stops" } } ] },
          { "name": "B", "components": [ { "type": "Tinted", "fields": { "style": "Stops" } } ] },
          { "name": "Line", "components": [ { "type": "LineRenderer", "fields": { "Material": "Tint" } } ] } ] }
        """);

        var title = Component<TextLabel>(scene, "Title");
        // 30 is the object's own value and beats Title's 40 although it is written before `style`,
        // so order within the list doesn't matter. Bold comes from Title, gold and the alignment
        // from Text one step further down.
        Assert.Equal((30, FontStyle.Bold, _gold, TextAnchor.MiddleCenter, "Hi"), (title.FontSize, title.FontStyle, title.Color, title.Alignment, title.Text));
        var plain = Component<TextLabel>(scene, "Plain");
        Assert.Equal((20, FontStyle.Normal, _shade), (plain.FontSize, plain.FontStyle, plain.Color));
        var row = Component<TextLabel>(scene, "Row");
        // A style in an override beats what the template wrote (12 becomes 40, shade becomes
        // gold), while WordWrap, which no style sets, stays true.
        Assert.Equal((40, FontStyle.Bold, _gold, true), (row.FontSize, row.FontStyle, row.Color, row.WordWrap));

        var (a, b) = (Component<Tinted>(scene, "A"), Component<Tinted>(scene, "B"));
        Assert.Equal(_shade, a.Tint);
        Assert.Equal([_gold, Color.Black], a.Stops);
        Assert.Equal(a.Stops, b.Stops);
        // Equal but separate lists: with a shared one, a change to A's stops at run time would
        // show on B too.
        Assert.NotSame(a.Stops, b.Stops);
        Assert.Equal(_gold, Component<LineRenderer>(scene, "Line").Material!.Color);
        // Two loaders on one runtime get the same object, so the palette is kept with the runtime
        // and not read again for each loader.
        Assert.Same(new SceneLoader(_runtime).LoadPalette(), new SceneLoader(_runtime).LoadPalette());
    }

    /// <summary>
    /// Scene text and a piece of the message it must give. The place is where the faulty name or
    /// value stands, not where its effect shows: the Bad template's colour is reported in the
    /// template and Tiny's size in palette.json, both with `via` naming the scene that led there.
    /// </summary>
    public static TheoryData<string, string> BrokenUses => new()
    {
        { GOLD_LABEL.Replace("$Gold", "$Gol", StringComparison.Ordinal), "scenes/test.json: $.objects[0].components[0].fields.Color: no colour \"Gol\" in palette.json" },
        {
            """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "TextLabel", "fields": { "style": "Titel" } } ] } ] }""",
            "scenes/test.json: $.objects[0].components[0].fields.style: no style \"Titel\" in palette.json"
        },
        {
            """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "Image", "fields": { "style": "Text" } } ] } ] }""",
            "$.objects[0].components[0].fields.style: style \"Text\" is for TextLabel, not Image"
        },
        { """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "TextLabel", "fields": { "style": 3 } } ] } ] }""", "fields.style: expected a style name" },
        {
            """{ "objects": [ { "template": "Bad" } ] }""",
            "templates/Bad.json (via scenes/test.json): $.children[0].components[0].fields.Color: no colour \"Gol\" in palette.json"
        },
        {
            """{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "TextLabel", "fields": { "style": "Tiny" } } ] } ] }""",
            "palette.json (via scenes/test.json): $.styles.Tiny.fields.FontSize: A font size must be above zero"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenUses))]
    public void A_name_the_palette_does_not_hold_stops_the_load_where_it_is_written(string scene, string expected)
    {
        // Written for each row, though only one scene refers to it; the other rows still fail with
        // their own messages.
        Write("templates/Bad.json", """{ "name": "Bad", "rect": true, "children": [ { "name": "Label", "rect": true, "components": [ { "type": "TextLabel", "fields": { "Color": "$Gol" } } ] } ] }""");

        var failure = Assert.Throws<ContentException>(() => Load(scene));

        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Palette text, or null for no file, and a piece of the message. GOLD_LABEL uses no style, yet
    /// faulty styles stop it too, because type names, field names, references and style chains are
    /// checked as the palette is read. In the loop case A only leads into the circle, so the fault
    /// is placed at B and the chain reads B -&gt; C -&gt; B.
    /// </summary>
    public static TheoryData<string?, string> BrokenPalettes => new()
    {
        { null, "palette.json: the file cannot be read" },
        { """{ "colors": { "Gold": "#FFD1" } """, "palette.json: not valid JSON" },
        { """{ "colours": { } }""", "palette.json: $.colours: unknown key" },
        { """{ "colors": { "Gold": "#FFD1" } }""", "palette.json: $.colors.Gold: \"#FFD1\" is not a colour" },
        { """{ "colors": { "Gold": "$Sun" } }""", "palette.json: $.colors.Gold: a palette colour is written as #RRGGBB or #RRGGBBAA, not as another colour's name" },
        { """{ "colors": { "Gold": "#FFD166", "Gold": "#FFD167" } }""", "palette.json: $.colors.Gold: a colour named \"Gold\" exists already" },
        { """{ "styles": { "A": { "type": "Label", "fields": { } } } }""", "palette.json: $.styles.A.type: unknown component \"Label\"" },
        { """{ "styles": { "A": { "type": "TextLabel" } } }""", "palette.json: $.styles.A.fields: expected an object of field names and values" },
        { """{ "styles": { "A": { "type": "TextLabel", "fields": { "Size": 3 } } } }""", "palette.json: $.styles.A.fields.Size: TextLabel has no field \"Size\"" },
        { """{ "styles": { "A": { "type": "TextLabel", "fields": { "Color": "$Gold" } } } }""", "palette.json: $.styles.A.fields.Color: no colour \"Gold\" in palette.json" },
        { """{ "styles": { "A": { "type": "Tinted", "fields": { "Anchor": "#Canvas" } } } }""", "palette.json: $.styles.A.fields.Anchor: a style holds no references to objects, and this one names \"#Canvas\"" },
        { """{ "styles": { "A": { "type": "Tinted", "fields": { "Anchor": "@Row" } } } }""", "palette.json: $.styles.A.fields.Anchor: a style names no templates" },
        { """{ "styles": { "A": { "type": "TextLabel", "fields": { "style": "B" } } } }""", "palette.json: $.styles.A.fields.style: no style \"B\" in palette.json" },
        {
            """{ "styles": { "A": { "type": "TextLabel", "fields": { "style": "B" } }, "B": { "type": "TextLabel", "fields": { "style": "C" } }, "C": { "type": "TextLabel", "fields": { "style": "B" } } } }""",
            "palette.json: $.styles.B.fields.style: style \"B\" is built on itself: B -> C -> B"
        },
        {
            """{ "styles": { "A": { "type": "TextLabel", "fields": { } }, "B": { "type": "Tinted", "fields": { "style": "A" } } } }""",
            "palette.json: $.styles.B.fields.style: style \"A\" is for TextLabel, not Tinted"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenPalettes))]
    public void A_broken_palette_stops_the_load_that_first_names_it_naming_its_own_place(string? palette, string expected)
    {
        // Null removes the sound palette the constructor wrote.
        if (palette is null)
            File.Delete(Path.Combine(_content, Palette.FILE));
        else
            Write(Palette.FILE, palette);

        var failure = Assert.Throws<ContentException>(() => Load(GOLD_LABEL));

        // The message opens with the place in the scene that first needed the palette; the
        // palette's own place follows it.
        Assert.StartsWith("scenes/test.json: $.objects[0].components[0].fields.Color: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a `$` name or a style the palette is not opened, so a content folder needs no
    /// palette.json until something refers to it.
    /// </summary>
    [Fact]
    public void A_file_that_names_nothing_from_the_palette_loads_without_one()
    {
        File.Delete(Path.Combine(_content, Palette.FILE));

        var scene = Load("""{ "objects": [ { "name": "A", "rect": true, "components": [ { "type": "TextLabel", "fields": { "Color": "#FFD166" } } ] } ] }""");

        Assert.Equal(_gold, Component<TextLabel>(scene, "A").Color);
    }

    /// <summary>
    /// Scene and palette text find this type by its bare name, though it is nested in the test
    /// class. Renaming it or a field breaks the JSON above.
    /// </summary>
    public sealed class Tinted : Component
    {
        public Color Tint;
        public List<Color> Stops = [];
        /// <summary>
        /// Set only by the broken palettes, which need a field that takes an object reference to
        /// show that a style may hold neither `#` nor `@` names.
        /// </summary>
        public SceneObject? Anchor;
    }
}
