using System.Text;
using System.Text.Json;

namespace Marbloom.Game.Frame;

/// <summary>Makes the caller's own format exception from a message and, for text that is not JSON at all, its cause.</summary>
internal delegate FormatException JsonFormatError(string message, JsonException? cause);

/// <summary>Reads the document's top object; the reader stands on its opening brace.</summary>
internal delegate T JsonRootReader<T>(ref StrictJsonReader reader);

/// <summary>Reads one object of a list; the reader stands on its opening brace, and <c>path</c> names it in messages.</summary>
internal delegate T JsonObjectReader<T>(ref StrictJsonReader reader, string path);

/// <summary>
/// Strict field-by-field reading over <see cref="Utf8JsonReader"/>, shared by the readers of outside answers. A field of
/// the wrong JSON type is reported by its path; an explicit null keeps the field's initial value; nothing depends on the
/// culture. Every error is raised as the caller's own exception type, made by its <see cref="JsonFormatError"/>.
/// </summary>
internal ref struct StrictJsonReader
{
    private Utf8JsonReader _reader;
    private readonly JsonFormatError _error;

    private StrictJsonReader(string json, JsonFormatError error)
    {
        _reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        _error = error;
    }

    /// <summary>Reads <paramref name="json"/>, which must be one object; <paramref name="subject"/> names it in messages.</summary>
    public static T Read<T>(string json, string subject, JsonFormatError error, JsonRootReader<T> readRoot)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new StrictJsonReader(json, error);
        try
        {
            reader._reader.Read();
            if (reader._reader.TokenType != JsonTokenType.StartObject)
                throw error($"{subject} must be a JSON object, found {Describe(reader._reader.TokenType)}.", null);
            var value = readRoot(ref reader);
            // Reading past the object makes the reader reject anything but white space after it.
            reader._reader.Read();
            return value;
        }
        catch (JsonException failure)
        {
            throw error($"{subject} is not valid JSON: " + failure.Message, failure);
        }
    }

    /// <summary>Moves to the next key of the current object and onto its value; false at the object's end.</summary>
    public bool NextProperty(out string key)
    {
        _reader.Read();
        if (_reader.TokenType == JsonTokenType.EndObject)
        {
            key = "";
            return false;
        }

        key = Text("a key");
        _reader.Read();
        return true;
    }

    /// <summary>True when the current value is an explicit null, for a field that must not be missing.</summary>
    public readonly bool IsNull => _reader.TokenType == JsonTokenType.Null;

    /// <summary>Passes over the value of a key the caller does not know.</summary>
    public void Skip() => _reader.Skip();

    public void ReadString(string field, ref string target, int maxLength = int.MaxValue)
    {
        if (_reader.TokenType == JsonTokenType.Null)
            return;
        if (_reader.TokenType != JsonTokenType.String)
            throw WrongType(field, "a string");
        var text = Text(field);
        target = text.Length <= maxLength ? text : throw _error($"{field}: longer than {maxLength} characters.", null);
    }

    /// <summary>
    /// Reads a whole number of at least <paramref name="minimum"/>; <paramref name="expected"/> describes what may stand
    /// here when the number is out of range.
    /// </summary>
    public void ReadInt(string field, ref int target, int minimum = int.MinValue, string expected = "a 32-bit integer")
    {
        if (_reader.TokenType == JsonTokenType.Null)
            return;
        if (_reader.TokenType != JsonTokenType.Number)
            throw WrongType(field, "a number");
        if (!_reader.TryGetInt32(out var number) || number < minimum)
            throw _error($"{field}: expected {expected}, found {Encoding.UTF8.GetString(_reader.ValueSpan)}.", null);
        target = number;
    }

    public void ReadBool(string field, ref bool target)
    {
        if (_reader.TokenType is JsonTokenType.True or JsonTokenType.False)
            target = _reader.GetBoolean();
        else if (_reader.TokenType != JsonTokenType.Null)
            throw WrongType(field, "true or false");
    }

    /// <summary>
    /// Reads an array of at most <paramref name="maxCount"/> objects, each named "field[i]"; <paramref name="itemsName"/>
    /// names them when there are too many.
    /// </summary>
    public void ReadObjects<T>(string field, JsonObjectReader<T> readItem, ref List<T> target, int maxCount = int.MaxValue, string itemsName = "objects")
    {
        if (_reader.TokenType == JsonTokenType.Null)
            return;
        if (_reader.TokenType != JsonTokenType.StartArray)
            throw WrongType(field, "an array");
        var items = new List<T>();
        while (_reader.Read() && _reader.TokenType != JsonTokenType.EndArray)
        {
            var path = $"{field}[{items.Count}]";
            if (items.Count == maxCount)
                throw _error($"{field}: more than {maxCount} {itemsName}.", null);
            // A null item has no place to number, so unlike a null field it is not taken as missing.
            if (_reader.TokenType != JsonTokenType.StartObject)
                throw WrongType(path, "an object");
            items.Add(readItem(ref this, path));
        }

        target = items;
    }

    /// <summary>
    /// Reads up to <paramref name="maxCount"/> objects, each named "field[i]", and passes over any after them; an item
    /// for which <paramref name="readItem"/> gives null is left out. Returns how many were passed over.
    /// </summary>
    public int ReadObjectsUpTo<T>(string field, JsonObjectReader<T?> readItem, ref List<T> target, int maxCount)
        where T : class
    {
        if (_reader.TokenType == JsonTokenType.Null)
            return 0;
        if (_reader.TokenType != JsonTokenType.StartArray)
            throw WrongType(field, "an array");
        var items = new List<T>();
        var index = 0;
        var passedOver = 0;
        for (; _reader.Read() && _reader.TokenType != JsonTokenType.EndArray; index++)
        {
            if (index >= maxCount)
            {
                _reader.Skip();
                passedOver++;
                continue;
            }

            var path = $"{field}[{index}]";
            if (_reader.TokenType != JsonTokenType.StartObject)
                throw WrongType(path, "an object");
            if (readItem(ref this, path) is { } item)
                items.Add(item);
        }

        target = items;
        return passedOver;
    }

    /// <summary>
    /// The current string. An escape that names half of a surrogate pair alone ("\ud800") decodes to no text, which the
    /// underlying reader reports as a misuse rather than as bad JSON; here it is bad input like any other.
    /// </summary>
    private readonly string Text(string field)
    {
        try
        {
            return _reader.GetString()!;
        }
        catch (InvalidOperationException unreadable)
        {
            throw _error($"{field}: not a valid text ({unreadable.Message})", null);
        }
    }

    private readonly FormatException WrongType(string field, string expected) =>
        _error($"{field}: expected {expected}, found {Describe(_reader.TokenType)}.", null);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };
}
