/*
 * Checks the core module's step from schema version 1 to 2 on an in-memory database. The test
 * builds the current schema, swaps seq_replies for its version 1 form with one live and one
 * orphaned row, migrates again from 1, and then reads and deletes through AccountStore. The
 * database lasts only as long as its one open connection, so every step shares it.
 */
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests.Storage;

public sealed class CoreModuleMigrationTest
{
    [Fact]
    public void The_second_version_keeps_live_answers_drops_orphans_and_deletes_answers_with_their_account()
    {
        using var db = new SqliteConnection("Data Source=:memory:");
        db.Open();
        Execute(db, "PRAGMA foreign_keys=ON;");
        using (var tx = db.BeginTransaction())
        {
            // The last argument is the version the store is at: 0 builds everything from nothing,
            // 1 below runs only the later step.
            new CoreModule().Migrate(db, tx, 0);
            tx.Commit();
        }
        // A store as version 1 left it: answers keyed with a token digest, and rows of an account long deleted.
        Execute(db, """
            DROP TABLE seq_replies;
            CREATE TABLE seq_replies (uid INTEGER NOT NULL, seq TEXT NOT NULL, token_hash BLOB NOT NULL, reply TEXT NOT NULL,
                created_at INTEGER NOT NULL, PRIMARY KEY (uid, seq));
            INSERT INTO accounts(uid, login_type, account_hash, token_hash, created_at, login_at) VALUES (1, 1, x'01', x'02', 0, 0);
            INSERT INTO seq_replies VALUES (1, '1_5', x'02', '{"result":2000}', 0), (9, '9_5', x'03', '{"result":2000}', 0);
            """);
        using (var tx = db.BeginTransaction())
        {
            new CoreModule().Migrate(db, tx, 1);
            tx.Commit();
        }
        var store = new AccountStore(db);
        Assert.Equal("""{"result":2000}""", store.FindReply(1, "1_5", null));
        Assert.Null(store.FindReply(9, "9_5", null));

        using (var tx = db.BeginTransaction())
        {
            Assert.True(store.DeleteAccount(1, tx));
            tx.Commit();
        }
        // Account 1 owned the only remaining answer, so zero shows it went with the account.
        Assert.Equal(0L, Scalar(db, "SELECT COUNT(*) FROM seq_replies;"));
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }
}
