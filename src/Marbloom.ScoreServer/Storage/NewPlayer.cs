namespace Marbloom.ScoreServer.Storage;

/// <summary>What the row of an identity whose first submission is a round shows; an existing row keeps its own.</summary>
internal sealed record NewPlayer(string Name, string Country, bool Premium);
