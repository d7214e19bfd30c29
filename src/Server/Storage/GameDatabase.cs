using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Server.Api;

namespace Server.Storage;

/// <summary>
/// The server's SQLite store under its data folder. One writer thread owns the connection and runs every
/// call's work in order, each in a savepoint of its own: a call that fails leaves no trace, and the calls
/// that wait together share one commit. Answers are handed back only after their commit. Reads run beside
/// the writer on read-only connections of their own (WAL: a reader sees the last commit, never waits for a
/// write), so a call that only reads neither queues behind the writes nor waits for their disk.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "game.db";
    private const int MaxBatch = 256;
    private const string SaveWork = "SAVEPOINT work;";
    private const string ReleaseWork = "RELEASE work;";
    // Undone and taken off the stack, so a batch with many failures does not nest savepoints ever deeper.
    private const string UndoWork = "ROLLBACK TO work; RELEASE work;";
    private const string UndoWorkKeepSavepoint = "ROLLBACK TO work;";

    private readonly SqliteConnection _connection;
    private readonly BlockingCollection<Work> _queue = new();
    private readonly Thread _writer;
    private readonly string _readerConnectionString;
    private readonly ConcurrentBag<SqliteConnection> _idleReaders = new();
    private readonly SemaphoreSlim _readerSlots = new(Math.Max(2, Environment.ProcessorCount));
    private volatile bool _disposed;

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
        _readerConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL;");
            // FULL: a commit is on disk before its answer goes out, so an answered call survives even a power cut.
            Execute("PRAGMA synchronous=FULL;");
            Execute("PRAGMA foreign_keys=ON;");
            Execute("PRAGMA busy_timeout=5000;");
            // A page damaged inside the file still opens: found here, before a login trips over it.
            if (QuickCheck() is { } damage) throw new InvalidDataException($"the store is damaged: {damage}");
        }
        catch
        {
            // A file that is no store: nothing stays open on it.
            _connection.Dispose();
            _queue.Dispose();
            throw;
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "GameDatabase writer" };
    }

    public string Path { get; }

    /// <summary>
    /// The connection. Before <see cref="Start"/> it may be used directly (migrations); afterwards only inside
    /// <see cref="RunAsync{T}"/>, on the writer thread.
    /// </summary>
    public SqliteConnection Connection => _connection;

    /// <summary>Starts the writer; from now on every use of the store goes through <see cref="RunAsync{T}"/>.</summary>
    public void Start() => _writer.Start();

    /// <summary>
    /// Runs <paramref name="work"/> on the writer thread inside the current transaction and a savepoint of its
    /// own. Its result comes back after the commit; an exception rolls back only this work and comes back instead.
    /// The work must not commit or roll back the transaction itself.
    /// </summary>
    public Task<T> RunAsync<T>(Func<SqliteTransaction, T> work)
    {
        var item = new Work<T>(work);
        try
        {
            _queue.Add(item);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(GameDatabase), "The store is closed.");
        }
        return item.Task;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a read-only connection in a read transaction of its own, on the calling
    /// thread, beside the writer: it sees every call answered before it started. A write in it fails with
    /// <see cref="IsReadOnlyRefusal"/> and changes nothing, so such work can go to <see cref="RunAsync{T}"/> instead.
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<SqliteTransaction, T> work)
    {
        await _readerSlots.WaitAsync().ConfigureAwait(false);
        SqliteConnection? connection = null;
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_idleReaders.TryTake(out connection)) connection = OpenReader();
            using var tx = connection.BeginTransaction(deferred: true);
            return work(tx);
        }
        finally
        {
            if (connection is not null)
            {
                _idleReaders.Add(connection);
                if (_disposed) CloseReaders();
            }
            _readerSlots.Release();
        }
    }

    /// <summary>
    /// Inside the work of <see cref="RunAsync{T}"/>: takes back everything the work wrote so far. The work goes on in
    /// its savepoint, and what it writes afterwards is kept (a refused call's recorded answer, say).
    /// </summary>
    public static void UndoWorkSoFar(SqliteTransaction tx) => StatementCache.For(tx.Connection!).Execute(UndoWorkKeepSavepoint, tx);

    /// <summary>True for the error of a write tried on a reader's connection.</summary>
    public static bool IsReadOnlyRefusal(Exception e) => e is SqliteException { SqliteErrorCode: 8 }; // SQLITE_READONLY

    private SqliteConnection OpenReader()
    {
        var reader = new SqliteConnection(_readerConnectionString);
        try
        {
            reader.Open();
            using var wait = reader.CreateCommand();
            wait.CommandText = "PRAGMA busy_timeout=5000;";
            wait.ExecuteNonQuery();
            return reader;
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    private void CloseReaders()
    {
        while (_idleReaders.TryTake(out var reader))
        {
            StatementCache.Release(reader);
            reader.Dispose();
        }
    }

    /// <summary>Creates or upgrades the tables of every module, each in its own transaction. Runs before <see cref="Start"/>.</summary>
    public void Migrate(IEnumerable<ServerModule> modules)
    {
        // A migration's commit does not wait for the disk: in WAL mode a commit lost to a power cut is lost whole,
        // its version row with it, and the migration runs again at the next start. The calls' commits wait (FULL).
        Execute("PRAGMA synchronous=NORMAL;");
        try { MigrateAll(modules); }
        finally { Execute("PRAGMA synchronous=FULL;"); }
    }

    private void MigrateAll(IEnumerable<ServerModule> modules)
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

    private void WriterLoop()
    {
        var batch = new List<Work>(MaxBatch);
        var statements = StatementCache.For(_connection);
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var more)) batch.Add(more);
            try
            {
                using var tx = _connection.BeginTransaction();
                foreach (var work in batch)
                {
                    statements.Execute(SaveWork, tx);
                    statements.Execute(work.Run(tx) ? ReleaseWork : UndoWork, tx);
                }
                tx.Commit();
                foreach (var work in batch) work.Complete();
            }
            catch (Exception e)
            {
                // The commit itself failed: nothing of the batch was kept.
                foreach (var work in batch) work.Fail(e);
            }
            batch.Clear();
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

    /// <summary>What SQLite's quick check finds wrong (its first lines), or null for a sound store.</summary>
    private string? QuickCheck()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(5);";
        var lines = new List<string>();
        try
        {
            using var reader = command.ExecuteReader();
            while (reader.Read()) lines.Add(reader.GetString(0));
        }
        // A page too damaged to walk stops the check itself.
        catch (SqliteException e) when (e.SqliteErrorCode == 11) { return e.Message; } // SQLITE_CORRUPT
        return lines is ["ok"] ? null : string.Join("; ", lines);
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _disposed = true;
        _queue.CompleteAdding();
        if (_writer.IsAlive) _writer.Join();
        CloseReaders();
        StatementCache.Release(_connection);
        _connection.Dispose();
        _queue.Dispose();
    }

    private abstract class Work
    {
        /// <summary>Runs the work; false when it failed (its savepoint is then rolled back).</summary>
        public abstract bool Run(SqliteTransaction tx);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class Work<T>(Func<SqliteTransaction, T> work) : Work
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override bool Run(SqliteTransaction tx)
        {
            try
            {
                _result = work(tx);
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        public override void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result);
        }

        public override void Fail(Exception e) => _done.TrySetException(_error ?? e);
    }
}
