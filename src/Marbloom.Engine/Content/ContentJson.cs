using System.Text.Json;

namespace Marbloom.Engine.Content;

/// <summary>Reads a content file's JSON the one way all content is read: comments and trailing commas allowed.</summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="ContentException">The text is not JSON; the message names the file and the line.</exception>
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, _options);
        }
        catch (JsonException failure)
        {
            throw new ContentException($"{file}: not valid JSON (line {failure.LineNumber + 1}: {failure.Message})", failure);
        }
    }
}
