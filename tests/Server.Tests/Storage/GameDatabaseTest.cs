using Microsoft.Data.Sqlite;
using Server.Api;
using Server.Storage;

namespace Server.Tests.Storage;

public sealed class GameDatabaseTest
{
    private sealed class NotesModule : ServerModule
    {
        public override string Name => "notes";
        public override int SchemaVersion => 1;

        public override void Migrate(SqliteConnection connection, SqliteTransaction transaction, int fromVersion)
        {
            using var create = connection.CreateCommand();
            create.Transaction = transaction;
            create.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT NOT NULL);";
            create.ExecuteNonQuery();
        }
    }

    [Fact]
    public void After_the_migrations_every_commit_waits_for_the_disk_and_a_reopened_store_keeps_tables_and_rows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamsel-db-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var db = new GameDatabase(dir))
            {
                db.Migrate([new CoreModule(), new NotesModule()]);
                db.Start();
                Assert.Equal(2L, db.RunAsync(_ => Scalar(db.Connection, "PRAGMA synchronous;")).Result); // FULL
                db.RunAsync(tx =>
                {
                    using var put = db.Connection.CreateCommand();
                    put.Transaction = tx;
                    put.CommandText = "INSERT INTO notes(text) VALUES('kept');";
                    return put.ExecuteNonQuery();
                }).Wait();
            }
            using (var again = new GameDatabase(dir))
            {
                // Nothing to migrate again: the versions were committed with their tables.
                again.Migrate([new CoreModule(), new NotesModule()]);
                Assert.Equal(1L, Scalar(again.Connection, "SELECT version FROM schema_versions WHERE module = 'notes';"));
                Assert.Equal("kept", Scalar(again.Connection, "SELECT text FROM notes;"));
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
