using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Marbloom.Engine.Storage;

/// <summary>
/// The parsed content of one storage file: its entries in the order they were first written.
/// </summary>
/// <remarks>
/// The format is ASCII text, one line each, every line ending in "\n":
/// the header "marbloom-store 1", then one entry per line as "digest type value", where the digest is
/// 64 lower-case hexadecimal digits, the type is "text", "int32" or "bool", and the value is
/// Base64 of the text's UTF-16LE code units (so that any string, unpaired surrogates included, comes
/// back identical), an invariant decimal integer, or "true"/"false". Parsing accepts only what
/// <see cref="ToBytes"/> writes, so any other file is recognised as foreign and left alone.
/// </remarks>
internal sealed class StoreFile
{
    public const string Header = "marbloom-store 1";
    public const string TextType = "text";
    public const string Int32Type = "int32";
    public const string BoolType = "bool";

    private const int DigestLength = 64;

    private readonly List<StoredEntry> _entries = [];

    public StoredEntry? Find(string digest)
    {
        foreach (var entry in _entries)
        {
            if (entry.Digest == digest)
                return entry;
        }
        return null;
    }

    public void Set(StoredEntry entry)
    {
        var index = _entries.FindIndex(e => e.Digest == entry.Digest);
        if (index < 0)
            _entries.Add(entry);
        else
            _entries[index] = entry;
    }

    public byte[] ToBytes()
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var entry in _entries)
            text.Append(entry.Digest).Append(' ').Append(TypeOf(entry.Value)).Append(' ').Append(Encode(entry.Value)).Append('\n');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    public static StoreFile Parse(string path, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            if (b is not ((>= 0x20 and <= 0x7E) or (byte)'\n'))
                throw Foreign(path, "it holds bytes that are not printable ASCII");
        }
        var lines = Encoding.ASCII.GetString(bytes).Split('\n');
        if (lines[0] != Header)
            throw Foreign(path, $"it does not start with the line \"{Header}\"");
        if (lines[^1].Length != 0)
            throw Foreign(path, "its last line is not terminated");

        var file = new StoreFile();
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var entry = ParseEntry(lines[i]) ?? throw Foreign(path, $"line {i + 1} is not an entry");
            if (file.Find(entry.Digest) is not null)
                throw Foreign(path, $"line {i + 1} repeats the entry {entry.Digest}");
            file._entries.Add(entry);
        }
        return file;
    }

    private static StoredEntry? ParseEntry(string line)
    {
        var fields = line.Split(' ');
        if (fields.Length != 3 || !IsDigest(fields[0]))
            return null;
        var encoded = fields[2];
        object? value = fields[1] switch
        {
            TextType => TryDecodeText(encoded, out var text) ? text : null,
            Int32Type => int.TryParse(encoded, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ? number : null,
            BoolType => encoded switch { "true" => true, "false" => false, _ => null },
            _ => null,
        };
        // Only the exact form that ToBytes writes is ours: no leading zeros, no non-canonical Base64.
        return value is not null && Encode(value) == encoded ? new StoredEntry(fields[0], value) : null;
    }

    public static string TypeOf(object value) => TypeOf(value.GetType());

    /// <summary>The type tag of a stored value's type: string, int or bool.</summary>
    public static string TypeOf(Type type)
    {
        if (type == typeof(string))
            return TextType;
        if (type == typeof(int))
            return Int32Type;
        if (type == typeof(bool))
            return BoolType;
        throw new ArgumentException($"A storage entry cannot hold a {type}.", nameof(type));
    }

    private static string Encode(object value) => value switch
    {
        string text => Convert.ToBase64String(CodeUnits(text)),
        int number => number.ToString(CultureInfo.InvariantCulture),
        bool flag => flag ? "true" : "false",
        _ => throw new ArgumentException($"A storage entry cannot hold a {value.GetType()}.", nameof(value)),
    };

    private static bool IsDigest(string field)
        => field.Length == DigestLength && field.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static StorageFormatException Foreign(string path, string reason)
        => new($"The file '{path}' is not a Marbloom storage file: {reason}. It is left unchanged.");

    /// <summary>The text's UTF-16LE code units as they are, where an encoder would replace unpaired surrogates.</summary>
    public static byte[] CodeUnits(string text)
    {
        var units = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(units.AsSpan(i * 2), text[i]);
        return units;
    }

    private static bool TryDecodeText(string value, out string text)
    {
        text = "";
        var units = new byte[value.Length];
        if (!Convert.TryFromBase64String(value, units, out var length) || length % 2 != 0)
            return false;
        var chars = new char[length / 2];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(units.AsSpan(i * 2));
        text = new string(chars);
        return true;
    }
}

/// <summary>One line of a storage file; <see cref="Value"/> is a string, an int or a bool.</summary>
internal sealed record StoredEntry(string Digest, object Value);
