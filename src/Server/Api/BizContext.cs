using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Server.Protocol;

namespace Server.Api;

/// <summary>One authenticated call as a handler sees it: who, what, and the store inside the call's transaction.</summary>
public sealed class BizContext
{
    internal BizContext(long uid, string command, JsonNode? body, SqliteConnection connection, SqliteTransaction transaction, IHeaderDictionary headers, DateTimeOffset now, TimeZoneInfo timeZone)
    {
        Uid = uid;
        Command = command;
        Body = body;
        Connection = connection;
        Transaction = transaction;
        Headers = headers;
        Now = now;
        TimeZone = timeZone;
    }

    /// <summary>The caller's account, checked against its token.</summary>
    public long Uid { get; }
    public string Command { get; }
    /// <summary>The "body" of the call: an object, or null.</summary>
    public JsonNode? Body { get; }
    public SqliteConnection Connection { get; }
    public SqliteTransaction Transaction { get; }
    public IHeaderDictionary Headers { get; }
    public DateTimeOffset Now { get; }

    /// <summary>The zone of the server's local day (daily values last until its midnight).</summary>
    public TimeZoneInfo TimeZone { get; }

    /// <summary>The body as an object; a refusal with <see cref="ResultCodes.BadRequest"/> when it is missing or not one.</summary>
    public JsonObject BodyObject => Body as JsonObject ?? throw new BizException(ResultCodes.BadRequest, $"{Command} needs a body object.");

    /// <summary>A command in the call's transaction. Use parameters for every value that comes from the call.</summary>
    public SqliteCommand CreateCommand(string sql)
    {
        var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Like <see cref="CreateCommand"/>, but kept prepared by the connection for the next call with the same text:
    /// for a handler's hot statements. Use it at once and do not dispose it.
    /// </summary>
    public SqliteCommand PreparedCommand(string sql) => Storage.StatementCache.For(Connection).Get(sql, Transaction);

    /// <summary>
    /// A command over the caller's own rows, in the call's transaction: "$u" is the caller's uid and the other
    /// parameters come by name, so no value of the call is ever written into the statement.
    /// </summary>
    public SqliteCommand UserCommand(string sql, params ReadOnlySpan<(string Name, object Value)> values) => UserRows.Bind(CreateCommand(sql), Uid, values);

    /// <summary>The same as <see cref="UserCommand"/> through the connection's statement cache (a statement of every call).</summary>
    public SqliteCommand PreparedUserCommand(string sql, params ReadOnlySpan<(string Name, object Value)> values) => UserRows.Bind(PreparedCommand(sql), Uid, values);

}
