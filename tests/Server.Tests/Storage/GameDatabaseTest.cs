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
                Assert.Equal((long)new CoreModule().SchemaVersion, Scalar(again.Connection, "SELECT version FROM schema_versions WHERE module = 'core';"));
                Assert.Equal(1L, Scalar(again.Connection, "SELECT COUNT(*) FROM accounts;"));
                Assert.Equal(2L, Scalar(again.Connection, "PRAGMA synchronous;"));
            }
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
