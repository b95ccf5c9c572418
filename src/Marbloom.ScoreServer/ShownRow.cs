namespace Marbloom.ScoreServer;

/// <summary>How another player's row is shown on a board: its name, premium mark, country and public id.</summary>
internal sealed record ShownRow(string Name, bool Premium, string Country, string PublicId);
