using System.Text.Json;

namespace Marbloom.Engine.Content;

/// <summary>
/// A named style of the palette: field values for components of <paramref name="ComponentType"/> (or of a type built on
/// it), kept as written and read again at each use so that no two components share a list or a record.
/// </summary>
/// <param name="Fields">A copy that outlives the palette file's document; it may name a style it builds on.</param>
internal sealed record ComponentStyle(string Name, Type ComponentType, JsonElement Fields);
