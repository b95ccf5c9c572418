/*
 * Converts JSON values into typed field values by walking the target type: Read splits references
 * from plain data, and ReadPlain picks a conversion by type and recurses back into Read for list
 * elements and record members. A "#" reference cannot be set yet, so its assign callback goes to
 * the sink and the Pending marker comes back, telling the container to leave that slot alone.
 * Graph and material files get a reader of their own, so errors name the file that holds the
 * fault. Failures carry a JSON path such as "$.objects[2].color", extended at each step down.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Marbloom.Engine.Audio;
using Marbloom.Engine.Core;
using Marbloom.Engine.Mathematics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.Text;

namespace Marbloom.Engine.Content;

/// <summary>
/// Turns a JSON value of a content file into a field's type. Object references ("#path/to/object") are handed to
/// <see cref="ReferenceSink"/> and set once every object of the file exists. Colours named "$NAME" and styles come from
/// the run's palette, or from <paramref name="palette"/> while the palette file itself is read.
/// </summary>
internal sealed class ValueReader(string file, Assets assets, Func<string, string, SceneObject> templates, Palette? palette = null)
{
    /// <summary>
    /// Receives the object path without its "#", the type the field needs, and the callback that
    /// stores the object once found. A sink may also drop the request, as SceneLoader.LoadGraph
    /// does, which leaves the field at its default.
    /// </summary>
    public delegate void ReferenceSink(string objectPath, Type wanted, Action<object?> assign);

    /// <summary>The file whose values this reader reads, as error messages name it.</summary>
    public string File => file;

    /// <summary>
    /// Returns the finished value, or Pending when assign has been handed to the sink; a caller
    /// must test for Pending before storing the result. Lists and records holding references come
    /// back as themselves, since their inner slots register callbacks of their own.
    /// </summary>
    public object? Read(JsonElement value, Type type, string path, ReferenceSink references, Action<object?> assign)
    {
        // An interface counts as a reference to a component that implements it. Collection
        // interfaces are let through to ReadPlain, which accepts arrays and List<> and rejects the
        // rest by type name.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !IsCollection(type)))
        {
            if (value.ValueKind == JsonValueKind.Null)
                return null;
            var reference = Expect(value, JsonValueKind.String, path, "a reference \"#path/to/object\" or \"@template\"").GetString()!;
            // Templates are resolved at once because they are built apart from the objects of this
            // file, so no callback is needed.
            if (reference.StartsWith('@'))
                return Template(reference[1..], type, path);
            if (!reference.StartsWith('#'))
                throw Fail(path, $"expected a reference \"#path/to/object\" or \"@template\", got \"{reference}\"");
            references(reference[1..], type, assign);
            return Pending.Instance;
        }

        return ReadPlain(value, type, path, references);
    }

    /// <summary>
    /// The order matters: exact types come first, and the record case near the end would otherwise
    /// also match structs such as Vector2 or Color. Null is accepted for texts, sprites, sounds,
    /// materials and fonts; numbers, switches, enums, vectors, colours and lists reject it.
    /// </summary>
    private object? ReadPlain(JsonElement value, Type type, string path, ReferenceSink references)
    {
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.Null ? null : Expect(value, JsonValueKind.String, path, "a text").GetString();
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(path, $"expected true or false, got {Describe(value)}");
            return value.GetBoolean();
        }

        // Both 2.5 and 3000000000 are JSON numbers that pass Expect but fail TryGetInt32, so they
        // are reported rather than rounded or wrapped.
        if (type == typeof(int))
            return Expect(value, JsonValueKind.Number, path, "a whole number").TryGetInt32(out var i) ? i : throw Fail(path, $"expected a 32-bit whole number, got {value.GetRawText()}");
        if (type == typeof(float))
            return Expect(value, JsonValueKind.Number, path, "a number").GetSingle();
        if (type == typeof(double))
            return Expect(value, JsonValueKind.Number, path, "a number").GetDouble();
        if (type.IsEnum)
        {
            var name = Expect(value, JsonValueKind.String, path, $"one of {string.Join(", ", Enum.GetNames(type))}").GetString()!;
            // Enum.TryParse also accepts numeric text, so "99" would parse into a value with no
            // name; IsDefined turns that away. Case must match exactly.
            return Enum.TryParse(type, name, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)
                ? parsed
                : throw Fail(path, $"\"{name}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type == typeof(Vector2))
        {
            var v = Numbers(value, 2, path);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = Numbers(value, 3, path);
            return new Vector3(v[0], v[1], v[2]);
        }

        // Rotations are authored as three Euler angles, so a list of four quaternion components
        // fails the length check.
        if (type == typeof(Quaternion))
            return Rotations.FromEuler(ReadVector3(value, path));
        if (type == typeof(Color))
            return ReadColor(value, path);
        if (type == typeof(Sprite))
            return value.ValueKind == JsonValueKind.Null ? null : LoadSprite(Expect(value, JsonValueKind.String, path, "a sprite path").GetString()!, path);
        if (type == typeof(AudioClip))
            return value.ValueKind == JsonValueKind.Null ? null : LoadAudioClip(Expect(value, JsonValueKind.String, path, "a sound path").GetString()!, path);
        if (type == typeof(Material))
            return value.ValueKind == JsonValueKind.Null ? null : LoadMaterial(Expect(value, JsonValueKind.String, path, "a material name").GetString()!, path);
        if (type == typeof(Font))
            return value.ValueKind == JsonValueKind.Null ? null : LoadFont(Expect(value, JsonValueKind.String, path, "a font name").GetString()!, path);
        if (type.IsArray)
            return ReadArray(value, type.GetElementType()!, path, references);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(value, type, path, references);
        if (type == typeof(MachineGraph))
            return ReadGraph(value, path, references);
        // Requiring a JSON object here means a number or list given for a record type ends in the
        // error below.
        if (value.ValueKind == JsonValueKind.Object && IsPlainData(type))
            return ReadPlainData(value, type, path, references);
        throw Fail(path, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>The JSON of another content file; one that cannot be read fails at <paramref name="path"/>, naming <paramref name="what"/>.</summary>
    private JsonDocument OpenFile(string file, string what, string path)
    {
        string text;
        try
        {
            text = assets.ReadText(file);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The parameter hides the reader's own file name here, but Fail uses the reader's: an
            // unreadable file is reported at the place that refers to it, while a parse error
            // below names the opened file.
            throw Fail(path, $"{what} cannot be read ({failure.Message})");
        }

        return ContentJson.Parse(file, text);
    }

    /// <summary>A graph written in place, or the name of a graph file "graphs/NAME.json" whose errors name that file.</summary>
    public MachineGraph ReadGraph(JsonElement value, string path, ReferenceSink references)
    {
        // A graph written in place keeps this reader, so its errors continue from the current file
        // and path.
        if (value.ValueKind != JsonValueKind.String)
            return new GraphReader(this, references).Read(value, path);
        var name = value.GetString()!;
        var graphFile = $"graphs/{name}.json";
        using var document = OpenFile(graphFile, $"graph \"{name}\"", path);
        // The new reader restarts paths at "$" in the graph file but passes on the same sink, so
        // object references inside the graph resolve against the scene or template that uses it.
        // The document is disposed on return, so the graph must not hold on to any JsonElement.
        return new GraphReader(new ValueReader(graphFile, assets, templates, palette), references).Read(document.RootElement, "$");
    }

    /// <summary>
    /// The material "materials/NAME.json", read once per run and shared by every use: { "shader": NAME, "color": ... },
    /// both optional. A shader the engine does not know falls back to the default one with a warning.
    /// </summary>
    private Material LoadMaterial(string name, string path)
    {
        if (assets.FindMaterial(name) is { } known)
            return known;
        var materialFile = $"materials/{name}.json";
        using var document = OpenFile(materialFile, $"material \"{name}\"", path);
        var reader = new ValueReader(materialFile, assets, templates, palette);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw reader.Fail("$", "expected a material object such as { \"shader\": \"Sprites/Default\" }");
        // Starting from the default shader lets an empty object "{}" be a valid material.
        var material = new Material(name, assets.Shaders.Default);
        foreach (var property in root.EnumerateObject())
        {
            var propertyPath = "$." + property.Name;
            switch (property.Name)
            {
                case "shader":
                    material.Shader = assets.Shaders.Find(reader.Expect(property.Value, JsonValueKind.String, propertyPath, "a shader name").GetString()!);
                    break;
                case "color":
                    material.Color = reader.ReadColor(property.Value, propertyPath);
                    break;
                default:
                    throw reader.Fail(propertyPath, "unknown key; expected one of shader, color");
            }
        }

        // Registered after the whole file has been read, so a material that fails halfway is not
        // found by a later lookup.
        assets.AddMaterial(material);
        return material;
    }

    /// <summary>A template root, or the component of the wanted type on it, loaded once per name.</summary>
    private object Template(string name, Type wanted, string path)
    {
        var root = templates(name, path);
        // The root itself is tried before its components, and the first matching component wins.
        // Children of the template are not searched.
        if (wanted.IsInstanceOfType(root))
            return root;
        foreach (var component in root.Components)
        {
            if (wanted.IsInstanceOfType(component))
                return component;
        }

        throw Fail(path, $"template \"{name}\" has no {wanted.Name}");
    }

    /// <summary>Authored records such as control points or bursts: their public fields and settable properties by name.</summary>
    private object ReadPlainData(JsonElement value, Type type, string path, ReferenceSink references)
    {
        // A struct is boxed here, and the setters below change that one box, which is then
        // returned.
        var instance = Activator.CreateInstance(type)!;
        foreach (var member in value.EnumerateObject())
        {
            var memberPath = $"{path}.{member.Name}";
            if (!MemberSetter.TryFind(type, member.Name, out var memberType, out var set))
                throw Fail(memberPath, $"{type.Name} has no field \"{member.Name}\"");
            var read = Read(member.Value, memberType, memberPath, references, v => set(instance, v));
            if (read is Pending)
            {
                // A struct is copied out of its box into the field or list slot when the caller
                // stores it, so a late callback would change the abandoned box. A class inside the
                // struct may still hold references, because its instance is shared and not copied.
                if (type.IsValueType)
                    throw Fail(memberPath, $"{type.Name} is a value and cannot hold a reference to a scene object");
                continue;
            }

            set(instance, read);
        }

        return instance;
    }

    /// <summary>
    /// Structs can be created without a declared constructor; classes need a public parameterless
    /// one for Activator.CreateInstance.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Component).IsAssignableFrom(type) && !typeof(SceneObject).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    public Vector3 ReadVector3(JsonElement value, string path)
    {
        var v = Numbers(value, 3, path);
        return new Vector3(v[0], v[1], v[2]);
    }

    public Vector2 ReadVector2(JsonElement value, string path)
    {
        var v = Numbers(value, 2, path);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// Accepts "$NAME" from the palette, a hex text, or a list of three or four channels; with
    /// three, alpha is 1, so [1, 0, 0] is opaque red.
    /// </summary>
    public Color ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (text.StartsWith('$'))
                return CurrentPalette(path).Colors.TryGetValue(text[1..], out var named) ? named : throw Fail(path, $"no colour \"{text[1..]}\" in {Palette.FILE}");
            return Color.TryFromHex(text, out var color) ? color : throw Fail(path, $"\"{text}\" is not a colour #RRGGBB or #RRGGBBAA, or a palette colour \"$NAME\"");
        }

        // Anything but a three-item list is checked against four, so [1, 0] fails with "expected a
        // list of 4 numbers".
        var channels = Numbers(value, value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 ? 3 : 4, path);
        return new Color(channels[0], channels[1], channels[2], channels.Length == 4 ? channels[3] : 1f);
    }

    /// <summary>The palette's style a field list names, which must be for <paramref name="componentType"/> or a type it is built on.</summary>
    public ComponentStyle ReadStyle(JsonElement value, Type componentType, string path)
    {
        var name = Expect(value, JsonValueKind.String, path, "a style name").GetString()!;
        var style = CurrentPalette(path).FindStyle(name) ?? throw Fail(path, $"no style \"{name}\" in {Palette.FILE}");
        // A style made for a base component type fits the types derived from it, but a style for a
        // derived type does not fit its base.
        return style.ComponentType.IsAssignableFrom(componentType)
            ? style
            : throw Fail(path, $"style \"{name}\" is for {style.ComponentType.Name}, not {componentType.Name}");
    }

    /// <summary>The palette being read, or the run's, read now if this is its first use; a broken palette fails at <paramref name="path"/>.</summary>
    private Palette CurrentPalette(string path)
    {
        // While the palette file is being read, names must resolve against the palette in
        // progress; loading it here would start reading the same file again.
        if (palette is not null)
            return palette;
        try
        {
            return PaletteReader.Load(assets);
        }
        catch (ContentException failure)
        {
            throw Fail(path, failure.Message);
        }
    }

    private Array ReadArray(JsonElement value, Type elementType, string path, ReferenceSink references)
    {
        Expect(value, JsonValueKind.Array, path, "a list");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The callback may run after the loop ends, so it needs its own copy of the position.
            // Capturing index itself would make each late callback of a three-item list write to
            // slot 3, past the end.
            var slot = index;
            var element = Read(item, elementType, $"{path}[{slot}]", references, v => array.SetValue(v, slot));
            if (element is not Pending)
                array.SetValue(element, slot);
            index++;
        }

        return array;
    }

    private IList ReadList(JsonElement value, Type listType, string path, ReferenceSink references)
    {
        Expect(value, JsonValueKind.Array, path, "a list");
        var elementType = listType.GetGenericArguments()[0];
        // The number selects the List<> constructor that takes a capacity; the count still starts
        // at zero.
        var list = (IList)Activator.CreateInstance(listType, value.GetArrayLength())!;
        // A list of a value type refuses null through IList.Add, so such lists are padded with a
        // default instance instead.
        var placeholder = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var slot = index++;
            // The slot must exist before the element is read, because a late callback writes by
            // index. A pending slot holds null until then, and later elements keep their
            // positions.
            list.Add(placeholder);
            var element = Read(item, elementType, $"{path}[{slot}]", references, v => list[slot] = v);
            if (element is not Pending)
                list[slot] = element;
        }

        return list;
    }

    private Sprite LoadSprite(string spritePath, string path)
    {
        try
        {
            // Expected load failures are rethrown at the field that names the sprite; other
            // exception types pass through unchanged.
            return assets.LoadSprite(spritePath);
        }
        catch (Exception failure) when (failure is IOException or ArgumentException or ContentException or UnauthorizedAccessException)
        {
            throw Fail(path, $"sprite \"{spritePath}\" cannot be loaded: {failure.Message}");
        }
    }

    private AudioClip LoadAudioClip(string clipPath, string path)
    {
        try
        {
            return assets.LoadAudioClip(clipPath);
        }
        catch (Exception failure) when (failure is IOException or ArgumentException or ContentException or UnauthorizedAccessException)
        {
            throw Fail(path, $"sound \"{clipPath}\" cannot be loaded: {failure.Message}");
        }
    }

    /// <summary>
    /// The name is checked first so that an unknown font is reported with its place in the content.
    /// </summary>
    private Font LoadFont(string name, string path) =>
        assets.HasFont(name) ? assets.GetFont(name) : throw Fail(path, $"no font named \"{name}\"");

    /// <summary>
    /// Demands exactly count items, and a wrong item is named by its index, as in "$.position[1]".
    /// </summary>
    private float[] Numbers(JsonElement value, int count, string path)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Fail(path, $"expected a list of {count} numbers, got {Describe(value)}");
        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw Fail($"{path}[{i}]", $"expected a number, got {Describe(item)}");
            result[i++] = item.GetSingle();
        }

        return result;
    }

    /// <summary>
    /// Hands the value back on a match so that the getter can be chained, which keeps JsonElement
    /// getters from throwing their own errors without a file or path.
    /// </summary>
    private JsonElement Expect(JsonElement value, JsonValueKind kind, string path, string what) =>
        value.ValueKind == kind ? value : throw Fail(path, $"expected {what}, got {Describe(value)}");

    /// <summary>
    /// Binds the error to this reader's file, so faults inside another file must be raised through
    /// the reader made for it, as LoadMaterial does.
    /// </summary>
    public ContentException Fail(string path, string problem) => ContentException.At(file, path, problem);

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };

    private static bool IsCollection(Type type) => typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>Stands for a value that arrives later through a reference.</summary>
    internal sealed class Pending
    {
        /// <summary>
        /// One shared marker, distinct from null because null is a real value that containers must
        /// store.
        /// </summary>
        public static readonly Pending Instance = new();
    }
}
