using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Server.Api;

/// <summary>An accepted login as the modules see it when they add their part of the login data.</summary>
public sealed class LoginContext
{
    internal LoginContext(long uid, bool isNewAccount, SqliteConnection connection, SqliteTransaction transaction, DateTimeOffset now,
        TimeZoneInfo timeZone, IHeaderDictionary headers)
    {
        Uid = uid;
        IsNewAccount = isNewAccount;
        Connection = connection;
        Transaction = transaction;
        Now = now;
        TimeZone = timeZone;
        Headers = headers;
    }

    public long Uid { get; }
    public bool IsNewAccount { get; }
    public SqliteConnection Connection { get; }
    public SqliteTransaction Transaction { get; }
    public DateTimeOffset Now { get; }

    /// <summary>The zone of the server's local day (daily values last until its midnight).</summary>
    public TimeZoneInfo TimeZone { get; }

    /// <summary>The login request's headers.</summary>
    public IHeaderDictionary Headers { get; }

    public SqliteCommand CreateCommand(string sql)
    {
        var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>A command over the player's own rows: "$u" is the player's uid, the other parameters come by name.</summary>
    public SqliteCommand UserCommand(string sql, params ReadOnlySpan<(string Name, object Value)> values) => UserRows.Bind(CreateCommand(sql), Uid, values);
}
