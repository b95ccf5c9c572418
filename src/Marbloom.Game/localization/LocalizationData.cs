namespace Marbloom.Game.Localization;

/// <summary>The content of one translation resource: its items in the order they are written.</summary>
public sealed record LocalizationData
{
    public required IReadOnlyList<LocalizationItem> Items { get; init; }
}
