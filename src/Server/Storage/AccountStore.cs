using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// Accounts, their tokens and the answers of calls already applied. Tokens and login accounts are kept
/// only as SHA-256 digests: the store can check them but never gives them away.
/// </summary>
public sealed class AccountStore
{
    /// <summary>Answers older than this are forgotten; a client resends within minutes.</summary>
    public static readonly TimeSpan ReplyRetention = TimeSpan.FromDays(1);

    private readonly SqliteConnection _db;
    private int _savesSincePrune;

    public AccountStore(SqliteConnection connection) => _db = connection;

    public static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    /// <summary>A new random token (64 hexadecimal digits).</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>The account of (login type, account text), made when there is none; a new token replaces the old one.</summary>
    public (long Uid, bool IsNew, string Token) Login(int loginType, string account, DateTimeOffset now, SqliteTransaction tx)
    {
        var accountHash = Digest(loginType + ":" + account);
        var token = NewToken();
        var tokenHash = Digest(token);

        var find = Command("SELECT uid FROM accounts WHERE account_hash = $a;", tx);
        find.Parameters.AddWithValue("$a", accountHash);
        if (find.ExecuteScalar() is long uid)
        {
            var update = Command("UPDATE accounts SET token_hash = $t, login_at = $now WHERE uid = $u;", tx);
            update.Parameters.AddWithValue("$t", tokenHash);
            update.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            update.Parameters.AddWithValue("$u", uid);
            update.ExecuteNonQuery();
            return (uid, false, token);
        }

        var insert = Command(
            "INSERT INTO accounts(login_type, account_hash, token_hash, created_at, login_at) VALUES($lt, $a, $t, $now, $now) RETURNING uid;", tx);
        insert.Parameters.AddWithValue("$lt", loginType);
        insert.Parameters.AddWithValue("$a", accountHash);
        insert.Parameters.AddWithValue("$t", tokenHash);
        insert.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        return ((long)insert.ExecuteScalar()!, true, token);
    }

    /// <summary>True when the account exists and its current token has this digest.</summary>
    public bool CheckToken(long uid, byte[] tokenHash, SqliteTransaction? tx)
    {
        var get = Command("SELECT token_hash FROM accounts WHERE uid = $u;", tx);
        get.Parameters.AddWithValue("$u", uid);
        return get.ExecuteScalar() is byte[] stored && CryptographicOperations.FixedTimeEquals(stored, tokenHash);
    }

    /// <summary>The answer recorded for (uid, seq); the caller has checked the token.</summary>
    public string? FindReply(long uid, string seq, SqliteTransaction? tx)
    {
        var get = Command("SELECT reply FROM seq_replies WHERE uid = $u AND seq = $s;", tx);
        get.Parameters.AddWithValue("$u", uid);
        get.Parameters.AddWithValue("$s", seq);
        return get.ExecuteScalar() as string;
    }

    /// <summary>Records the answer of (uid, seq); nothing when the call deleted its own account.</summary>
    public void SaveReply(long uid, string seq, string reply, DateTimeOffset now, SqliteTransaction tx)
    {
        var put = Command("""
            INSERT OR REPLACE INTO seq_replies(uid, seq, reply, created_at)
            SELECT $u, $s, $r, $now WHERE EXISTS (SELECT 1 FROM accounts WHERE uid = $u);
            """, tx);
        put.Parameters.AddWithValue("$u", uid);
        put.Parameters.AddWithValue("$s", seq);
        put.Parameters.AddWithValue("$r", reply);
        put.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
        put.ExecuteNonQuery();
        if (++_savesSincePrune >= 1024)
        {
            _savesSincePrune = 0;
            PruneReplies(now, tx);
        }
    }

    public void PruneReplies(DateTimeOffset now, SqliteTransaction? tx)
    {
        var prune = Command("DELETE FROM seq_replies WHERE created_at < $before;", tx);
        prune.Parameters.AddWithValue("$before", (now - ReplyRetention).ToUnixTimeMilliseconds());
        prune.ExecuteNonQuery();
    }

    /// <summary>Deletes the account; the rows of every module that reference it go with it.</summary>
    public bool DeleteAccount(long uid, SqliteTransaction tx)
    {
        var delete = Command("DELETE FROM accounts WHERE uid = $u;", tx);
        delete.Parameters.AddWithValue("$u", uid);
        return delete.ExecuteNonQuery() > 0;
    }

    /// <summary>A prepared command of the connection (a reader's transaction brings its own); used at once, not disposed.</summary>
    private SqliteCommand Command(string sql, SqliteTransaction? tx) => StatementCache.For(tx?.Connection ?? _db).Get(sql, tx);
}
