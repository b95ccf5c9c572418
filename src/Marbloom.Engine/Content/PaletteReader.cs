/*
 * Turns the palette's JSON into a Palette and keeps it on Assets, so that later loads share one
 * instance. The work runs in two passes, because a style may use the palette's colours and build
 * on a style written further down: colours are read and styles collected first, and then the
 * fields of each style are checked against the complete list. A fault found on the way is thrown
 * as a ContentException that names the path of the entry, and Load keeps the palette only once the
 * whole text has passed.
 */
using System.Text.Json;
using Marbloom.Engine.Rendering;

namespace Marbloom.Engine.Content;

/// <summary>
/// Reads and checks "palette.json" whole: { "colors": { NAME: "#RRGGBB" }, "styles": { NAME: { "type": COMPONENT,
/// "fields": { ... } } } }. A style's fields are checked against its component type as a component's are; they may
/// name palette colours and, with "style", the style they build on, but no objects or templates.
/// </summary>
internal static class PaletteReader
{
    /// <summary>The key in a field list that names a style; no field is named so, as the fields content sets are upper case.</summary>
    public const string STYLE_KEY = "style";

    private static readonly HashSet<string> _rootKeys = ["colors", "styles"];
    private static readonly HashSet<string> _styleKeys = ["type", "fields"];

    /// <summary>The palette read earlier in this run, or the file read now.</summary>
    public static Palette Load(Assets assets)
    {
        // Assets.Palette is set only after FromText has succeeded, so a failed read leaves it null
        // and the next call tries the file again.
        if (assets.Palette is { } known)
            return known;
        string text;
        try
        {
            text = assets.ReadText(Palette.FILE);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentException($"{Palette.FILE}: the file cannot be read ({failure.Message})", failure);
        }

        var palette = FromText(assets, text);
        assets.Palette = palette;
        return palette;
    }

    /// <summary>Palette JSON read and checked as "palette.json" is, and not kept.</summary>
    public static Palette FromText(Assets assets, string json)
    {
        using var document = ContentJson.Parse(Palette.FILE, json);
        return Read(document.RootElement, assets);
    }

    private static Palette Read(JsonElement root, Assets assets)
    {
        // This reader knows no colours and no styles; it reports faults at the root and reads the
        // colours themselves.
        var plain = Reader(assets, new Palette([], []));
        if (root.ValueKind != JsonValueKind.Object)
            throw plain.Fail("$", "a palette file holds one object with \"colors\" and \"styles\"");
        CheckKeys(root, _rootKeys, "$", plain);
        var colors = root.TryGetProperty("colors", out var colorList) ? Colors(colorList, plain) : [];
        // From here on the reader knows the colours, so that the fields of a style can use them.
        // Its own style list stays empty, because CheckBase looks bases up in the styles
        // dictionary instead.
        var reader = Reader(assets, new Palette(colors, []));
        var styles = root.TryGetProperty("styles", out var styleList) ? Styles(styleList, reader) : [];
        // Has to wait until Styles has returned the whole list; checked one by one while reading,
        // a style could not name a base that stands later in the file.
        foreach (var style in styles.Values)
            CheckFields(style, styles, reader);
        return new Palette(colors, styles);
    }

    /// <summary>
    /// The delegate is what the reader calls when a value names a template, so such a value in a
    /// style ends in a fault at its path.
    /// </summary>
    private static ValueReader Reader(Assets assets, Palette palette) =>
        new(Palette.FILE, assets, static (_, path) => throw ContentException.At(Palette.FILE, path, "a style names no templates"), palette);

    private static Dictionary<string, Color> Colors(JsonElement list, ValueReader reader)
    {
        var colors = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var entry in Entries(list, "$.colors", "colour", reader))
        {
            var path = "$.colors." + entry.Name;
            // The reader used here has an empty palette, so "$RED" could not be looked up even if
            // RED stands earlier in the list; the check gives that case a message of its own.
            if (entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString()!.StartsWith('$'))
                throw reader.Fail(path, "a palette colour is written as #RRGGBB or #RRGGBBAA, not as another colour's name");
            colors[entry.Name] = reader.ReadColor(entry.Value, path);
        }

        return colors;
    }

    private static Dictionary<string, ComponentStyle> Styles(JsonElement list, ValueReader reader)
    {
        var styles = new Dictionary<string, ComponentStyle>(StringComparer.Ordinal);
        foreach (var entry in Entries(list, "$.styles", "style", reader))
        {
            var path = "$.styles." + entry.Name;
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw reader.Fail(path, "expected { \"type\": COMPONENT, \"fields\": { ... } }");
            CheckKeys(entry.Value, _styleKeys, path, reader);
            var typeName = entry.Value.TryGetProperty("type", out var typeValue) && typeValue.ValueKind == JsonValueKind.String
                ? typeValue.GetString()!
                : throw reader.Fail(path + ".type", "every style names the component type it is for");
            Type? type;
            // A ContentException from the type lookup is thrown again with the path of this
            // style's type, so that the message leads to the entry.
            try
            {
                type = ContentTypes.FindComponent(typeName);
            }
            catch (ContentException ambiguous)
            {
                throw reader.Fail(path + ".type", ambiguous.Message);
            }

            if (type is null)
                throw reader.Fail(path + ".type", $"unknown component \"{typeName}\"");
            if (!entry.Value.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object)
                throw reader.Fail(path + ".fields", "expected an object of field names and values");
            // Clone detaches the fields from the document, which FromText disposes when it
            // returns; without it, reading the style later would throw an ObjectDisposedException.
            styles[entry.Name] = new ComponentStyle(entry.Name, type, fields.Clone());
        }

        return styles;
    }

    /// <summary>The named entries of a list; a name given twice is a fault rather than a silent replacement.</summary>
    private static List<JsonProperty> Entries(JsonElement list, string path, string what, ValueReader reader)
    {
        if (list.ValueKind != JsonValueKind.Object)
            throw reader.Fail(path, $"expected an object of {what} names");
        // EnumerateObject yields a repeated key each time it occurs, which is how the second one
        // is noticed. The comparison is ordinal, so "Red" and "red" are two names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var entries = new List<JsonProperty>();
        foreach (var entry in list.EnumerateObject())
        {
            if (entry.Name.Length == 0)
                throw reader.Fail(path, $"a {what} needs a name");
            if (!seen.Add(entry.Name))
                throw reader.Fail($"{path}.{entry.Name}", $"a {what} named \"{entry.Name}\" exists already");
            entries.Add(entry);
        }

        return entries;
    }

    /// <summary>
    /// Reads each value only for the faults it may raise and drops the result. SceneBuild reads the
    /// fields again whenever a component uses the style.
    /// </summary>
    private static void CheckFields(ComponentStyle style, Dictionary<string, ComponentStyle> styles, ValueReader reader)
    {
        var path = $"$.styles.{style.Name}.fields";
        foreach (var field in style.Fields.EnumerateObject())
        {
            var fieldPath = $"{path}.{field.Name}";
            if (field.Name == STYLE_KEY)
            {
                CheckBase(style, field.Value, styles, fieldPath, reader);
                continue;
            }

            if (!MemberSetter.TryFind(style.ComponentType, field.Name, out var memberType, out _))
                throw reader.Fail(fieldPath, $"{style.ComponentType.Name} has no field \"{field.Name}\"");
            reader.Read(field.Value, memberType, fieldPath, NoReference(reader, fieldPath), static _ => { });
        }
    }

    /// <summary>
    /// The style a style builds on: one of the palette's, for the same component type or one it is built on, and never,
    /// through others, itself.
    /// </summary>
    private static void CheckBase(ComponentStyle style, JsonElement value, Dictionary<string, ComponentStyle> styles, string path, ValueReader reader)
    {
        var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw reader.Fail(path, "expected a style name");
        var baseStyle = styles.GetValueOrDefault(name) ?? throw reader.Fail(path, $"no style \"{name}\" in {Palette.FILE}");
        // The fields of the base are set on a component of this style's type, so the base must be
        // for that type or for one it derives from.
        if (!baseStyle.ComponentType.IsAssignableFrom(style.ComponentType))
            throw reader.Fail(path, $"style \"{name}\" is for {baseStyle.ComponentType.Name}, not {style.ComponentType.Name}");
        // Follows the bases until one has none or this style turns up again. If A builds on B and
        // B on A, the chain grows to A, B, A and the fault shows it. If A builds on B while B and
        // C build on each other, A never returns; with three styles the walk stops at the fifth
        // entry.
        var chain = new List<string> { style.Name };
        for (var current = baseStyle; current is not null; current = BaseOf(current, styles))
        {
            chain.Add(current.Name);
            if (current.Name == style.Name)
                throw reader.Fail(path, $"style \"{style.Name}\" is built on itself: {string.Join(" -> ", chain)}");
            // A loop further on that leaves this style out is reported at a style inside it.
            if (chain.Count > styles.Count + 1)
                return;
        }
    }

    /// <summary>
    /// Gives null for a missing, non-text or unknown base, which ends the walk quietly; CheckBase
    /// reports the last two when it is run for the style that holds them.
    /// </summary>
    private static ComponentStyle? BaseOf(ComponentStyle style, Dictionary<string, ComponentStyle> styles) =>
        style.Fields.TryGetProperty(STYLE_KEY, out var name) && name.ValueKind == JsonValueKind.String ? styles.GetValueOrDefault(name.GetString()!) : null;

    private static ValueReader.ReferenceSink NoReference(ValueReader reader, string path) =>
        (target, _, _) => throw reader.Fail(path, $"a style holds no references to objects, and this one names \"#{target}\"");

    /// <summary>
    /// Looks at key names only, with case counting; whether a key is required and what it may hold
    /// is checked where it is read.
    /// </summary>
    private static void CheckKeys(JsonElement element, HashSet<string> allowed, string path, ValueReader reader)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
                throw reader.Fail($"{path}.{property.Name}", $"unknown key; expected one of {string.Join(", ", allowed)}");
        }
    }
}
