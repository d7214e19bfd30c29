using Microsoft.Data.Sqlite;

namespace Server.Api;

/// <summary>The parameters of a statement over one player's rows: "$u" is the player's uid, the others come by name.</summary>
internal static class UserRows
{
    public static SqliteCommand Bind(SqliteCommand command, long uid, ReadOnlySpan<(string Name, object Value)> values)
    {
        command.Parameters.AddWithValue("$u", uid);
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value);
        return command;
    }
}
