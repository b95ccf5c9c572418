using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;

namespace Marbloom.Engine.Tests.Content;

public sealed class TemplateInstanceTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("marbloom-templates-").FullName;
    private readonly Runtime _runtime;

    public TemplateInstanceTests()
    {
        // Has to exist before the first call of Template, which writes files but makes no folders.
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        _runtime = new Runtime(new RuntimeOptions { ContentRoot = _content });
        // The root's references use `#./` and `#~`, Score's uses `#../`, which starts at the
        // parent of the object that holds the field. None names the root as `Row`, so they still
        // hold when an instance is given another name.
        Template("RowBase", """
            { "name": "Row", "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "sizeDelta": [480, 26] },
              "components": [
                { "type": "Image", "fields": { "Color": "#FFFFFF", "RaycastTarget": false } },
                { "type": "Linked", "fields": { "Label": "#./Rank", "Self": "#~", "Others": ["#./Score", "#~/Rank"] } } ],
              "children": [
                { "name": "Rank", "rect": { "sizeDelta": [56, 26] }, "components": [ { "type": "TextLabel", "fields": { "FontSize": 17 } } ] },
                { "name": "Score", "rect": { "sizeDelta": [90, 26] }, "components": [
                  { "type": "TextLabel", "fields": { "FontSize": 17 } },
                  { "type": "Linked", "fields": { "Label": "#../Rank" } } ] } ] }
            """);
        // States only what differs from RowBase: 440 x 34 instead of 480 x 26, and Rank at font
        // size 19 instead of 17. The child entry bears the name of a child that the base made, so
        // it changes that one and adds none.
        Template("WidgetRow", """
            { "base": "RowBase", "name": "WidgetRow", "rect": { "sizeDelta": [440, 34] },
              "children": [ { "name": "Rank", "rect": { "sizeDelta": [56, 34] }, "overrides": { "TextLabel": { "FontSize": 19 } } } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Takes the name as `template`, `base` and `@` write it, without folder or extension, and
    /// replaces a file of that name.
    /// </summary>
    private void Template(string name, string json) => File.WriteAllText(Path.Combine(_content, "templates", name + ".json"), json);

    private Scene Load(string json) => new SceneLoader(_runtime).LoadFromText("test", "scenes/test.json", json);

    /// <summary>
    /// The path is relative to the parent. A path that leads nowhere fails right here, when
    /// SceneObject is read from null, and not in a later assertion.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string path) => parent.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// The layers apply in the order RowBase, WidgetRow, scene entry, and a later one wins only for
    /// the values it states.
    /// </summary>
    [Fact]
    public void An_instance_takes_its_templates_chain_then_its_own_name_placement_overrides_and_children()
    {
        var scene = Load("""
        { "objects": [ { "name": "List", "rect": true, "children": [
            { "template": "WidgetRow", "name": "Me", "active": false, "rect": { "anchoredPosition": [0, 44] },
              "overrides": { "Image": { "Color": "#FF0000" } },
              "children": [
                { "name": "Score", "overrides": { "TextLabel": { "Text": "40" } } },
                { "name": "Badge", "rect": { "sizeDelta": [22, 22] }, "components": [ { "type": "Linked", "fields": { "Label": "#./Rank", "Self": "#../Score" } } ] } ] },
            { "template": "RowBase" } ] } ] }
        """);

        var list = scene.RootTransforms[0].SceneObject;
        // The second instance gives no name of its own and keeps `Row` from its template.
        Assert.Equal(["Me", "Row"], Enumerable.Range(0, 2).Select(i => list.Transform.GetChild(i).SceneObject.Name));
        var me = Child(list, "Me");
        Assert.False(me.ActiveSelf);
        var rect = me.RectTransform!;
        // One value from each layer: the anchor from RowBase, the size from WidgetRow, the
        // position from the scene. A rect that replaced the whole earlier one would lose the first
        // two.
        Assert.Equal((new Vector2(0, 1), new Vector2(440, 34), new Vector2(0, 44)), (rect.AnchorMin, rect.SizeDelta, rect.AnchoredPosition));
        Assert.Equal(new Engine.Rendering.Color(1, 0, 0, 1), me.GetRequiredComponent<Image>().Color);
        // The scene's Score entry matched a child that was there already, so it adds none; Badge
        // matched none and comes last.
        Assert.Equal(["Rank", "Score", "Badge"], Enumerable.Range(0, 3).Select(i => me.Transform.GetChild(i).SceneObject.Name));
        var rank = Child(me, "Rank").GetRequiredComponent<TextLabel>();
        // Both values are WidgetRow's, two files away from the RowBase child they change.
        Assert.Equal((19, new Vector2(56, 34)), (rank.FontSize, rank.RectTransform.SizeDelta));
        Assert.Equal("40", Child(me, "Score").GetRequiredComponent<TextLabel>().Text);

        var links = me.GetRequiredComponent<Linked>();
        Assert.Same(rank, links.Label);
        // RowBase wrote `#~`, and it leads to this instance under its new name, not to a stored
        // template.
        Assert.Same(me, links.Self);
        Assert.Equal([Child(me, "Score"), Child(me, "Rank")], links.Others);
        Assert.Same(rank, Child(me, "Score").GetRequiredComponent<Linked>().Label);
        var badge = Child(me, "Badge").GetRequiredComponent<Linked>();
        // Badge is written in the scene, and its `#./Rank` finds the Rank beside it: `#./` starts
        // at the instance's root, not at the object that holds the field.
        Assert.Same(rank, badge.Label);
        Assert.Same(Child(me, "Score"), badge.Self);

        // The plain RowBase row still has 480 x 26 and 17, so building WidgetRow left its base as
        // it was, and its label link leads to its own Rank, not to the one in Me.
        var plain = Child(list, "Row");
        Assert.Equal((new Vector2(480, 26), 17), (plain.RectTransform!.SizeDelta, Child(plain, "Rank").GetRequiredComponent<TextLabel>().FontSize));
        Assert.Same(Child(plain, "Rank").GetRequiredComponent<TextLabel>(), plain.GetRequiredComponent<Linked>().Label);
    }

    /// <summary>
    /// The template pointed Label at Rank and listed two Others. The override redirects the first
    /// and empties the second, so a list in an override replaces the template's list and is not
    /// added to it.
    /// </summary>
    [Fact]
    public void An_override_replaces_the_reference_the_template_wrote()
    {
        var scene = Load("""
        { "objects": [ { "template": "RowBase", "name": "Row", "overrides": { "Linked": { "Label": "#./Score", "Others": [] } } } ] }
        """);

        var row = scene.RootTransforms[0].SceneObject;
        var links = row.GetRequiredComponent<Linked>();
        Assert.Same(Child(row, "Score").GetRequiredComponent<TextLabel>(), links.Label);
        Assert.Empty(links.Others);
    }

    [Fact]
    public void A_field_may_name_a_template_with_a_base_and_gets_one_stored_copy()
    {
        var scene = Load("""{ "objects": [ { "name": "Holder", "components": [ { "type": "Linked", "fields": { "Self": "@WidgetRow", "Others": ["@WidgetRow"] } } ] } ] }""");

        var links = scene.RootTransforms[0].SceneObject.GetRequiredComponent<Linked>();
        Assert.Same(_runtime.Assets.FindTemplate("WidgetRow"), links.Self);
        Assert.Same(links.Self, Assert.Single(links.Others));
        Assert.Equal("WidgetRow", links.Self!.Name);
        // References inside the stored copy lead to its own children, just as they do in an
        // instance.
        Assert.Same(links.Self.GetRequiredComponent<Linked>().Label, Child(links.Self, "Rank").GetRequiredComponent<TextLabel>());
        Assert.Equal(19, Child(links.Self, "Rank").GetRequiredComponent<TextLabel>().FontSize);
    }

    /// <summary>
    /// Template name, its text and a piece of the message. The fault is placed in the file that
    /// wrote it, and `via` lists the files that led there, nearest first: Broken is reached through
    /// Bad, then the scene. In the Loop row the fault stands in Loop.json, whose `base` closes the
    /// circle Bad -&gt; Loop -&gt; Bad. Faults in references add the reference after an arrow. A
    /// plain `#Name` is refused in a template because it starts at a scene's roots, which differ
    /// from scene to scene.
    /// </summary>
    public static TheoryData<string, string, string> BrokenInstances => new()
    {
        {
            "Bad", """{ "base": "RowBase", "children": [ { "name": "Rank", "overrides": { "TextLabel": { "Color": "#12345" } } } ] }""",
            "templates/Bad.json (via scenes/test.json): $.children[0].overrides.TextLabel.Color: \"#12345\" is not a colour"
        },
        {
            "Bad", """{ "base": "Broken" }""",
            "templates/Broken.json (via templates/Bad.json, scenes/test.json): $.components[0].fields.Color: \"#12345\" is not a colour"
        },
        {
            "Bad", """{ "base": "Loop" }""",
            "templates/Loop.json (via templates/Bad.json, scenes/test.json): $.base: template \"Bad\" is built on itself: Bad -> Loop -> Bad"
        },
        { "Bad", """{ "base": "Bad" }""", "templates/Bad.json (via scenes/test.json): $.base: template \"Bad\" is built on itself: Bad -> Bad" },
        { "Bad", """{ "base": "Nowhere" }""", "templates/Bad.json (via scenes/test.json): $.base: template \"Nowhere\" cannot be read" },
        { "Bad", """{ "base": "RowBase", "overrides": { "Button": { } } }""", "$.overrides.Button: \"Row\" has no Button to change" },
        { "Bad", """{ "base": "RowBase", "children": [ { "name": "Rank", "rect": { "size": [1, 1] } } ] }""", "$.children[0].rect.size: unknown key" },
        { "Bad", """{ "base": "RowBase", "children": [ { "name": "Rank", "base": "RowBase" } ] }""", "$.children[0].base: \"base\" belongs at the root of a template file; this entry changes a child" },
        { "Bad", """{ "template": "RowBase" }""", "templates/Bad.json (via scenes/test.json): $.template: a template file names the template it starts from with \"base\"" },
        {
            "Bad", """{ "base": "RowBase", "components": [ { "type": "Linked", "fields": { "Label": "#./Nothing" } } ] }""",
            "templates/Bad.json (via scenes/test.json): $.components[0].fields.Label -> #./Nothing: no object at \"./Nothing\""
        },
        {
            "Bad", """{ "base": "RowBase", "children": [ { "name": "Rank", "components": [ { "type": "Linked", "fields": { "Others": ["#~", "#X/Rank"] } } ] } ] }""",
            "templates/Bad.json (via scenes/test.json): $.children[0].components[0].fields.Others -> #X/Rank: \"#X/Rank\" starts at a scene's root, which a template cannot know"
        },
        {
            "Bad", """{ "name": "Bad", "children": [ { "template": "RowBase", "overrides": { "Linked": { "Self": "#Bad" } } } ] }""",
            "templates/Bad.json (via scenes/test.json): $.children[0].overrides.Linked.Self -> #Bad: \"#Bad\" starts at a scene's root"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenInstances))]
    public void A_broken_template_is_named_with_the_chain_it_was_reached_through(string name, string json, string expected)
    {
        Template(name, json);
        // Broken and Loop are there for the rows whose base names them. Loop's base leads back to
        // Bad, which makes a circle only when Bad in turn starts from Loop.
        Template("Broken", """{ "name": "Broken", "components": [ { "type": "Image", "fields": { "Color": "#12345" } } ] }""");
        Template("Loop", """{ "base": "Bad" }""");

        var failure = Assert.Throws<ContentException>(() => Load("""{ "objects": [ { "template": "Bad", "name": "X" } ] }"""));

        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Faults written in the scene itself, so the place is in scenes/test.json even where a
    /// template is involved, as with the misspelt field in an override. `#./` needs an object made
    /// from a template around it, which A is not. An empty `overrides` is refused as well, since
    /// the object has no template to change. A template is given by name, so `../RowBase` is
    /// rejected as a name and not looked up as a path.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Linked", "fields": { "Self": "#./B" } } ] } ] }""", "scenes/test.json: $.objects[0].components[0].fields.Self -> #./B: no object at \"./B\"; \"#./\" starts at an object made from a template" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Linked", "fields": { "Self": "#../B" } } ] } ] }""", "no object at \"../B\"" },
        { """{ "objects": [ { "name": "A", "base": "RowBase" } ] }""", "scenes/test.json: $.objects[0].base: \"base\" belongs at the root of a template file" },
        { """{ "objects": [ { "name": "A", "overrides": { } } ] }""", "$.objects[0].overrides: overrides change what a template made, and this object names no template" },
        { """{ "objects": [ { "template": "RowBase", "overrides": { "Linked": { "Lable": 1 } } } ] }""", "scenes/test.json: $.objects[0].overrides.Linked.Lable: Linked has no field \"Lable\"" },
        { """{ "objects": [ { "template": "../RowBase" } ] }""", "scenes/test.json: $.objects[0].template: \"../RowBase\" is not a template name" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_instance_in_a_scene_is_named_in_the_scene(string json, string expected)
    {
        var failure = Assert.Throws<ContentException>(() => Load(json));
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart to the refused `#Bad` in the table above: what counts is the file a
    /// reference is written in. This override changes a field that came from a template, but the
    /// scene wrote it, so it may start at the scene's roots.
    /// </summary>
    [Fact]
    public void A_scene_may_name_its_own_roots_in_the_overrides_of_an_instance()
    {
        var scene = Load("""{ "objects": [ { "name": "List" }, { "template": "RowBase", "overrides": { "Linked": { "Self": "#List" } } } ] }""");

        Assert.Same(scene.RootTransforms[0].SceneObject, scene.RootTransforms[1].SceneObject.GetRequiredComponent<Linked>().Self);
    }

    /// <summary>
    /// Loads the template directly, with no scene around it. `#Own` is the name of its own root and
    /// is still refused; RowBase uses `#~` to point at its root.
    /// </summary>
    [Fact]
    public void A_template_read_on_its_own_refuses_a_reference_from_its_root_by_name()
    {
        Template("Own", """{ "name": "Own", "components": [ { "type": "Linked", "fields": { "Self": "#Own" } } ], "children": [ { "name": "Rank" } ] }""");

        var failure = Assert.Throws<ContentException>(() => new SceneLoader(_runtime).LoadTemplate("Own"));

        Assert.Contains("templates/Own.json: $.components[0].fields.Self -> #Own: \"#Own\" starts at a scene's root", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A circle through a field and not through `base`: filling Self needs the stored copy that is
    /// just being made. It has to end in a ContentException, since following the name again and
    /// again would not end.
    /// </summary>
    [Fact]
    public void A_template_that_names_itself_in_a_field_fails_with_a_message()
    {
        Template("Self", """{ "name": "Self", "components": [ { "type": "Linked", "fields": { "Self": "@Self" } } ] }""");

        var failure = Assert.Throws<ContentException>(() => new SceneLoader(_runtime).LoadTemplate("Self"));

        Assert.Contains("templates/Self.json: the template refers to itself through \"@Self\"", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Has a component reference, an object reference and a list, the three shapes in which the
    /// templates above write their links. The JSON finds the type and its fields by these names.
    /// </summary>
    public sealed class Linked : Component
    {
        public TextLabel? Label;
        public SceneObject? Self;
        public List<SceneObject> Others = [];
    }
}
