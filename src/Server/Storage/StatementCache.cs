using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// Commands of one connection kept prepared, one per SQL text: the hot statements of every call (token check,
/// recorded answers, savepoints, the generic saves) are parsed once, not on each call. A command handed out is
/// the caller's until its next <see cref="Get"/> with the same text, so it is used at once and never disposed.
/// A connection is used by one thread at a time, and so is its cache.
/// </summary>
public sealed class StatementCache
{
    private static readonly ConditionalWeakTable<SqliteConnection, StatementCache> Caches = new();

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    private StatementCache(SqliteConnection connection) => _connection = connection;

    /// <summary>The cache of <paramref name="connection"/>, made on first use.</summary>
    public static StatementCache For(SqliteConnection connection) => Caches.GetValue(connection, c => new StatementCache(c));

    /// <summary>Finalizes the cached statements of <paramref name="connection"/>; call it before the connection closes.</summary>
    public static void Release(SqliteConnection connection)
    {
        if (!Caches.TryGetValue(connection, out var cache)) return;
        Caches.Remove(connection);
        foreach (var command in cache._commands.Values) command.Dispose();
        cache._commands.Clear();
    }

    /// <summary>The command of <paramref name="sql"/> in <paramref name="tx"/>, its parameters cleared.</summary>
    public SqliteCommand Get(string sql, SqliteTransaction? tx)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        command.Transaction = tx;
        command.Parameters.Clear();
        return command;
    }

    /// <summary>Runs a statement without parameters (a savepoint's, say) in <paramref name="tx"/>.</summary>
    public void Execute(string sql, SqliteTransaction tx) => Get(sql, tx).ExecuteNonQuery();
}
