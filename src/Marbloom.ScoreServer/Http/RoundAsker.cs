namespace Marbloom.ScoreServer.Http;

/// <summary>Who asks for a round ticket: the client address's limit key and the identity.</summary>
internal readonly record struct RoundAsker(string Address, string Id);
