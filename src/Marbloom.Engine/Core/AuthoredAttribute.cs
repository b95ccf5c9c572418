namespace Marbloom.Engine.Core;

/// <summary>
/// Marks a non-public field as authored data: content files may set it and copies of a template take its value.
/// Public fields are authored data already; other private fields are run-time state and start fresh in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
