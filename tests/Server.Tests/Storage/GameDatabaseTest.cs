/*
 * Tests GameDatabase on real files in a temporary folder: what survives closing and reopening, and
 * how queued calls are grouped into commits. Both tests migrate, then call Start, then pass work
 * to RunAsync, which runs it inside a transaction and completes the returned task after the
 * commit. What was kept is then checked through a newly opened connection.
 */
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests.Storage;

public sealed class GameDatabaseTest
{
    [Fact]
    public async Task After_the_migrations_every_commit_waits_for_the_disk_and_a_reopened_store_keeps_tables_and_rows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-db-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var db = new GameDatabase(dir))
            {
                db.Migrate([new CoreModule()]);
                db.Start();
                Assert.Equal(2L, await db.RunAsync(_ => Scalar(db.Connection, "PRAGMA synchronous;"))); // FULL
                await db.RunAsync(tx => new AccountStore(db.Connection).Login(1, "kept", DateTimeOffset.UnixEpoch, tx));
            }
            using (var again = new GameDatabase(dir))
            {
                // Nothing to migrate again: the version was committed with its tables.
                again.Migrate([new CoreModule()]);
                // SQLite integers come back as long, so the version is cast before comparing.
                Assert.Equal((long)new CoreModule().SchemaVersion, Scalar(again.Connection, "SELECT version FROM schema_versions WHERE module = 'core';"));
                Assert.Equal(1L, Scalar(again.Connection, "SELECT COUNT(*) FROM accounts;"));
                // The setting belongs to a connection, not to the file, so it is checked again
                // after reopening.
                Assert.Equal(2L, Scalar(again.Connection, "PRAGMA synchronous;"));
            }
        }
        finally
        {
            // Pooled connections can keep the database file open, so they are released before the
            // folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Calls_that_wait_together_share_one_commit_are_answered_after_it_and_a_failing_one_takes_back_only_itself()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-db-" + Guid.NewGuid().ToString("N"));
        const string Insert = "INSERT INTO t(k) VALUES($k);";
        try
        {
            using (var db = new GameDatabase(dir))
            {
                db.Migrate([new CoreModule()]);
                // Runs directly on the connection, which is fine only before Start, while no
                // queued work is using it.
                Scalar(db.Connection, "CREATE TABLE t (k TEXT PRIMARY KEY);");
                db.Start();
                // Returns the number of rows inserted, 1 on success. Every call gets its command
                // from the cache with the same SQL text.
                long Put(SqliteTransaction tx, string key)
                {
                    var put = StatementCache.For(db.Connection).Get(Insert, tx);
                    put.Parameters.AddWithValue("$k", key);
                    return put.ExecuteNonQuery();
                }

                // The writer is held inside a first call while the others queue: they then go as one group.
                using var entered = new ManualResetEventSlim();
                using var gate = new ManualResetEventSlim();
                var first = db.RunAsync(tx =>
                {
                    entered.Set();
                    gate.Wait();
                    return Put(tx, "a");
                });
                // Without this wait the later calls could be queued before the first one runs and
                // end up in its group.
                entered.Wait();
                var b = db.RunAsync(tx => Put(tx, "b"));
                // Its first row is taken back with it; the same prepared statement then fails on a repeated key.
                var bad = db.RunAsync(tx => Put(tx, "c") + Put(tx, "a"));
                // The insert itself succeeds, but the exception must take "e" back while the rest
                // of the group is still committed.
                var thrown = db.RunAsync<long>(tx =>
                {
                    Put(tx, "e");
                    throw new InvalidOperationException("refused");
                });
                var seen = db.RunAsync(tx =>
                {
                    Put(tx, "d");
                    // Same group, not yet committed: no answer has gone out, and another connection sees none of it.
                    using var other = new SqliteConnection($"Data Source={db.Path};Mode=ReadOnly;Pooling=False");
                    other.Open();
                    return (b.IsCompleted, bad.IsCompleted, Outside: (long)Scalar(other, "SELECT COUNT(*) FROM t;")!);
                });
                // The writer is still held at the gate, so nothing queued behind it can have
                // finished.
                Assert.False(b.IsCompleted);
                gate.Set();

                Assert.Equal(1L, await first);
                Assert.Equal(1L, await b);
                // "c" goes in, then "a" breaks the primary key, so both are missing from this
                // call's work while the first call's "a" stays.
                Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => bad)).SqliteErrorCode); // SQLITE_CONSTRAINT
                Assert.Equal("refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => thrown)).Message);
                // The outside count is 1 because only "a" was committed, in the first call's own
                // group. The failed call had not been answered either: its error waits for the
                // commit as a result does.
                Assert.Equal((false, false, 1L), await seen);
                // Taken back so far, then going on: only what comes after the undo is kept.
                Assert.Equal(1L, await db.RunAsync(tx =>
                {
                    Put(tx, "g");
                    // Removes "g" but leaves the transaction usable, so "f" is still committed.
                    GameDatabase.UndoWorkSoFar(tx);
                    return Put(tx, "f");
                }));
            }
            using var again = new SqliteConnection($"Data Source={Path.Combine(dir, GameDatabase.FileName)};Pooling=False");
            again.Open();
            // The missing keys tell the story: "c" fell with the repeated key, "e" with the
            // exception and "g" with the undo.
            Assert.Equal("a,b,d,f", Scalar(again, "SELECT group_concat(k, ',') FROM (SELECT k FROM t ORDER BY k);"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
