using System.Collections.Concurrent;
using Marbloom.ScoreServer.Http;
using Marbloom.ScoreServer.Identity;
using Marbloom.ScoreServer.Ranking;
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
    private readonly ConcurrentQueue<PendingWrite> _waiting = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;
    /// <summary>The week whose earlier weeks' used tickets the writer dropped last; only the writer's thread uses it.</summary>
    private int _ticketsForgottenBefore = int.MinValue;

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
    /// rather than per player; each still runs in a savepoint of its own, so one that fails leaves the others. With
    /// <paramref name="capToVerified"/> the weekly score and best are cut to the verified bests read in the same savepoint.
    /// </summary>
    public Task<SubmissionOutcome> SubmitAsync(string id, SetPlayerQuery query, string? name, string country, TournamentWeek week, bool capToVerified, CancellationToken ct)
    {
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        return QueueAsync(new PendingWrite<SubmissionOutcome>(week.Number,
            (session, transaction) => Write(session, transaction, id, query, name, country, week.Number, capToVerified, now)), ct);
    }

    /// <summary>Enters a verified round in the next group commit, like a submission; see <see cref="IScoreStore.EnterRoundAsync"/>.</summary>
    public Task<RoundStored> EnterRoundAsync(VerifiedRound round, CancellationToken ct) =>
        QueueAsync(new PendingWrite<RoundStored>(round.Week.Number, (session, transaction) => Enter(session, transaction, round)), ct);

    private async Task<T> QueueAsync<T>(PendingWrite<T> pending, CancellationToken ct)
    {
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

    /// <summary>Commits the waiting writes of one week, up to <see cref="MAX_GROUP"/>, in one transaction.</summary>
    private void CommitWaiting(SqlSession session)
    {
        var group = new List<PendingWrite>();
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
            ForgetOldTickets(session, transaction, group[0].Week);
            var written = new List<(PendingWrite Pending, StandingChange Change)>(group.Count);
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
                    written.Add((pending, pending.Write(session, transaction)));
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

            _standings.Publish(group[0].Week, transaction, [.. written.Select(entry => entry.Change)]);
            foreach (var (pending, _) in written)
                pending.Succeed();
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
    private (StandingChange, SubmissionOutcome) Write(
        SqlSession session, SqliteTransaction transaction, string id, SetPlayerQuery query, string? name, string country, int week, bool capToVerified, long now)
    {
        var before = Submitter.Read(session, transaction, id, week);
        var (weekly, best, cap) = (query.WeeklyScore, query.Score1, (VerifiedCap?)null);
        if (capToVerified)
        {
            cap = VerifiedCap.Of(weekly, before.VerifiedBestOf(week), best, before.VerifiedBest);
            (weekly, best) = (Math.Min(weekly, before.VerifiedBestOf(week)), Math.Min(best, before.VerifiedBest));
        }

        // The name given to a new row; an existing row keeps its own unless the submission names one.
        var insertName = name ?? (before.Exists ? "" : _identities.DefaultName(id));
        var allTimeAfter = BoardKeys.Read(session.Command(ScoreQueries.UPSERT_PLAYER, transaction,
            ("$id", id), ("$insertName", insertName), ("$name", name), ("$country", country), ("$updateCountry", query.UpdateCountry ? country : null),
            ("$premium", query.Premium), ("$score1", best), ("$score2", query.Score2), ("$score3", query.Score3), ("$score4", query.Score4),
            ("$now", now)), id);
        var unchangedWeek = new StandingChange(id, before.AllTime, allTimeAfter, null, null);

        // Only a positive score puts the player on the week's board; a name change submits 0.
        if (weekly <= 0)
            return (unchangedWeek, new SubmissionOutcome(null, cap));
        if (before.Repeats(weekly, week) is { } repeated)
            return (unchangedWeek, new SubmissionOutcome(repeated, cap));
        var weekAfter = RaiseWeek(session, transaction, before, id, week, weekly, now);
        if (before.MovesLastWeekly(weekly, week))
            session.Command(ScoreQueries.UPSERT_LAST_WEEKLY, transaction, ("$id", id), ("$week", week), ("$score", weekly)).ExecuteNonQuery();
        return (new StandingChange(id, before.AllTime, allTimeAfter, before.Week, weekAfter), new SubmissionOutcome(null, cap));
    }

    /// <summary>
    /// Enters a verified round: marks its ticket used (a ticket used before stops it there), raises the verified bests
    /// and the best, and the week's score when the round arrived in its ticket's week.
    /// </summary>
    private (StandingChange, RoundStored) Enter(SqlSession session, SqliteTransaction transaction, VerifiedRound round)
    {
        var (id, week, now) = (round.Id, round.Week.Number, round.At.ToUnixTimeMilliseconds());
        if (session.Command(ScoreQueries.USE_TICKET, transaction, ("$week", round.Ticket.Week), ("$ticket", round.Ticket.Mac), ("$id", id), ("$now", now))
            .ExecuteNonQuery() == 0)
            return (new StandingChange(id, null, null, null, null), RoundStored.TicketUsed);
        var before = Submitter.Read(session, transaction, id, week);
        session.Command(ScoreQueries.RAISE_VERIFIED, transaction, ("$id", id), ("$score", round.Score), ("$week", round.Ticket.Week)).ExecuteNonQuery();
        var allTimeAfter = BoardKeys.Read(session.Command(ScoreQueries.UPSERT_ROUND_PLAYER, transaction,
            ("$id", id), ("$name", round.Profile.Name), ("$country", round.Profile.Country), ("$premium", round.Profile.Premium), ("$score", round.Score),
            ("$now", now)), id);
        var weekAfter = round.Ticket.Week == week ? RaiseWeek(session, transaction, before, id, week, round.Score, now) : before.Week;
        return (new StandingChange(id, before.AllTime, allTimeAfter, before.Week, weekAfter), RoundStored.Entered);
    }

    /// <summary>The player's key of the week after raising its score to <paramref name="score"/>, written only when it rises.</summary>
    private static RankKey? RaiseWeek(SqlSession session, SqliteTransaction transaction, Submitter before, string id, int week, int score, long now)
    {
        if (!before.Raises(score))
            return before.Week;
        return BoardKeys.Read(session.Command(ScoreQueries.UPSERT_WEEK_SCORE, transaction,
            ("$week", week), ("$id", id), ("$score", score), ("$now", now)), id) ?? before.Week;
    }

    /// <summary>Once a week, in the first group of the week: tickets of the week before last can no longer be sent.</summary>
    private void ForgetOldTickets(SqlSession session, SqliteTransaction transaction, int week)
    {
        if (week - 1 <= _ticketsForgottenBefore)
            return;
        session.Command(ScoreQueries.FORGET_TICKETS, transaction, ("$week", week - 1)).ExecuteNonQuery();
        _ticketsForgottenBefore = week - 1;
    }
}
