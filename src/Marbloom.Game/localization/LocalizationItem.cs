namespace Marbloom.Game.Localization;

/// <summary>One translated text of a translation resource.</summary>
public sealed record LocalizationItem
{
    public required string Key { get; init; }

    /// <summary>The text shown, verbatim; callers may wrap it in markup.</summary>
    public required string Value { get; init; }
}
