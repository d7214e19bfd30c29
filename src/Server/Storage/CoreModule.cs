using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Storage;

/// <summary>Accounts, tokens and recorded answers, and the account tools of "/usr/gmTools".</summary>
public sealed class CoreModule : ServerModule
{
    public override string Name => "core";

    public override int SchemaVersion => 2;

    public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
    {
        if (fromVersion < 1)
        {
            using var create = connection.CreateCommand();
            create.Transaction = transaction;
            create.CommandText = """
                CREATE TABLE accounts (
                    uid INTEGER PRIMARY KEY AUTOINCREMENT,
                    login_type INTEGER NOT NULL,
                    account_hash BLOB NOT NULL UNIQUE,
                    token_hash BLOB NOT NULL,
                    created_at INTEGER NOT NULL,
                    login_at INTEGER NOT NULL);
                CREATE TABLE seq_replies (
                    uid INTEGER NOT NULL,
                    seq TEXT NOT NULL,
                    token_hash BLOB NOT NULL,
                    reply TEXT NOT NULL,
                    created_at INTEGER NOT NULL,
                    PRIMARY KEY (uid, seq));
                CREATE INDEX seq_replies_created ON seq_replies(created_at);
                """;
            create.ExecuteNonQuery();
        }
        if (fromVersion < 2)
        {
            // Recorded answers belong to their account and go with it; the token digest is no longer part of the
            // match. Rows of accounts already deleted are dropped.
            using var rebuild = connection.CreateCommand();
            rebuild.Transaction = transaction;
            rebuild.CommandText = """
                CREATE TABLE seq_replies_v2 (
                    uid INTEGER NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
                    seq TEXT NOT NULL,
                    reply TEXT NOT NULL,
                    created_at INTEGER NOT NULL,
                    PRIMARY KEY (uid, seq));
                INSERT INTO seq_replies_v2(uid, seq, reply, created_at)
                    SELECT uid, seq, reply, created_at FROM seq_replies WHERE uid IN (SELECT uid FROM accounts);
                DROP TABLE seq_replies;
                ALTER TABLE seq_replies_v2 RENAME TO seq_replies;
                CREATE INDEX seq_replies_created ON seq_replies(created_at);
                """;
            rebuild.ExecuteNonQuery();
        }
    }

    public override void Register(ServerRegistry registry)
    {
        // Deletes the caller's own account, never another: the uid is the one its token was checked against.
        registry.AddGmToolHandler(new BizHandler("del", context =>
        {
            new AccountStore(context.Connection).DeleteAccount(context.Uid, context.Transaction);
            return BizResult.Ok();
        }));
    }
}
