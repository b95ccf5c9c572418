using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Storage.Sqlite;

/// <summary>
/// The SQLite file in WAL mode: readers work on snapshots while one writer commits. Checkpoints run in the background
/// every <see cref="CHECKPOINT_INTERVAL"/> rather than inside the commit that fills the journal, so no writer waits for
/// the copy into the main file and its syncs; after each, the writer copies only what landed while it ran, so the
/// journal starts over rather than growing. Writers queue on an in-process gate rather than on SQLite's busy retries,
/// which sleep and would spread the latency of a busy minute. A lock held from outside the server is waited for at most
/// <see cref="BUSY_TIMEOUT"/>, then the request is answered 503.
/// </summary>
internal sealed class ScoreDatabase : IDisposable
{
    public static readonly TimeSpan BUSY_TIMEOUT = TimeSpan.FromSeconds(5);

    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    public static readonly TimeSpan CHECKPOINT_INTERVAL = TimeSpan.FromSeconds(1);

    /// <summary>Idle sessions kept for the next requests; beyond this many, a returned one is closed.</summary>
    private const int KEPT_SESSIONS = 64;

    private static readonly string[] SIDE_FILES = ["-wal", "-shm"];

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly ConcurrentBag<SqlSession> _idle = [];
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private SqlSession? _writer;
    private Task _checkpoints = Task.CompletedTask;
    /// <summary>Commits since the last checkpoint; the first counts what the start wrote, such as demo players.</summary>
    private int _commits = 1;
    /// <summary>Set by each background checkpoint, for the writer to fold in what was committed while it ran.</summary>
    private int _catchUp;

    private ScoreDatabase(string path, Action<string> log)
    {
        Path = path;
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = true,
            DefaultTimeout = (int)BUSY_TIMEOUT.TotalSeconds,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// Opens the file, creating it and its schema when missing. A file that is not a sound SQLite database is moved aside
    /// beside itself, with its journal files, and a fresh one is started; <paramref name="log"/> names both paths.
    /// </summary>
    /// <exception cref="ScoreDatabaseException">The file cannot be opened, or a damaged one cannot be moved aside.</exception>
    public static ScoreDatabase Open(string path, TimeProvider clock, Action<string> log)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ScoreDatabaseException($"The score database {fullPath} cannot be opened: {failure.Message}", failure);
        }

        try
        {
            return Prepare(fullPath, log);
        }
        catch (SqliteException damaged) when (damaged.SqliteErrorCode is SQLITE_NOTADB or SQLITE_CORRUPT)
        {
            var aside = MoveAside(fullPath, clock, damaged);
            log($"The score database {fullPath} is damaged ({damaged.Message}); it was moved to {aside} and a fresh one started");
        }
        catch (SqliteException failure)
        {
            throw new ScoreDatabaseException($"The score database {fullPath} cannot be opened: {failure.Message}", failure);
        }

        try
        {
            return Prepare(fullPath, log);
        }
        catch (SqliteException failure)
        {
            throw new ScoreDatabaseException($"The score database {fullPath} cannot be opened: {failure.Message}", failure);
        }
    }

    /// <summary>An open connection from the pool; dispose it to hand it back.</summary>
    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // WAL commits need no sync of the main file to stay consistent; a crash loses at most the last commits.
        // No mapping of the file: a checkpoint that grows it makes every connection map it again, and each unmapping
        // stalls every thread of the process while their page tables are cleared; a read into the page cache costs less.
        // A journal that starts over is cut back to 64 MiB, so a burst of writes does not leave its size on the disk.
        Execute(connection, "PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0; PRAGMA mmap_size = 0; PRAGMA journal_size_limit = 67108864; PRAGMA busy_timeout = "
            + BUSY_TIMEOUT.TotalMilliseconds.ToString(CultureInfo.InvariantCulture) + ";");
        return connection;
    }

    /// <summary>How many players the database holds.</summary>
    public long PlayerCount() => Count("SELECT COUNT(*) FROM players");

    /// <summary>How many used round tickets the database holds.</summary>
    public long UsedTicketCount() => Count("SELECT COUNT(*) FROM used_tickets");

    private long Count(string sql)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>A session for reading; hand it back with <see cref="Return"/>.</summary>
    public SqlSession Rent() => _idle.TryTake(out var session) ? session : new SqlSession(Connect());

    public void Return(SqlSession session)
    {
        if (_idle.Count < KEPT_SESSIONS)
            _idle.Add(session);
        else
            session.Dispose();
    }

    /// <summary>
    /// Runs <paramref name="write"/> on the writers' session, one writer at a time; it opens and commits its own
    /// transaction. Blocks while the writers ahead finish: call it from a thread of its own, not the pool's.
    /// </summary>
    /// <exception cref="ScoreDatabaseBusyException">The writers ahead did not finish within <see cref="BUSY_TIMEOUT"/>.</exception>
    public void Write(Action<SqlSession> write, CancellationToken ct)
    {
        if (!_writeGate.Wait(BUSY_TIMEOUT, ct))
            throw new ScoreDatabaseBusyException("The writers ahead of this one did not finish in time.");
        try
        {
            _writer ??= new SqlSession(Connect());
            write(_writer);
            Interlocked.Increment(ref _commits);
            if (Interlocked.Exchange(ref _catchUp, 0) == 1)
                CatchUp(_writer.Connection);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>Whether <paramref name="failure"/> says the database was locked, by a writer outside this server or by the writers ahead.</summary>
    public static bool IsBusy(Exception failure) =>
        failure is ScoreDatabaseBusyException or SqliteException { SqliteErrorCode: SQLITE_BUSY or SQLITE_LOCKED };

    public void Dispose()
    {
        _stop.Cancel();
        _checkpoints.GetAwaiter().GetResult();
        _stop.Dispose();
        _writeGate.Dispose();
        _writer?.Dispose();
        while (_idle.TryTake(out var session))
            session.Dispose();
        ReleaseFile(_connectionString);
    }

    private static ScoreDatabase Prepare(string fullPath, Action<string> log)
    {
        var database = new ScoreDatabase(fullPath, log);
        try
        {
            using var connection = database.Connect();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, ScoreSchema.CREATE);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            if (check.ExecuteScalar() is not "ok")
                throw new SqliteException("the integrity check failed", SQLITE_CORRUPT);
            database._checkpoints = Task.Factory.StartNew(database.Checkpoint, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Copies committed pages into the main file while readers and the writer go on. A passive checkpoint takes no lock
    /// the others wait for; what it cannot copy yet, for a reader still on an older snapshot, the next one does. It
    /// has a thread of its own, since copying a second of commits and syncing the file would hold a pool thread for
    /// tens of milliseconds. Stopped with the database, whose last connection to close checkpoints what is left.
    /// </summary>
    private void Checkpoint()
    {
        while (!_stop.Token.WaitHandle.WaitOne(CHECKPOINT_INTERVAL))
        {
            if (Interlocked.Exchange(ref _commits, 0) == 0)
                continue;
            try
            {
                using var connection = Connect();
                Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
                Volatile.Write(ref _catchUp, 1);
            }
            catch (SqliteException failure)
            {
                _log($"The score database's checkpoint failed, the next one retries: {failure.Message}");
            }
        }
    }

    /// <summary>
    /// A background checkpoint never catches up with a busy writer: commits land while it copies, so the journal is
    /// never wholly in the main file when the next write begins, and it grows without end, each commit appending to a
    /// longer file and a larger index. The writer, between its commits, copies the few commits that landed meanwhile;
    /// its next write then starts the journal over from its beginning.
    /// </summary>
    private void CatchUp(SqliteConnection writer)
    {
        try
        {
            Execute(writer, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException failure)
        {
            _log($"The score database's checkpoint failed, the next one retries: {failure.Message}");
        }
    }

    /// <summary>Moves the file and its journals to "NAME.damaged-yyyyMMdd-HHmmss" (with a counter when taken); returns the new path.</summary>
    private static string MoveAside(string fullPath, TimeProvider clock, SqliteException damaged)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{fullPath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{fullPath}.damaged-{stamp}-{n}";
        try
        {
            File.Move(fullPath, aside);
            foreach (var side in SIDE_FILES)
            {
                if (File.Exists(fullPath + side))
                    File.Move(fullPath + side, aside + side);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ScoreDatabaseException(
                $"The score database {fullPath} is damaged ({damaged.Message}) and cannot be moved aside: {failure.Message}", failure);
        }

        return aside;
    }

    /// <summary>Pooled connections keep the file open; release them so the file can be moved or deleted.</summary>
    private static void ReleaseFile(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
