using System.Text;
using System.Text.Json;

namespace Marbloom.Engine.Content;

/// <summary>
/// Reads a content file's JSON the one way all content is read: comments and trailing commas allowed, a key repeated in
/// one object refused, since only one of its values could be used and the readers would each pick a different one.
/// </summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions _options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <exception cref="ContentException">The text is not JSON; the message names the file and the line.</exception>
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, _options);
        }
        catch (JsonException failure)
        {
            // The document reports a repeated key without its place, so the place is looked up on its own.
            var problem = failure.LineNumber is { } line ? $"line {line + 1}: {failure.Message}" : RepeatedKey(json) ?? failure.Message;
            throw new ContentException($"{file}: not valid JSON ({problem})", failure);
        }
    }

    private static string? RepeatedKey(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var objects = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                objects.Push(new HashSet<string>(StringComparer.Ordinal));
            }
            else if (reader.TokenType == JsonTokenType.EndObject)
            {
                objects.Pop();
            }
            else if (reader.TokenType == JsonTokenType.PropertyName && !objects.Peek().Add(reader.GetString()!))
            {
                var line = bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n') + 1;
                return $"line {line}: the key \"{reader.GetString()}\" is repeated in one object";
            }
        }

        return null;
    }
}
