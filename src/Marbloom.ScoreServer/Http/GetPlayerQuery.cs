namespace Marbloom.ScoreServer.Http;

/// <summary>A look at the leaderboards; an empty id is a fresh installation asking for its identity.</summary>
internal sealed record GetPlayerQuery(string Id)
{
    /// <exception cref="BadQueryException">The game is missing or not this one.</exception>
    public static GetPlayerQuery Read(string? game, string? id)
    {
        QueryValues.Game(game);
        return new GetPlayerQuery(id ?? "");
    }
}
