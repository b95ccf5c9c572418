using System.Text.Json.Serialization;

namespace Marbloom.Game.Localization;

/// <summary>
/// Reads translation resources without reflection. Member names are case-sensitive, other members are skipped, and a
/// missing or null "Items", "Key" or "Value" is an error rather than an empty text.
/// </summary>
[JsonSourceGenerationOptions(RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LocalizationData))]
internal sealed partial class LocalizationJson : JsonSerializerContext;
