namespace Marbloom.ScoreServer.Http;

/// <summary>The body of a refused request, e.g. {"error":"Unknown game."}.</summary>
internal sealed record ErrorAnswer(string Error);
