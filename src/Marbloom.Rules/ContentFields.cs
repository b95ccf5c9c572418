/*
 * Takes a JSON content file from bytes to checked values, throwing at the first fault. ReadText
 * loads the text under a size cap, Parse turns it into a document, and the instance checks then go
 * through its elements one value at a time. The delegates named fail only build exceptions, and
 * the throw happens here. The static steps hand theirs a whole message and a cause, the instance
 * checks a path and a problem. Returned elements still belong to their JsonDocument, so they must
 * be used before it is disposed.
 */
using System.Text;
using System.Text.Json;

namespace Marbloom.Rules;

/// <summary>
/// The checks every content file of the rules is read with: comments and trailing commas allowed, a size cap, every key
/// known and none given twice or missing, numbers in their range; each fault one message naming the path inside the file.
/// </summary>
internal sealed class ContentFields(Func<string, string, Exception> fail)
{
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The text of the file at <paramref name="path"/>, read no further than <paramref name="maxBytes"/>.</summary>
    public static string ReadText(string path, string file, int maxBytes, Func<string, Exception?, Exception> fail)
    {
        // The size fault is thrown inside this try, so it leaves unwrapped only while fail builds
        // a type the filter below does not list.
        try
        {
            using var stream = File.OpenRead(path);
            // The spare byte tells a full file from an oversized one: with a cap of 100, a length
            // of 100 passes and 101 is refused, however large the file is.
            var bytes = new byte[maxBytes + 1];
            var length = 0;
            int read;
            // A stream may return fewer bytes than asked for, so reading goes on until it returns
            // 0 or the buffer is full.
            while (length < bytes.Length && (read = stream.Read(bytes, length, bytes.Length - length)) > 0)
                length += read;
            if (length > maxBytes)
                throw fail($"{file}: the file is larger than {maxBytes} bytes", null);
            // Decodes as UTF-8 unless a byte order mark names another encoding; the mark itself is
            // dropped, since the JSON parser would reject it.
            using var text = new StreamReader(new MemoryStream(bytes, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return text.ReadToEnd();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw fail($"{file}: the file cannot be read ({failure.Message})", failure);
        }
    }

    public static JsonDocument Parse(string json, string file, Func<string, Exception?, Exception> fail)
    {
        try
        {
            return JsonDocument.Parse(json, _options);
        }
        catch (JsonException failure)
        {
            // LineNumber counts from zero, hence the + 1.
            throw fail($"{file}: not valid JSON (line {failure.LineNumber + 1}: {failure.Message})", failure);
        }
    }

    /// <summary>An object's values by key: every key known, none given twice, none missing.</summary>
    public Dictionary<string, JsonElement> Keys(JsonElement value, string path, string[] keys, string what, string[]? optional = null)
    {
        optional ??= [];
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(path, $"expected an object of {what}, got {Describe(value)}");
        // Ordinal comparison keeps keys case-sensitive, in line with the Array.IndexOf lookups
        // below.
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            var propertyPath = path + "." + property.Name;
            if (Array.IndexOf(keys, property.Name) < 0 && Array.IndexOf(optional, property.Name) < 0)
                throw Fail(propertyPath, "unknown key; expected one of " + string.Join(", ", [.. keys, .. optional]));
            // EnumerateObject yields repeated names one by one, so the second TryAdd of a name
            // fails here.
            if (!values.TryAdd(property.Name, property.Value))
                throw Fail(propertyPath, "the key is given twice");
        }
        // Optional keys are not checked, so a caller must expect them to be absent from the
        // result. A key whose value is null counts as present.
        foreach (var key in keys)
        {
            if (!values.ContainsKey(key))
                throw Fail(path, $"the key \"{key}\" is missing");
        }
        return values;
    }

    public int Whole(JsonElement value, string path, int min, int max)
    {
        var expected = $"a whole number from {min} to {max}";
        if (value.ValueKind != JsonValueKind.Number)
            throw Fail(path, $"expected {expected}, got {Describe(value)}");
        // TryGetInt32 is false for fractions and for numbers beyond 32 bits; it throws on other
        // kinds, so the kind is tested first.
        if (!value.TryGetInt32(out var number) || number < min || number > max)
            throw Fail(path, $"expected {expected}, got {value.GetRawText()}");
        return number;
    }

    public string Text(JsonElement value, string path, int maxLength)
    {
        var expected = $"a text of 1 to {maxLength} characters";
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(path, $"expected {expected}, got {Describe(value)}");
        var text = value.GetString()!;
        if (text.Length == 0 || text.Length > maxLength)
            throw Fail(path, $"expected {expected}, got one of {text.Length}");
        return text;
    }

    /// <summary>A list of <paramref name="min"/> to <paramref name="max"/> items.</summary>
    public JsonElement List(JsonElement value, string path, string what, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(path, $"expected a list of {what}, got {Describe(value)}");
        var count = value.GetArrayLength();
        if (count < min || count > max)
            throw Fail(path, $"expected {min} to {max} {what}, got {count}");
        // Only the count has been checked; the items still need their own checks.
        return value;
    }

    public Exception Fail(string path, string problem) => fail(path, problem);

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Clip(value.GetString()!)}\"",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };

    /// <summary>Keeps a quoted text short in a message.</summary>
    private static string Clip(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
}
