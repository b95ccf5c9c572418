/*
 * Walks the JSON of a scene or template depth first and builds its objects in the staging scene.
 * Object creates an object, or has Instantiate expand a template, and Apply then writes the
 * entry's settings on top; the Scope handed down says which file is being read and where "#./"
 * starts. Field writes are numbered and references queued under their number, so that a later
 * write can cancel an earlier one. After the last object is built the caller runs
 * ResolveReferences, and Dispose releases the parsed template files.
 */
using System.Reflection;
using System.Text.Json;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Content;

/// <summary>
/// One load: builds objects from a content file into the staging scene, expanding template instances on the way, and
/// keeps every object reference until <see cref="ResolveReferences"/> runs once all the objects exist.
/// </summary>
/// <remarks>
/// An object that says "template": NAME starts as a copy of what templates/NAME.json builds; its own name, placement,
/// "overrides" (component type to fields) and "components" come on top, and each of its "children" either changes the
/// child of that name the template made or, under a new name, adds a child. A template file's root may say "base":
/// NAME to start from another template the same way. Values are read, and faults named, in the file they are written in,
/// with the templates they came through. A field list may name a palette style with "style", whose fields are set
/// before the list's own. A template is used in scenes it cannot know, so a reference written in one starts at one of
/// its own objects ("#./", "#~/", "#../"), never at a scene's root.
/// </remarks>
internal sealed class SceneBuild : IDisposable
{
    /// <summary>
    /// The keys of scene objects and template roots together; Object and Apply refuse those that do
    /// not belong in the place where they stand.
    /// </summary>
    private static readonly HashSet<string> _objectKeys =
        ["name", "template", "base", "tag", "layer", "active", "rect", "position", "rotation", "scale", "overrides", "components", "children"];

    private static readonly HashSet<string> _rectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];
    private static readonly HashSet<string> _componentKeys = ["type", "enabled", "fields"];

    private readonly Runtime _runtime;
    private readonly SceneLoader _loader;
    private readonly Scene _staging;
    /// <summary>
    /// Parsed template files by template name, so that a template used many times in one build is
    /// read once. They stay open until Dispose, because expansion walks their elements directly.
    /// </summary>
    private readonly Dictionary<string, JsonDocument> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The templates being expanded at this moment, outermost first. Instantiate looks here to find
    /// a template that contains itself.
    /// </summary>
    private readonly List<string> _expanding = [];
    private readonly List<PendingReference> _references = [];
    /// <summary>
    /// The number of the latest write to each field of each component, by which ResolveReferences
    /// tells current references from replaced ones.
    /// </summary>
    private readonly Dictionary<(Component, string), int> _lastWrite = [];
    private int _writes;

    /// <param name="inTemplate">Whether <paramref name="file"/> is a template, whose references must be relative.</param>
    public SceneBuild(Runtime runtime, SceneLoader loader, string file, bool inTemplate)
    {
        _runtime = runtime;
        _loader = loader;
        _staging = runtime.Scenes.Templates;
        // Instance is null because no template object surrounds the file yet; Object fills it in
        // when it makes or expands one.
        FileScope = new Scope(Reader(file), file, [], Instance: null, inTemplate);
    }

    /// <summary>Where values of the file this build was started for are read.</summary>
    public Scope FileScope { get; }

    public ContentException Fail(string path, string problem) => FileScope.Values.Fail(path, problem);

    public SceneObject Object(JsonElement element, string path, Transform? parent, Scope scope) => Object(element, path, parent, scope, templateRoot: false);

    /// <summary>The object templates/NAME.json builds, with no parent; references inside it are resolved later.</summary>
    public SceneObject Template(string name)
    {
        var file = SceneLoader.TemplatePath(name);
        var document = Document(name, file, file, failure => new ContentException($"{file}: the file cannot be read ({failure.Message})", failure));
        // The name is pushed before the root is built, so a template that reaches itself through
        // its base or its children is caught at the first repeat. FileScope serves as the scope,
        // which means the build must have been started for this template's file.
        return Expand(name, () => Object(document.RootElement, "$", parent: null, FileScope, templateRoot: true));
    }

    public void ResolveReferences(IReadOnlyList<SceneObject> roots)
    {
        foreach (var reference in _references)
        {
            // Drops references whose field was written again later. If a template writes a field
            // as write 5 and an override writes it as write 9, the entry for 5 is skipped, and its
            // target need not even exist.
            if (_lastWrite[reference.Field] != reference.Write)
                continue;
            // A relative path starts from the holder or the instance recorded when the field was
            // read; an absolute one is searched for among the roots of the scene.
            var obj = ObjectPath.IsRelative(reference.Target)
                ? ObjectPath.FindRelative(reference.Target, reference.Holder, reference.Instance)
                : ObjectPath.FindAbsolute(roots, reference.Target);
            if (obj is null)
            {
                var hint = reference.Target.StartsWith(ObjectPath.INSTANCE + "/", StringComparison.Ordinal) && reference.Instance is null
                    ? "; \"#./\" starts at an object made from a template, and this reference is in none"
                    : string.Empty;
                throw reference.Values.Fail(reference.Path, $"no object at \"{reference.Target}\"{hint}");
            }

            // A field that wants a SceneObject gets the object itself; for another type the first
            // matching component on that object is taken.
            object? value = reference.Wanted == typeof(SceneObject)
                ? obj
                : FindComponent(obj, reference.Wanted) ?? throw reference.Values.Fail(reference.Path, $"\"{reference.Target}\" has no {reference.Wanted.Name}");
            reference.Assign(value);
        }
    }

    public void Dispose()
    {
        foreach (var document in _templates.Values)
            document.Dispose();
        _templates.Clear();
    }

    /// <summary>
    /// Along a chain of templates only the innermost call, whose element names no further template,
    /// creates the object and attaches it to the parent. Each outer level gets that same object
    /// back and applies its own settings to it, so the settings nearest to the user are written
    /// last.
    /// </summary>
    private SceneObject Object(JsonElement element, string path, Transform? parent, Scope scope, bool templateRoot)
    {
        var values = scope.Values;
        if (element.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected an object");
        CheckKeys(element, _objectKeys, path, values);
        var templateKey = templateRoot ? "base" : "template";
        // Here the wrong one of the two keys is refused: "template" at a template's root, "base"
        // elsewhere. The right one is read just below.
        if (element.TryGetProperty(templateRoot ? "template" : "base", out _))
        {
            throw values.Fail(path + (templateRoot ? ".template" : ".base"), templateRoot
                ? "a template file names the template it starts from with \"base\""
                : "\"base\" belongs at the root of a template file; an object made from a template names it with \"template\"");
        }

        if (element.TryGetProperty(templateKey, out var templateName))
        {
            var name = templateName.ValueKind == JsonValueKind.String
                ? templateName.GetString()!
                : throw values.Fail($"{path}.{templateKey}", "expected a template name");
            // The template is built completely before the name and the other settings of this
            // entry are applied, since overrides and child changes need its components and
            // children to exist.
            var instance = Instantiate(name, $"{path}.{templateKey}", parent, scope);
            if (element.TryGetProperty("name", out var rename))
                instance.Name = Name(rename, path, values);
            // With Instance set to the new object, "#./" in this entry's own fields starts at the
            // object the template made, while the values are still read as part of the user's
            // file.
            Apply(element, instance, path, scope with { Instance = instance }, madeByTemplate: true);
            return instance;
        }

        if (element.TryGetProperty("overrides", out _))
            throw values.Fail(path + ".overrides", "overrides change what a template made, and this object names no template");
        var objectName = element.TryGetProperty("name", out var nameValue) ? Name(nameValue, path, values) : throw values.Fail(path + ".name", "every object needs a name");
        // An object gets a rect if the key is present with a value other than false: "rect": true
        // gives one with its initial values, "rect": { ... } also sets them, and "rect": false is
        // the same as leaving the key out.
        var withRect = element.TryGetProperty("rect", out var rect) && rect.ValueKind != JsonValueKind.False;
        var obj = new SceneObject(_staging, objectName, withRect);
        parent?.AttachChildDuringBuild(obj.Transform);
        // The root of a template becomes the start of "#./" for all that is written below it; an
        // ordinary object keeps the instance it was built within, which may be none.
        Apply(element, obj, path, templateRoot ? scope with { Instance = obj } : scope, madeByTemplate: false);
        return obj;
    }

    private SceneObject Instantiate(string name, string usePath, Transform? parent, Scope user)
    {
        // Checked before a path is made from the name, so an empty name or one such as "../Door"
        // is reported where it is used and no file is opened.
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal))
            throw user.Values.Fail(usePath, $"\"{name}\" is not a template name");
        // With Door and Frame being expanded, a use of Door inside Frame reports "Door -> Frame ->
        // Door". Without the check the expansion would recurse without end.
        if (_expanding.Contains(name))
            throw user.Values.Fail(usePath, $"template \"{name}\" is built on itself: {string.Join(" -> ", _expanding)} -> {name}");
        var file = SceneLoader.TemplatePath(name);
        // The nearest user comes first: a template used by B, which was itself used by scene A,
        // lists B and then A.
        string[] via = [user.File, .. user.Via];
        var label = $"{file} (via {string.Join(", ", via)})";
        var document = Document(name, file, label, failure => user.Values.Fail(usePath, $"template \"{name}\" cannot be read ({failure.Message})"));
        // Instance starts as null because the template's own root does not exist yet, and
        // InTemplate makes Sink refuse references that start at a scene's root.
        return Expand(name, () => Object(document.RootElement, "$", parent, new Scope(Reader(label), file, via, Instance: null, InTemplate: true), templateRoot: true));
    }

    /// <summary>
    /// The name is removed again even when the build fails, so the list holds only templates that
    /// are still open. Two uses of one template side by side are therefore allowed, and only a use
    /// inside itself is a fault.
    /// </summary>
    private SceneObject Expand(string name, Func<SceneObject> build)
    {
        _expanding.Add(name);
        try
        {
            return build();
        }
        finally
        {
            _expanding.RemoveAt(_expanding.Count - 1);
        }
    }

    /// <summary>
    /// The caller supplies the exception for an unreadable file, because Template can name only the
    /// file while Instantiate can name the place that uses it. The label matters only for the first
    /// parse; a later use gets the known document.
    /// </summary>
    private JsonDocument Document(string name, string file, string label, Func<Exception, ContentException> unreadable)
    {
        if (_templates.TryGetValue(name, out var known))
            return known;
        string text;
        try
        {
            text = _runtime.Assets.ReadText(file);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw unreadable(failure);
        }

        var document = ContentJson.Parse(label, text);
        // Stored only after parsing has succeeded, so a broken file leaves no entry behind.
        _templates[name] = document;
        return document;
    }

    /// <summary>Everything of an object after its creation: placement, overrides, components and children.</summary>
    private void Apply(JsonElement element, SceneObject obj, string path, Scope scope, bool madeByTemplate)
    {
        var values = scope.Values;
        if (element.TryGetProperty("tag", out var tag))
            obj.Tag = (string)values.Read(tag, typeof(string), path + ".tag", NoReference(values), _ => { })!;
        if (element.TryGetProperty("layer", out var layer))
        {
            // The number is checked before it is assigned, so a value below 0 or from LAYER_COUNT
            // upwards leaves the object's layer as it was.
            var number = (int)values.Read(layer, typeof(int), path + ".layer", NoReference(values), _ => { })!;
            obj.Layer = number is >= 0 and < SceneObject.LAYER_COUNT
                ? number
                : throw values.Fail(path + ".layer", $"layer {number} does not exist; layers run from 0 to {SceneObject.LAYER_COUNT - 1}");
        }

        if (element.TryGetProperty("active", out var active))
        {
            var shown = (bool)values.Read(active, typeof(bool), path + ".active", NoReference(values), _ => { })!;
            if (shown != obj.ActiveSelf)
                obj.SetActive(shown);
        }

        if (element.TryGetProperty("rect", out var rect))
        {
            // Whether an object has a rect is settled when it is created. On an object a template
            // made without one, true or an object of values is a fault, while false asks for
            // nothing and passes. This check is also what allows the use of RectTransform without
            // a null test below.
            if (madeByTemplate && obj.RectTransform is null && rect.ValueKind != JsonValueKind.False)
                throw values.Fail(path + ".rect", "the template made an object without a rect, and a rect cannot be added to it");
            if (rect.ValueKind == JsonValueKind.Object)
                Rect(rect, obj.RectTransform!, path + ".rect", values);
        }

        if (element.TryGetProperty("position", out var position))
            obj.Transform.LocalPosition = values.ReadVector3(position, path + ".position");
        if (element.TryGetProperty("rotation", out var rotation))
            obj.Transform.LocalEulerAngles = values.ReadVector3(rotation, path + ".rotation");
        if (element.TryGetProperty("scale", out var scale))
            obj.Transform.LocalScale = values.ReadVector3(scale, path + ".scale");

        // Overrides come before the entry's own components, so they see only what the template
        // made. A component added below can neither be the target of an override nor make its type
        // ambiguous.
        if (element.TryGetProperty("overrides", out var overrides))
            Overrides(overrides, obj, path + ".overrides", scope);

        if (element.TryGetProperty("components", out var components))
        {
            ExpectArray(components, path + ".components", values);
            var index = 0;
            foreach (var item in components.EnumerateArray())
                Component(item, obj, $"{path}.components[{index++}]", scope);
        }

        if (element.TryGetProperty("children", out var children))
        {
            ExpectArray(children, path + ".children", values);
            // Counted before the loop, so that children added by this list are not taken for the
            // template's. If the template made Lamp and Door, made is 2: an entry named Door
            // changes that child, and two entries named Sign add two children.
            var made = madeByTemplate ? obj.Transform.ChildCount : 0;
            var index = 0;
            foreach (var item in children.EnumerateArray())
            {
                var itemPath = $"{path}.children[{index++}]";
                if (ChildToChange(item, obj.Transform, made) is { } existing)
                {
                    CheckKeys(item, _objectKeys, itemPath, values);
                    if (item.TryGetProperty("base", out _))
                        throw values.Fail(itemPath + ".base", "\"base\" belongs at the root of a template file; this entry changes a child the template made");
                    // The scope is passed on unchanged, so "#./" in the entry of a changed child
                    // still starts at the surrounding instance and not at the child.
                    // madeByTemplate stays true, which lets the entry use overrides and change
                    // grandchildren by name.
                    Apply(item, existing, itemPath, scope, madeByTemplate: true);
                }
                else
                {
                    Object(item, itemPath, obj.Transform, scope);
                }
            }
        }
    }

    /// <summary>The child, among the first <paramref name="made"/> ones the template made, that an entry of that name changes.</summary>
    private static SceneObject? ChildToChange(JsonElement item, Transform parent, int made)
    {
        // An entry with "template" adds a child even when its name is taken. An entry that is no
        // object or has no usable name also gives null, so that Object is the one to report its
        // fault.
        if (made == 0 || item.ValueKind != JsonValueKind.Object || item.TryGetProperty("template", out _)
            || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            return null;
        var wanted = name.GetString();
        // If the template made several children of that name, the first one is changed.
        for (var i = 0; i < made; i++)
        {
            if (parent.GetChild(i).SceneObject.Name == wanted)
                return parent.GetChild(i).SceneObject;
        }

        return null;
    }

    private void Overrides(JsonElement overrides, SceneObject obj, string path, Scope scope)
    {
        var values = scope.Values;
        if (overrides.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected an object of component types, each with the fields to change");
        foreach (var entry in overrides.EnumerateObject())
        {
            var entryPath = $"{path}.{entry.Name}";
            var type = ComponentType(entry.Name, entryPath, values);
            Component? target = null;
            var count = 0;
            // A component of a derived type matches too. Exactly one must match: none leaves
            // nothing to change, and with two the entry would not say which one it means.
            foreach (var component in obj.Components)
            {
                if (type.IsInstanceOfType(component))
                {
                    target ??= component;
                    count++;
                }
            }

            if (target is null)
                throw values.Fail(entryPath, $"\"{obj.Name}\" has no {entry.Name} to change");
            if (count > 1)
                throw values.Fail(entryPath, $"\"{obj.Name}\" has {count} {entry.Name} components, and overrides change only a single one");
            // Fields are looked up on the type the entry names, not on the component's own type,
            // which may be a more derived one.
            Fields(entry.Value, target, type, entryPath, scope);
        }
    }

    /// <summary>
    /// Only the keys present are written, so an entry that gives just "pivot" keeps the anchors,
    /// position and size the template set.
    /// </summary>
    private void Rect(JsonElement rect, RectTransform target, string path, ValueReader values)
    {
        CheckKeys(rect, _rectKeys, path, values);
        if (rect.TryGetProperty("anchorMin", out var anchorMin))
            target.AnchorMin = values.ReadVector2(anchorMin, path + ".anchorMin");
        if (rect.TryGetProperty("anchorMax", out var anchorMax))
            target.AnchorMax = values.ReadVector2(anchorMax, path + ".anchorMax");
        if (rect.TryGetProperty("pivot", out var pivot))
            target.Pivot = values.ReadVector2(pivot, path + ".pivot");
        if (rect.TryGetProperty("anchoredPosition", out var anchored))
            target.AnchoredPosition = values.ReadVector2(anchored, path + ".anchoredPosition");
        if (rect.TryGetProperty("sizeDelta", out var sizeDelta))
            target.SizeDelta = values.ReadVector2(sizeDelta, path + ".sizeDelta");
    }

    private void Component(JsonElement element, SceneObject obj, string path, Scope scope)
    {
        var values = scope.Values;
        if (element.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected an object with a \"type\"");
        CheckKeys(element, _componentKeys, path, values);
        var typeName = element.TryGetProperty("type", out var typeValue) && typeValue.ValueKind == JsonValueKind.String
            ? typeValue.GetString()!
            : throw values.Fail(path + ".type", "every component needs a type name");
        var type = ComponentType(typeName, path + ".type", values);
        Component component;
        // Activator wraps an exception thrown by the component's constructor in a
        // TargetInvocationException, so the message worth showing is that of the inner one.
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException failure)
        {
            throw values.Fail(path, $"{typeName} cannot be made: {failure.InnerException?.Message}");
        }

        if (element.TryGetProperty("enabled", out var enabled))
            component.Enabled = (bool)values.Read(enabled, typeof(bool), path + ".enabled", NoReference(values), _ => { })!;
        // The component must be attached before its fields are read, because Fields takes
        // component.SceneObject as the holder from which relative references start.
        obj.AttachDormant(component);
        if (element.TryGetProperty("fields", out var fields))
            Fields(fields, component, type, path + ".fields", scope);
    }

    private void Fields(JsonElement fields, Component component, Type type, string path, Scope scope)
    {
        var values = scope.Values;
        if (fields.ValueKind != JsonValueKind.Object)
            throw values.Fail(path, "expected an object of field names and values");
        // The style goes first wherever its key stands in the list, so that the list's own fields
        // are written later and win. The loop below then skips the key.
        if (fields.TryGetProperty(PaletteReader.STYLE_KEY, out var styleName))
            Style(styleName, component, type, $"{path}.{PaletteReader.STYLE_KEY}", scope);
        foreach (var field in fields.EnumerateObject())
        {
            if (field.Name == PaletteReader.STYLE_KEY)
                continue;
            var fieldPath = $"{path}.{field.Name}";
            if (!MemberSetter.TryFind(type, field.Name, out var memberType, out var set))
                throw values.Fail(fieldPath, $"{type.Name} has no field \"{field.Name}\"");
            var key = (component, field.Name);
            // The number is taken before the value is read, because the sink stores it with each
            // reference. It is recorded for plain values as well; otherwise an override with a
            // plain value would be undone when the template's earlier reference is resolved.
            var write = ++_writes;
            _lastWrite[key] = write;
            var holder = component.SceneObject;
            var value = values.Read(field.Value, memberType, fieldPath, Sink(fieldPath, holder, scope, key, write), v => set(component, v));
            // A pending value still waits for its reference, so nothing is set now; the setter
            // passed to Read does it later.
            if (value is ValueReader.Pending)
                continue;
            // An exception from the member's own setter arrives wrapped, and is reported with its
            // inner message at the path of the field.
            try
            {
                set(component, value);
            }
            catch (TargetInvocationException failure)
            {
                throw values.Fail(fieldPath, failure.InnerException?.Message ?? failure.Message);
            }
        }
    }

    /// <summary>
    /// The fields of a palette style, set as writes of their own so that the list's later fields and any override win;
    /// a fault in them names the palette file and the file that used the style.
    /// </summary>
    private void Style(JsonElement name, Component component, Type type, string path, Scope scope)
    {
        var style = scope.Values.ReadStyle(name, type, path);
        string[] via = [scope.File, .. scope.Via];
        var palette = scope with { Values = Reader($"{Palette.FILE} (via {string.Join(", ", via)})"), File = Palette.FILE, Via = via };
        // Calling Fields again makes a style's own base come first. If style Big builds on Plain
        // and the field list, Plain and Big all set SIZE, the writes run Plain, Big, list, and the
        // list's value stays. The recursion ends because PaletteReader refuses a style built on
        // itself.
        Fields(style.Fields, component, type, $"$.styles.{style.Name}.fields", palette);
    }

    /// <summary>
    /// Where the references of one write of a field go. Only the field's last write keeps its references, so an override
    /// replaces what the template wrote, lists and records included.
    /// </summary>
    private ValueReader.ReferenceSink Sink(string fieldPath, SceneObject holder, Scope scope, (Component, string) field, int write) =>
        (target, wanted, assign) =>
        {
            var path = fieldPath + " -> #" + target;
            // Checked while reading, so a root reference in a template is a fault even if an
            // override would replace it later.
            if (scope.InTemplate && !ObjectPath.IsRelative(target))
            {
                throw scope.Values.Fail(path, $"\"#{target}\" starts at a scene's root, which a template cannot know; a template names its own "
                    + "objects from the object made from it (\"#./\"), from the field's holder (\"#~/\") or from the holder's parent (\"#../\")");
            }

            // The scope's instance is stored with the reference, so when a template is used twice
            // each copy finds its own objects.
            _references.Add(new PendingReference(path, target, wanted, assign, holder, scope.Instance, scope.Values, field, write));
        };

    /// <summary>
    /// Used for the tag, layer, active and enabled values, which are needed at once and cannot wait
    /// for ResolveReferences.
    /// </summary>
    private static ValueReader.ReferenceSink NoReference(ValueReader values) =>
        (target, _, _) => throw values.Fail("#" + target, "references are only allowed in component fields");

    private static Type ComponentType(string typeName, string path, ValueReader values)
    {
        Type? type;
        try
        {
            type = ContentTypes.FindComponent(typeName);
        }
        catch (ContentException ambiguous)
        {
            throw values.Fail(path, ambiguous.Message);
        }

        return type ?? throw values.Fail(path, $"unknown component \"{typeName}\"");
    }

    /// <summary>
    /// A value that names a template is answered by the loader and not by Instantiate, so the
    /// result does not become a child of the object being built.
    /// </summary>
    private ValueReader Reader(string label) => new(label, _runtime.Assets, (name, path) => TemplateAt(label, name, path));

    private SceneObject TemplateAt(string label, string name, string path)
    {
        try
        {
            return _loader.LoadTemplate(name);
        }
        catch (ContentException failure)
        {
            // Puts the place of use in front of the loader's message, which by itself speaks only
            // of the template.
            throw ContentException.At(label, path, $"template \"{name}\": {failure.Message}");
        }
    }

    private static string Name(JsonElement value, string path, ValueReader values) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw values.Fail(path + ".name", "an object's name is a text");

    /// <summary>
    /// Takes the first match in component order, derived types and implementations of an interface
    /// included, and null if there is none.
    /// </summary>
    private static object? FindComponent(SceneObject obj, Type wanted)
    {
        foreach (var component in obj.Components)
        {
            if (wanted.IsInstanceOfType(component))
                return component;
        }

        return null;
    }

    private static void CheckKeys(JsonElement element, HashSet<string> allowed, string path, ValueReader values)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
                throw values.Fail($"{path}.{property.Name}", $"unknown key; expected one of {string.Join(", ", allowed)}");
        }
    }

    private static void ExpectArray(JsonElement element, string path, ValueReader values)
    {
        // EnumerateArray would throw an InvalidOperationException on another kind of value, with
        // no file or path in it.
        if (element.ValueKind != JsonValueKind.Array)
            throw values.Fail(path, "expected a list");
    }

    /// <summary>
    /// Where values are read: the file (with the templates and files it was reached through, for messages), the object
    /// that "#./" starts at, and whether a template holds them, so that they may only refer to its own objects.
    /// </summary>
    internal sealed record Scope(ValueReader Values, string File, string[] Via, SceneObject? Instance, bool InTemplate);

    /// <summary>
    /// Keeps what resolving needs after the walk has moved on: Holder and Instance are the starting
    /// points, Values names the right file in a fault, and Field with Write is compared with
    /// _lastWrite.
    /// </summary>
    private sealed record PendingReference(
        string Path,
        string Target,
        Type Wanted,
        Action<object?> Assign,
        SceneObject Holder,
        SceneObject? Instance,
        ValueReader Values,
        (Component, string) Field,
        int Write);
}
