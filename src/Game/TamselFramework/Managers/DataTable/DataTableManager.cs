using System.Collections;
using Engine;
using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Logging;
using Engine.Platform;
using Engine.Storage;
using Main;

namespace TamselFramework;

/// <summary>
/// Holds every data table of the game (the <see cref="Catalogue"/>) and loads all of them from the table bundle in
/// one step. Tables marked as created with the manager exist, empty, from its construction; the others are created
/// when loading starts, and their accessors give null until then.
/// </summary>
public sealed partial class DataTableManager
{
    public const string SaveVersionCodeKey = "saveVersionCode";
    public const string OverridePathFormat = "{0}/Res/DataTable/{1}.bytes";

    private readonly Dictionary<Type, IDataTable> m_Tables = new();
    private readonly List<string> m_LoadErrors = new();
    // The tables loaded and their rows, for the load's one line (a line per table cost the frame more than the rest).
    private readonly System.Text.StringBuilder m_LoadedRows = new();
    private int m_SaveVersionCode = -1;

    public DataTableManager()
    {
        Instance = this;
        foreach (var slot in Catalogue)
            if (slot.CreatedWithManager) m_Tables[slot.TableType] = slot.Create();
    }

    public DataTableManager(ResourceLoaderManager loader) : this() => Loader = loader;

    /// <summary>The resource loader that brings the table bundle and the tables' files.</summary>
    public ResourceLoaderManager? Loader { get; set; }

    /// <summary>The installed app's version code (-1 when it cannot be read).</summary>
    public Func<int> AppVersionCode { get; set; } = static () => Application.VersionCode;

    /// <summary>Where override files live: the persistent data folder.</summary>
    public Func<string> PersistentDataPath { get; set; } = static () => Application.PersistentDataPath;

    /// <summary>The bundle of the tables, held once loaded.</summary>
    public AssetBundle? DataTableBundle { get; private set; }

    /// <summary>Why tables failed in the last load (empty when every table loaded).</summary>
    public IReadOnlyList<string> LoadErrors => m_LoadErrors;

    /// <summary>Called by the framework root right after construction; nothing to set up.</summary>
    public void Init() { }

    /// <summary>The table of class <typeparamref name="T"/> once it exists, else null.</summary>
    public T? Find<T>() where T : class, IDataTable => m_Tables.TryGetValue(typeof(T), out var t) ? (T)t : null;

    /// <summary>The tables that exist so far, in catalogue order.</summary>
    public IEnumerable<IDataTable> Tables
    {
        get
        {
            foreach (var slot in Catalogue)
                if (m_Tables.TryGetValue(slot.TableType, out var t)) yield return t;
        }
    }

    /// <summary>The table of <paramref name="slot"/>, created now when it does not exist yet.</summary>
    internal IDataTable GetOrCreate(TableSlot slot)
    {
        if (!m_Tables.TryGetValue(slot.TableType, out var t)) m_Tables[slot.TableType] = t = slot.Create();
        return t;
    }

    /// <summary>
    /// Starts bringing in the table bundle ahead of <see cref="LoadDataTable"/>, while the steps before it run, when
    /// there is a copy to read (the writable folder's or the shipped one): the load then finds it loaded. A missing
    /// bundle is left to the load, which reports it.
    /// </summary>
    public void PrefetchBundle()
    {
        if (DataTableBundle is null) Loader?.PrefetchBundle(ConstDefine.DataTableBundle);
    }

    /// <summary>
    /// Wall time a frame may spend reading tables; at least one table is read per frame. Two frame periods: the
    /// loading bar moves by the time passed, so a long frame costs it nothing, while every frame between two batches
    /// waits a whole period for its turn.
    /// </summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(32);

    /// <summary>
    /// Loads every table: the table bundle, then the tables' files read straight from it, as many per frame as fit
    /// in <see cref="FrameBudget"/> (the loader's queue would hand over one file a frame). Completes once every
    /// table was read or failed; a failed table stays empty, is logged with its name, and the operation fails
    /// listing every such table.
    /// </summary>
    public LoadOperation LoadDataTable(Action? onComplete = null)
    {
        var loader = Loader ?? throw new InvalidOperationException("The table manager has no resource loader.");
        var op = new LoadOperation();
        if (onComplete is not null) op.OnCompleted(_ => onComplete());
        m_LoadErrors.Clear();
        m_LoadedRows.Clear();
        loader.LoadAssetBundleAsync(ConstDefine.DataTableBundle, null, bundle =>
        {
            if (bundle is null)
            {
                var error = $"the table bundle {ConstDefine.DataTableBundle} cannot be loaded";
                ContentLog.Error(ContentLog.Resource, error);
                op.Fail(error);
                return;
            }
            DataTableBundle = bundle;
            EngineRuntime.Current.Routines.Start(null, LoadInBatches(op));
        });
        return op;
    }

    private IEnumerator LoadInBatches(LoadOperation op)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A warm-up still running keeps nothing more: what this load does not take would be kept for nothing.
        Interlocked.Increment(ref s_loadsStarted);
        // Every file is taken from the bundle first and its rows read on pool threads, each into a table of its own,
        // which also gets its post-load step there, one table after another in catalogue order, unless that step
        // reads other tables. The walk below takes them in catalogue order on this thread: a table nobody holds yet
        // is the one built there, a held one takes its rows and indexes (others hold it or follow its flag); either
        // way the loaded flag rises here. It waits (not works) for what is still being read, so the frames and their
        // budget go as when this thread read them; a table whose step stays here loads here.
        var files = new byte[]?[Catalogue.Count];
        var reads = new Task<IRowsOnlyReader>?[Catalogue.Count];
        var completed = new Task<IRowsOnlyReader>?[Catalogue.Count];
        var contentCheck = TamselScript.Data.TableText.ContentCheck;
        var chain = Task.CompletedTask;
        for (var i = 0; i < Catalogue.Count; i++)
        {
            var slot = Catalogue[i];
            files[i] = ReadTableNow(slot.DataTableName, slot.DynamicFirst);
            if (files[i] is not { } bytes || ReadRowsAhead(slot, bytes) is not { } read) continue;
            reads[i] = read;
            if (slot.CompletesOffThread) chain = completed[i] = CompleteAhead(slot, read, chain, contentCheck);
        }
        for (var i = 0; i < Catalogue.Count; i++)
        {
            if (watch.Elapsed >= FrameBudget)
            {
                yield return null;
                watch.Restart();
            }
            if (completed[i] is { } done) TakeTable(Catalogue[i], done, files[i]!);
            else LoadTable(GetOrCreate(Catalogue[i]), files[i], reads[i]);
        }
        s_warmReads.Clear();
        EngineLog.Info($"Data tables loaded: {Catalogue.Count - m_LoadErrors.Count} of {Catalogue.Count}; rows: {m_LoadedRows}.");
        m_LoadedRows.Clear();
        if (m_LoadErrors.Count == 0) op.Complete();
        else op.Fail(string.Join("; ", m_LoadErrors));
    }

    // The rows of a table file on a pool thread: those the start-up warm-up read from the very same bytes, else read
    // now into a table of the slot's class. None for a table that reads its file its own way.
    private static Task<IRowsOnlyReader>? ReadRowsAhead(TableSlot slot, byte[] bytes)
    {
        if (slot.Create() is not IRowsOnlyReader { CanLoadFromRead: true }) return null;
        return Task.Run(() =>
        {
            if (s_warmReads.TryRemove(slot.TableType, out var warm) && warm.Bytes.AsSpan().SequenceEqual(bytes)) return warm.Rows;
            var rows = (IRowsOnlyReader)slot.Create();
            rows.ReadRowsOnly(bytes);
            return rows;
        });
    }

    // The post-load step over a table's rows once they are read and the table before it is done; a failure, the
    // read's included, is the one a load on this thread reports.
    private static Task<IRowsOnlyReader> CompleteAhead(TableSlot slot, Task<IRowsOnlyReader> read, Task before, bool contentCheck) =>
        Task.WhenAll(before, read).ContinueWith(_ =>
        {
            IRowsOnlyReader rows;
            try { rows = read.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not DataTableException) { throw new DataTableException($"table {slot.DataTableName}: {e.Message}", e); }
            // The content build's stricter checks hold on this thread as on the loading one.
            using (contentCheck ? TamselScript.Data.TableText.BeginContentCheck() : default) rows.CompleteRead();
            return rows;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    // A table completed on the pool becomes the manager's, loaded; a failed one leaves an empty table, as a failed load
    // does. A table made with the manager stays the one, and takes in what the pool built; one made meanwhile by someone
    // else is the one to load.
    private void TakeTable(TableSlot slot, Task<IRowsOnlyReader> done, byte[] bytes)
    {
        if (m_Tables.TryGetValue(slot.TableType, out var held))
        {
            if (slot.CreatedWithManager && held is IRowsOnlyReader own) TakeInto(held, own, done);
            else LoadTable(held, bytes, null);
            return;
        }
        try
        {
            var rows = done.GetAwaiter().GetResult();
            var table = (IDataTable)rows;
            m_Tables[slot.TableType] = table;
            rows.MarkLoaded();
            NoteLoaded(table);
        }
        catch (DataTableException e)
        {
            GetOrCreate(slot);
            TableFailed(e.Message);
        }
    }

    private void TakeInto(IDataTable table, IRowsOnlyReader own, Task<IRowsOnlyReader> done)
    {
        try
        {
            own.TakeCompleted(done);
            NoteLoaded(table);
        }
        catch (DataTableException e) { TableFailed(e.Message); }
    }

    private void LoadTable(IDataTable table, byte[]? bytes, Task<IRowsOnlyReader>? read)
    {
        var name = table.DataTableName;
        if (bytes is null)
        {
            TableFailed($"table {name}: its file is not in the table bundle");
            return;
        }
        try
        {
            if (read is not null && table is IRowsOnlyReader own) own.LoadFromRead(read);
            else table.LoadFromBytes(bytes);
            NoteLoaded(table);
        }
        catch (DataTableException e) { TableFailed(e.Message); }
    }

    /// <summary>A table's file now: its override when it wins, else its entry in the loaded table bundle.</summary>
    private byte[]? ReadTableNow(string name, bool dynamicFirst)
    {
        if (dynamicFirst && OverrideBytes(name) is { } own) return own;
        return (DataTableBundle?.LoadAsset(BareName(name)) as TextAsset)?.Bytes;
    }

    private void NoteLoaded(IDataTable table)
    {
        if (!EngineLog.WillLog(LogKind.Info)) return;
        if (m_LoadedRows.Length > 0) m_LoadedRows.Append(", ");
        m_LoadedRows.Append(table.DataTableName).Append(' ').Append(table.Count);
    }

    private void TableFailed(string error)
    {
        m_LoadErrors.Add(error);
        ContentLog.Error(ContentLog.Resource, error);
    }

    /// <summary>
    /// Hands the bytes of one table file to <paramref name="onBytes"/> (null when there are none). With
    /// <paramref name="dynamicFirst"/> an override file in the writable folder wins, unless the app was updated since
    /// overrides were accepted (then it is deleted).
    /// </summary>
    public void GetDataTableBuffer(string name, Action<byte[]?> onBytes, bool dynamicFirst)
    {
        if (dynamicFirst && OverrideBytes(name) is { } own)
        {
            onBytes(own);
            return;
        }
        var bundle = DataTableBundle;
        if (bundle is null || Loader is null)
        {
            onBytes(null);
            return;
        }
        Loader.LoadAssetAsync(BareName(name), bundle, null, asset => onBytes((asset as TextAsset)?.Bytes));
    }

    /// <summary>The override file of a table when there is one and the app was not updated since (then it is deleted).</summary>
    private byte[]? OverrideBytes(string name)
    {
        var path = string.Format(OverridePathFormat, PersistentDataPath(), name);
        if (!File.Exists(path)) return null;
        if (!IsAppVersionNewer()) return File.ReadAllBytes(path);
        File.Delete(path);
        return null;
    }

    /// <summary>
    /// Reads every table file that <paramref name="fileBytes"/> gives (by bare table name) into a table of its own,
    /// so the row readers and their type data are built off the main thread before the real load. The rows are kept
    /// with the bytes they came from: the load takes them for a file of the very same bytes instead of reading it
    /// again, and drops the rest once it is done (a warm-up still running when a load starts keeps no more). The post-load steps do not run, nothing is logged; a file that
    /// cannot be read fails again, and is reported, in the real load.
    /// </summary>
    public static void WarmRowReaders(Func<string, byte[]?> fileBytes)
    {
        var loads = Volatile.Read(ref s_loadsStarted);
        foreach (var slot in Catalogue)
        {
            try
            {
                if (fileBytes(BareName(slot.DataTableName)) is not { } bytes || slot.Create() is not IRowsOnlyReader table) continue;
                table.ReadRowsOnly(bytes);
                if (table.CanLoadFromRead && Volatile.Read(ref s_loadsStarted) == loads) s_warmReads[slot.TableType] = (bytes, table);
            }
            catch (Exception) { }
        }
    }

    // The warm-up's rows by table class, with the file they were read from; a load drops what it did not take.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (byte[] Bytes, IRowsOnlyReader Rows)> s_warmReads = new();
    private static int s_loadsStarted;

    private static string BareName(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    /// <summary>
    /// Whether the installed app's version code is above the one stored when override files were last accepted.
    /// When it is, the new code is stored on a later frame; this run keeps answering true.
    /// </summary>
    public bool IsAppVersionNewer()
    {
        var current = AppVersionCode();
        if (m_SaveVersionCode != -1) return m_SaveVersionCode < current;
        m_SaveVersionCode = Prefs.GetInt(SaveVersionCodeKey, 0);
        if (m_SaveVersionCode >= current) return false;
        EngineRuntime.Current.Routines.Start(null, StoreVersionCodeNextFrame(current));
        return true;
    }

    private static IEnumerator StoreVersionCodeNextFrame(int code)
    {
        yield return null;
        Prefs.SetInt(SaveVersionCodeKey, code);
        Prefs.Save();
    }
}
