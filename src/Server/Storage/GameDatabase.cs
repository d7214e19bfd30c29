using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Storage;

/// <summary>
/// The server's SQLite store under its data folder. One connection serves every call, one call at a time
/// (<see cref="Lock"/>): SQLite has a single writer anyway, and a resent request waits for the first and
/// then finds its answer.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "game.db";

    private readonly SqliteConnection _connection;

    public GameDatabase(string dataPath)
    {
        Directory.CreateDirectory(dataPath);
        Path = System.IO.Path.Combine(dataPath, FileName);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("PRAGMA foreign_keys=ON;");
        Execute("PRAGMA busy_timeout=5000;");
    }

    public string Path { get; }

    /// <summary>Held for the whole of each call that reads or writes the store.</summary>
    public SemaphoreSlim Lock { get; } = new(1, 1);

    /// <summary>The connection; use it only while holding <see cref="Lock"/>.</summary>
    public SqliteConnection Connection => _connection;

    /// <summary>Creates or upgrades the tables of every module, each in its own transaction.</summary>
    public void Migrate(IEnumerable<ServerModule> modules)
    {
        Execute("CREATE TABLE IF NOT EXISTS schema_versions (module TEXT PRIMARY KEY, version INTEGER NOT NULL);");
        foreach (var module in modules)
        {
            using var tx = _connection.BeginTransaction();
            var current = CurrentVersion(module.Name, tx);
            if (current > module.SchemaVersion)
                throw new InvalidOperationException($"The store holds version {current} of module {module.Name}, newer than this server's {module.SchemaVersion}.");
            if (current < module.SchemaVersion)
            {
                module.Migrate(_connection, tx, current);
                using var set = _connection.CreateCommand();
                set.Transaction = tx;
                set.CommandText = "INSERT INTO schema_versions(module, version) VALUES($m, $v) ON CONFLICT(module) DO UPDATE SET version = excluded.version;";
                set.Parameters.AddWithValue("$m", module.Name);
                set.Parameters.AddWithValue("$v", module.SchemaVersion);
                set.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }

    private int CurrentVersion(string module, SqliteTransaction tx)
    {
        using var get = _connection.CreateCommand();
        get.Transaction = tx;
        get.CommandText = "SELECT version FROM schema_versions WHERE module = $m;";
        get.Parameters.AddWithValue("$m", module);
        return get.ExecuteScalar() is long v ? (int)v : 0;
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _connection.Dispose();
        Lock.Dispose();
    }
}
