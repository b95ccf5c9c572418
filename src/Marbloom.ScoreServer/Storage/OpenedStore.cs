using Marbloom.ScoreServer.Identity;

namespace Marbloom.ScoreServer.Storage;

/// <summary>
/// A store as the server opened it: the store, the identities its key issues, the key round tickets are signed with,
/// how many rounds it held, whether it held no player (the one kind demo rivals are added to), and where it is, as
/// the start's log line says.
/// </summary>
internal sealed record OpenedStore(IScoreStore Store, PlayerIdentity Identities, byte[] RoundKey, long StoredRounds, bool TakesDemoRivals, string Place);
