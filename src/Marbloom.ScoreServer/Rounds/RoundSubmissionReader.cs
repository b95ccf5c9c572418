using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Marbloom.ScoreServer.Rounds;

/// <summary>
/// Reads a round's body, a form or a JSON object with the texts id, ticket and moves, at most
/// <see cref="MAX_BODY_BYTES"/>: a larger declared length is refused before any of it is read, and a body without
/// one is read no further than one byte past the bound. Anything else, such as a field given twice, a value that is
/// not text or a body that is not UTF-8, is refused with a reason; other fields are passed over.
/// </summary>
internal static class RoundSubmissionReader
{
    public const int MAX_BODY_BYTES = 8192;

    private const string ID = "id";
    private const string TICKET = "ticket";
    private const string MOVES = "moves";

    private static readonly UTF8Encoding STRICT_UTF8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonReaderOptions JSON_OPTIONS = new() { MaxDepth = 16 };

    public static async Task<(RoundSubmission? Submission, RoundRefusal? Refusal)> ReadAsync(HttpContext context, CancellationToken ct)
    {
        var request = context.Request;
        // Past the byte that shows a body too large, the server reads no more of it, not even to keep the connection.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MAX_BODY_BYTES + 1;
        if (request.ContentLength > MAX_BODY_BYTES)
            return (null, RoundRefusal.TooLarge);
        var buffer = ArrayPool<byte>.Shared.Rent(MAX_BODY_BYTES + 1);
        try
        {
            var length = 0;
            int read;
            while (length <= MAX_BODY_BYTES && (read = await request.Body.ReadAsync(buffer.AsMemory(length, MAX_BODY_BYTES + 1 - length), ct)) > 0)
                length += read;
            if (length > MAX_BODY_BYTES)
                return (null, RoundRefusal.TooLarge);
            return Parse(request.ContentType, buffer.AsSpan(0, length));
        }
        catch (BadHttpRequestException tooLarge) when (tooLarge.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, RoundRefusal.TooLarge);
        }
        catch (BadHttpRequestException unreadable)
        {
            return (null, RoundRefusal.BadBody("The body cannot be read: " + unreadable.Message));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The submission in <paramref name="body"/>, read as its content type says.</summary>
    public static (RoundSubmission? Submission, RoundRefusal? Refusal) Parse(string? contentType, ReadOnlySpan<byte> body)
    {
        var media = MediaTypeHeaderValue.TryParse(contentType, out var parsed) ? parsed.MediaType.Value : null;
        var fields = new Dictionary<string, string>(3, StringComparer.Ordinal);
        try
        {
            string? twice;
            if (string.Equals(media, "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
                twice = ReadForm(STRICT_UTF8.GetString(body), fields);
            else if (string.Equals(media, "application/json", StringComparison.OrdinalIgnoreCase))
                twice = ReadJson(body, fields);
            else
                return (null, RoundRefusal.BadBody("The body must be a form (application/x-www-form-urlencoded) or a JSON object (application/json)."));
            if (twice is not null)
                return (null, RoundRefusal.BadBody($"The body gives {twice} twice."));
        }
        catch (Exception notText) when (notText is DecoderFallbackException or InvalidOperationException)
        {
            return (null, RoundRefusal.BadBody("The body is not UTF-8."));
        }
        catch (JsonException broken)
        {
            return (null, RoundRefusal.BadBody("The body is not a JSON object of texts: " + broken.Message));
        }

        foreach (var key in (string[])[ID, TICKET, MOVES])
        {
            if (!fields.ContainsKey(key))
                return (null, RoundRefusal.BadBody($"Missing {key}."));
        }

        return (new RoundSubmission(fields[ID], fields[TICKET], fields[MOVES]), null);
    }

    /// <summary>Keeps the known fields of a form; returns the first one given twice, or null.</summary>
    private static string? ReadForm(string form, Dictionary<string, string> fields)
    {
        foreach (var pair in form.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Decode(equals < 0 ? pair : pair[..equals]);
            if (key is ID or TICKET or MOVES && !fields.TryAdd(key, equals < 0 ? "" : Decode(pair[(equals + 1)..])))
                return key;
        }

        return null;
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    /// <summary>Keeps the known fields of a JSON object, which must be texts; returns the first one given twice, or null.</summary>
    /// <exception cref="JsonException">The body is not a JSON object, or a known field is not a text.</exception>
    private static string? ReadJson(ReadOnlySpan<byte> body, Dictionary<string, string> fields)
    {
        var reader = new Utf8JsonReader(body, JSON_OPTIONS);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("it does not start with '{'.");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (key is not (ID or TICKET or MOVES))
            {
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"{key} is not a text.");
            if (!fields.TryAdd(key, reader.GetString()!))
                return key;
        }

        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            throw new JsonException("it does not end with its object.");
        return null;
    }
}
