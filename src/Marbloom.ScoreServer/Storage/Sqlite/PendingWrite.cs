using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// A write waiting for a group commit: a submission or a verified round. Exactly one of two things happens first: a
/// batch takes it, or its sender gives up on it while it still waits; a taken write always ends with a result or a
/// failure.
/// </summary>
internal abstract class PendingWrite(int week)
{
    private const int WAITING = 0;
    private const int TAKEN = 1;
    private const int ABANDONED = 2;

    private int _state = WAITING;

    /// <summary>The week the write arrived in; a group commits the writes of one week.</summary>
    public int Week => week;

    public bool Take() => Interlocked.CompareExchange(ref _state, TAKEN, WAITING) == WAITING;

    /// <summary>False when a batch has taken it already: then its outcome follows.</summary>
    public bool Abandon() => Interlocked.CompareExchange(ref _state, ABANDONED, WAITING) == WAITING;

    /// <summary>Runs the write inside the group's transaction; its outcome is handed over by <see cref="Succeed"/> once the group commits.</summary>
    public abstract StandingChange Write(SqlSession session, SqliteTransaction transaction);

    public abstract void Succeed();

    public abstract void Fail(Exception failure);
}

/// <summary>A write whose sender waits for an outcome of type <typeparamref name="T"/>.</summary>
internal sealed class PendingWrite<T>(int week, Func<SqlSession, SqliteTransaction, (StandingChange Change, T Outcome)> write) : PendingWrite(week)
{
    private readonly TaskCompletionSource<T> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T _written = default!;

    public Task<T> Outcome => _outcome.Task;

    public override StandingChange Write(SqlSession session, SqliteTransaction transaction)
    {
        (var change, _written) = write(session, transaction);
        return change;
    }

    public override void Succeed() => _outcome.TrySetResult(_written);

    public override void Fail(Exception failure) => _outcome.TrySetException(failure);
}
