using Microsoft.Data.Sqlite;

namespace Server.Api;

/// <summary>An accepted login as the modules see it when they add their part of the login data.</summary>
public sealed class LoginContext
{
    internal LoginContext(long uid, bool isNewAccount, SqliteConnection connection, SqliteTransaction transaction, DateTimeOffset now)
    {
        Uid = uid;
        IsNewAccount = isNewAccount;
        Connection = connection;
        Transaction = transaction;
        Now = now;
    }

    public long Uid { get; }
    public bool IsNewAccount { get; }
    public SqliteConnection Connection { get; }
    public SqliteTransaction Transaction { get; }
    public DateTimeOffset Now { get; }

    public SqliteCommand CreateCommand(string sql)
    {
        var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        return command;
    }
}
