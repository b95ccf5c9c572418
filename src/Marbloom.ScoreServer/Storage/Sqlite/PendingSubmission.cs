using Marbloom.ScoreServer.Http;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// A submission waiting for a group commit. Exactly one of two things happens first: a batch takes it, or its sender
/// gives up on it while it still waits; a taken submission always ends with a result or a failure.
/// </summary>
internal sealed class PendingSubmission(string id, SetPlayerQuery query, string? name, string country, int week)
{
    private const int WAITING = 0;
    private const int TAKEN = 1;
    private const int ABANDONED = 2;

    private readonly TaskCompletionSource<int?> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _state = WAITING;

    public string Id => id;

    public SetPlayerQuery Query => query;

    public string? Name => name;

    public string Country => country;

    public int Week => week;

    /// <summary>The week this weekly score repeats, when it was kept out of this one; see <see cref="PlayerStore"/>.</summary>
    public Task<int?> Outcome => _outcome.Task;

    public bool IsWaiting => Volatile.Read(ref _state) == WAITING;

    public bool Take() => Interlocked.CompareExchange(ref _state, TAKEN, WAITING) == WAITING;

    /// <summary>False when a batch has taken it already: then its outcome follows.</summary>
    public bool Abandon() => Interlocked.CompareExchange(ref _state, ABANDONED, WAITING) == WAITING;

    public void Succeed(int? repeated) => _outcome.TrySetResult(repeated);

    public void Fail(Exception failure) => _outcome.TrySetException(failure);
}
