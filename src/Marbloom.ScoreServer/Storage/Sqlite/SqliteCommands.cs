using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Storage.Sqlite;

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

    /// <summary>A prepared command for many rows: its parameters are named now and given values by <see cref="Run"/>.</summary>
    public static SqliteCommand Prepared(this SqliteTransaction transaction, string sql, params string[] names)
    {
        var command = transaction.Command(sql);
        foreach (var name in names)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>Runs a prepared command with the values in the order its parameters were named.</summary>
    public static void Run(this SqliteCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++)
            command.Parameters[i].Value = values[i];
        command.ExecuteNonQuery();
    }
}
