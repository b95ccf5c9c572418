namespace Marbloom.Fuzz;

/// <summary>The replay's refusal of a moves text, raised so the harness can tell it from a fault.</summary>
public sealed class MovesRefusal(string message) : Exception(message);
