namespace Marbloom.ScoreServer.Http;

/// <summary>
/// A round ticket handed out, e.g. {"ticket":"r1.219.-4417.3f9a….","seed":-4417,"week":219,"rules":"3f9a0c12d4e5",
/// "expires":"2024-03-18-00-00+00:00"}: the seed the round is dealt from, the week it counts in and the moment that
/// week ends, in the player record's form.
/// </summary>
internal sealed record NewRoundAnswer(string Ticket, int Seed, int Week, string Rules, string Expires);
