using System.Collections.Concurrent;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Tournament;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// Identities and submissions. An id the server did not issue is never adopted: the caller gets a new identity, so no
/// one can claim an id by sending it first, and sending a public id from a leaderboard reaches nobody's record. A row
/// is written only at an identity's first submission.
/// </summary>
internal sealed class PlayerStore : IAsyncDisposable
{
    /// <summary>Longer ids were never issued, by this server or an earlier one, and are not looked up.</summary>
    private const int MAX_ID_LENGTH = 64;

    /// <summary>The most submissions one commit takes, so the first of a group does not wait long for the last.</summary>
    private const int MAX_GROUP = 64;

    private const string SAVEPOINT = "submission";

    /// <summary>The savepoint's statements, prepared once on the writer's session like the others.</summary>
    private const string SAVE = "SAVEPOINT " + SAVEPOINT;
    private const string RELEASE = "RELEASE " + SAVEPOINT;

    private readonly ScoreDatabase _database;
    private readonly TimeProvider _clock;
    private readonly PlayerIdentity _identities;
    private readonly Standings _standings;
    private readonly ConcurrentQueue<PendingSubmission> _waiting = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;

    public PlayerStore(ScoreDatabase database, TimeProvider clock, PlayerIdentity identities, Standings standings)
    {
        _database = database;
        _clock = clock;
        _identities = identities;
        _standings = standings;
        _writer = Task.Factory.StartNew(Write, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary><paramref name="id"/> when this server issued it or a row holds it (an identity from before tagged ids), else null.</summary>
    public string? Recognise(string id)
    {
        if (id.Length == 0 || id.Length > MAX_ID_LENGTH)
            return null;
        if (_identities.Issued(id))
            return id;
        var session = _database.Rent();
        try
        {
            return session.Command(ScoreQueries.PLAYER_EXISTS, null, ("$id", id)).ExecuteScalar() is null ? null : id;
        }
        finally
        {
            _database.Return(session);
        }
    }

    /// <summary>
    /// Stores the submission's best scores, premium mark, cleaned name and country under <paramref name="id"/>, creating
    /// its row at the first one, and publishes its places on the boards as it commits. Submissions that arrive while
    /// a commit is under way are committed together in the next one, so a busy minute pays for one commit per group
    /// rather than per player; each still runs in a savepoint of its own, so one that fails leaves the others.
    /// </summary>
    /// <returns>The week whose last accepted weekly score this one repeats, when it was therefore kept out of this week.</returns>
    public async Task<int?> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, CancellationToken ct)
    {
        var pending = new PendingSubmission(id, query, name, country, week.Number);
        _waiting.Enqueue(pending);
        _arrived.Release();
        try
        {
            return await pending.Outcome.WaitAsync(ScoreDatabase.BUSY_TIMEOUT, ct);
        }
        catch (Exception waited) when (waited is TimeoutException or OperationCanceledException)
        {
            if (!pending.Abandon())
                return await pending.Outcome;
            if (waited is TimeoutException)
                throw new ScoreDatabaseBusyException("The writes ahead of this one did not finish in time.");
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _writer;
        _stop.Dispose();
        _arrived.Dispose();
    }

    /// <summary>
    /// The one writer: wakes when submissions arrive and commits them group by group. The senders wait for their
    /// outcome instead of queueing on a lock each, so a group costs one hand-over rather than one per sender. It has
    /// a thread of its own: on the pool each wake-up would wait behind the requests' work items, and each group's
    /// statements would hold one of the pool's few threads for a millisecond.
    /// </summary>
    private void Write()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                _arrived.Wait(_stop.Token);
                while (!_waiting.IsEmpty)
                    _database.Write(CommitWaiting, _stop.Token);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (ScoreDatabaseBusyException)
            {
                // Nothing was taken; the waiting senders give up in time and are answered 503.
            }
        }
    }

    /// <summary>Commits the waiting submissions of one week, up to <see cref="MAX_GROUP"/>, in one transaction.</summary>
    private void CommitWaiting(SqlSession session)
    {
        var group = new List<PendingSubmission>();
        while (group.Count < MAX_GROUP && _waiting.TryPeek(out var next) && (group.Count == 0 || next.Week == group[0].Week))
        {
            _waiting.TryDequeue(out _);
            if (next.Take())
                group.Add(next);
        }

        if (group.Count == 0)
            return;
        try
        {
            using var transaction = session.Connection.BeginTransaction();
            var written = new List<(PendingSubmission Pending, Submission Submission)>(group.Count);
            Exception? busy = null;
            foreach (var pending in group)
            {
                if (busy is not null)
                {
                    pending.Fail(busy);
                    continue;
                }

                session.Command(SAVE, transaction).ExecuteNonQuery();
                try
                {
                    written.Add((pending, Write(session, transaction, pending)));
                    session.Command(RELEASE, transaction).ExecuteNonQuery();
                }
                catch (Exception failure)
                {
                    transaction.Rollback(SAVEPOINT);
                    pending.Fail(failure);
                    // The lock that stopped this one stops the rest too; they are answered at once rather than after a wait each.
                    if (ScoreDatabase.IsBusy(failure))
                        busy = failure;
                }
            }

            _standings.Publish(group[0].Week, transaction, [.. written.Select(entry => entry.Submission.Change)]);
            foreach (var (pending, submission) in written)
                pending.Succeed(submission.Repeated);
        }
        catch (Exception failure)
        {
            foreach (var pending in group)
                pending.Fail(failure);
        }
    }

    /// <summary>
    /// Writes one submission in as few statements as its changes need: one read of the player, one upsert of its row,
    /// and the week's rows only when they move, since the writer's statements are what a group's commit waits for.
    /// </summary>
    private Submission Write(SqlSession session, SqliteTransaction transaction, PendingSubmission pending)
    {
        var (id, query, name, country, week) = (pending.Id, pending.Query, pending.Name, pending.Country, pending.Week);
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var before = Submitter.Read(session, transaction, id, week);
        // The name given to a new row; an existing row keeps its own unless the submission names one.
        var insertName = name ?? (before.Exists ? "" : _identities.DefaultName(id));
        var allTimeAfter = BoardKeys.Read(session.Command(ScoreQueries.UPSERT_PLAYER, transaction,
            ("$id", id), ("$insertName", insertName), ("$name", name), ("$country", country), ("$updateCountry", query.UpdateCountry ? country : null),
            ("$premium", query.Premium), ("$score1", query.Score1), ("$score2", query.Score2), ("$score3", query.Score3), ("$score4", query.Score4),
            ("$now", now)), id);
        var unchangedWeek = new Submission(null, new StandingChange(id, before.AllTime, allTimeAfter, null, null));

        // Only a positive score puts the player on the week's board; a name change submits 0.
        if (query.WeeklyScore <= 0)
            return unchangedWeek;
        if (before.Repeats(query.WeeklyScore, week) is { } repeated)
            return unchangedWeek with { Repeated = repeated };
        var weekAfter = before.Week;
        if (before.Raises(query.WeeklyScore))
        {
            weekAfter = BoardKeys.Read(session.Command(ScoreQueries.UPSERT_WEEK_SCORE, transaction,
                ("$week", week), ("$id", id), ("$score", query.WeeklyScore), ("$now", now)), id) ?? before.Week;
        }

        if (before.MovesLastWeekly(query.WeeklyScore, week))
            session.Command(ScoreQueries.UPSERT_LAST_WEEKLY, transaction, ("$id", id), ("$week", week), ("$score", query.WeeklyScore)).ExecuteNonQuery();
        return new Submission(null, new StandingChange(id, before.AllTime, allTimeAfter, before.Week, weekAfter));
    }

    private readonly record struct Submission(int? Repeated, StandingChange Change);
}
