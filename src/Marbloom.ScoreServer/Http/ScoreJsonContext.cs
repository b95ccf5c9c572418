using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marbloom.ScoreServer.Ranking;

namespace Marbloom.ScoreServer.Http;

/// <summary>Compile-time JSON writers for the answers, so no reflection runs per request.</summary>
[JsonSerializable(typeof(PlayerRecord))]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(NewRoundAnswer))]
[JsonSerializable(typeof(RoundAnswer))]
internal sealed partial class ScoreJsonContext : JsonSerializerContext
{
    /// <summary>
    /// Camel-case keys; names and offsets such as "+02:00" written as plain UTF-8 rather than \u escapes, which only
    /// matter when JSON is pasted into HTML, and the game reads it as data.
    /// </summary>
    public static ScoreJsonContext Answers { get; } = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
