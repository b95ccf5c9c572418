using System.Text.Json.Serialization;

namespace Marbloom.Desktop.Input;

[JsonSerializable(typeof(string))]
internal sealed partial class InputJsonContext : JsonSerializerContext;
