using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer;

/// <summary>Builds parameterised commands; values only ever reach SQLite as parameters, never as SQL text.</summary>
internal static class SqliteCommands
{
    public static SqliteCommand Command(this SqliteTransaction transaction, string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
