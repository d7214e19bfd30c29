using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Server.Handlers.Rewards;

/// <summary>
/// How often each account has claimed a kind of reward in a period ("once" for a one-time reward, the UTC day
/// "yyyy-MM-dd" for daily ones). Every read and write runs in the caller's transaction, so a refused or failed
/// call leaves no claim behind.
/// </summary>
public static class RewardClaims
{
    public const string OncePeriod = "once";

    /// <summary>Creates the claims table; rows go with their account.</summary>
    public static void Migrate(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            CREATE TABLE IF NOT EXISTS reward_claims (
                uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                kind TEXT NOT NULL,
                period TEXT NOT NULL,
                count INTEGER NOT NULL,
                last_ms INTEGER NOT NULL,
                PRIMARY KEY (uid, kind, period)
            )
            """;
        command.ExecuteNonQuery();
    }

    public static string DayOf(DateTimeOffset now) => now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static int Count(SqliteConnection connection, SqliteTransaction? transaction, long uid, string kind, string period)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT count FROM reward_claims WHERE uid = $uid AND kind = $kind AND period = $period";
        command.Parameters.AddWithValue("$uid", uid);
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$period", period);
        return command.ExecuteScalar() is long n ? (int)n : 0;
    }

    /// <summary>Unix milliseconds of the period's last claim; 0 without one.</summary>
    public static long LastMs(SqliteConnection connection, SqliteTransaction? transaction, long uid, string kind, string period)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT last_ms FROM reward_claims WHERE uid = $uid AND kind = $kind AND period = $period";
        command.Parameters.AddWithValue("$uid", uid);
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$period", period);
        return command.ExecuteScalar() is long n ? n : 0;
    }

    /// <summary>Adds one claim and answers the new count.</summary>
    public static int Add(SqliteConnection connection, SqliteTransaction? transaction, long uid, string kind, string period, DateTimeOffset now)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO reward_claims (uid, kind, period, count, last_ms) VALUES ($uid, $kind, $period, 1, $ms)
            ON CONFLICT (uid, kind, period) DO UPDATE SET count = count + 1, last_ms = $ms
            RETURNING count
            """;
        command.Parameters.AddWithValue("$uid", uid);
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$period", period);
        command.Parameters.AddWithValue("$ms", now.ToUnixTimeMilliseconds());
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
