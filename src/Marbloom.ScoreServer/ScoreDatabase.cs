using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>
/// The SQLite file in WAL mode: readers work on snapshots while one writer commits. Writers queue on an in-process
/// gate rather than on SQLite's busy retries, which sleep and would spread the latency of a busy minute.
/// </summary>
internal sealed class ScoreDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private ScoreDatabase(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
    }

    public string Path { get; }

    /// <summary>Opens the file, creating it and its schema when missing.</summary>
    /// <exception cref="ScoreDatabaseException">The file is not a usable score database.</exception>
    public static ScoreDatabase Open(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        var database = new ScoreDatabase(fullPath);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
            using var connection = database.Connect();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, ScoreSchema.CREATE);
        }
        catch (Exception failure) when (failure is SqliteException or IOException or UnauthorizedAccessException)
        {
            database.Dispose();
            throw new ScoreDatabaseException($"The score database {fullPath} cannot be opened: {failure.Message}", failure);
        }

        return database;
    }

    /// <summary>An open connection from the pool; dispose it to hand it back.</summary>
    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // WAL commits need no sync of the main file to stay consistent; a crash loses at most the last commits.
        // Every commit empties the other connections' page caches, so reads come straight from a mapping of the file.
        Execute(connection, "PRAGMA synchronous = NORMAL; PRAGMA mmap_size = 1073741824;");
        return connection;
    }

    /// <summary>Runs <paramref name="write"/> in a transaction of its own, one writer at a time, and commits it.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteTransaction, T> write, CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        try
        {
            using var connection = Connect();
            using var transaction = connection.BeginTransaction();
            var result = write(transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public void Dispose()
    {
        _writeGate.Dispose();
        // Pooled connections keep the file open; release them so the file can be moved or deleted once the server stops.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
