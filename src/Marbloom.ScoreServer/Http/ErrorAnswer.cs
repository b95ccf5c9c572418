using System.Text.Json.Serialization;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// The body of a refused request, e.g. {"error":"Unknown game."}. A refused round names its kind as well, e.g.
/// {"error":"The ticket was used already.","code":"used"}, so a game can say why in its player's language.
/// </summary>
internal sealed record ErrorAnswer(string Error, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Code = null);
