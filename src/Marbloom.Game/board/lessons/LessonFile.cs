using System.Text.Json;
using Marbloom.Engine.Content;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// Reads the lessons' small content files the way content is read: comments and trailing commas allowed, the size
/// capped, and every fault one <see cref="ContentException"/> naming the file.
/// </summary>
internal static class LessonFile
{
    private static readonly JsonDocumentOptions _options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="ContentException">The file is larger than <paramref name="maxBytes"/> or cannot be read.</exception>
    public static string ReadText(string path, string label, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes)
                throw ContentException.At(label, "$", $"the file is {info.Length} bytes, more than {maxBytes}");
            return File.ReadAllText(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{label}: cannot be read: {failure.Message}", failure);
        }
    }

    /// <exception cref="ContentException">The text is not JSON.</exception>
    public static JsonDocument Parse(string json, string label)
    {
        try
        {
            return JsonDocument.Parse(json, _options);
        }
        catch (JsonException failure)
        {
            throw ContentException.At(label, "$", $"not JSON: {failure.Message}");
        }
    }
}
