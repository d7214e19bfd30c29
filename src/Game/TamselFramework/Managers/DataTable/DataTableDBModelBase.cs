using Main;
using R3;

namespace TamselFramework;

/// <summary>
/// Base of every table: the rows in file order and an index by id. A table class names its file
/// (<see cref="DataTableName"/>) and may build its own indexes in <see cref="OnLoadListComplete"/>; the rows are
/// read through the row class's schema unless the table overrides <see cref="LoadList"/>.
/// </summary>
/// <typeparam name="T">The table class itself.</typeparam>
/// <typeparam name="P">The row class.</typeparam>
public abstract class DataTableDBModelBase<T, P> : IDataTable, IRowsOnlyReader
    where T : DataTableDBModelBase<T, P>
    where P : DataTableEntityBase, new()
{
    protected readonly List<P> m_List = new();
    protected readonly Dictionary<int, P> m_Dic = new();
    private readonly ReactiveProperty<bool> m_Loaded = new(false);

    /// <summary>Called once after the rows are read; tables build their indexes and parse text columns here.</summary>
    public virtual void OnLoadListComplete() { }

    /// <summary>The table's file name without extension, for example "Sys_UIForm".</summary>
    public abstract string DataTableName { get; }

    /// <summary>
    /// Reads all rows: row count, column count (not used), then each row as its schema says. Every row goes to the
    /// list; the index keeps the last row of each id. A short file raises <see cref="DataTableException"/> naming
    /// the row and the column where the data ran out.
    /// </summary>
    public virtual void LoadList(MMO_MemoryStream ms)
    {
        var rowCount = ms.ReadInt();
        ms.ReadInt();
        var buffer = ms.GetBuffer();
        var position = (int)ms.Position;
        var end = (int)ms.Length;
        // Sized once, but never beyond what the bytes left can hold: a corrupt count reserves nothing.
        var room = Math.Max(0, Math.Min(rowCount, (end - position) / RowReader<P>.MinRowBytes));
        m_List.EnsureCapacity(m_List.Count + room);
        m_Dic.EnsureCapacity(m_Dic.Count + room);
        var before = m_List.Count;
        try { RowReader<P>.For(rowCount)(buffer, end, ref position, rowCount, m_List, m_Dic); }
        catch (EndOfStreamException e) { throw RowReader<P>.Schema.DescribeFailure(DataTableName, ms, position, m_List.Count - before, rowCount, e); }
        ms.Position = position;
    }

    void IRowsOnlyReader.ReadRowsOnly(byte[] bytes)
    {
        RowReader<P>.Prepare();
        using var ms = new MMO_MemoryStream(bytes);
        LoadList(ms);
    }

    public Type RowType => typeof(P);

    /// <summary>The row of <paramref name="id"/>, or null; a missing id is logged (with the table) when <paramref name="log"/> is set.</summary>
    public P? Get(int id, bool log = true)
    {
        if (m_Dic.TryGetValue(id, out var row)) return row;
        if (log) ContentLog.Error(ContentLog.Item, $"该ID对应的数据实体不存在, ID >>{id}, {typeof(T).Name}");
        return null;
    }

    public bool Contains(int id) => m_Dic.ContainsKey(id);

    /// <summary>Every row in file order (rows with a repeated id included).</summary>
    public List<P> GetList() => m_List;

    public int Count => m_List.Count;

    public bool IsLoaded => m_Loaded.Value;

    /// <summary>The loaded flag as a value to follow; a subscriber gets the current value at once.</summary>
    public ReadOnlyReactiveProperty<bool> Loaded => m_Loaded;

    public void Clear()
    {
        m_List.Clear();
        m_Dic.Clear();
    }

    public void LoadFromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Load(bytes, static (table, b) =>
        {
            using var ms = new MMO_MemoryStream(b);
            table.LoadList(ms);
        });
    }

    bool IRowsOnlyReader.CanLoadFromRead => s_rowsInList;

    private static readonly bool s_rowsInList =
        typeof(T).GetMethod(nameof(LoadList), [typeof(MMO_MemoryStream)])?.DeclaringType == typeof(DataTableDBModelBase<T, P>);

    void IRowsOnlyReader.LoadFromRead(Task<IRowsOnlyReader> read) => Load(read, static (table, r) =>
    {
        // A failed read throws here what it threw there, so it is reported as a file read on this thread.
        var rows = (DataTableDBModelBase<T, P>)r.GetAwaiter().GetResult();
        table.m_Dic.EnsureCapacity(rows.m_Dic.Count);
        table.m_List.AddRange(rows.m_List);
        foreach (var (id, row) in rows.m_Dic) table.m_Dic[id] = row;
    });

    /// <summary>
    /// Whether the post-load step reads other tables or the game's state: then it runs where the tables are held (the
    /// main thread), never on a table of its own elsewhere.
    /// </summary>
    protected virtual bool PostLoadReadsOthers => false;

    bool IRowsOnlyReader.PostLoadOffThread => !PostLoadReadsOthers;

    void IRowsOnlyReader.CompleteRead()
    {
        try { OnLoadListComplete(); }
        catch (Exception e)
        {
            Clear();
            if (e is DataTableException) throw;
            throw Failure(e, reading: false);
        }
    }

    void IRowsOnlyReader.MarkLoaded() => m_Loaded.Value = true;

    void IRowsOnlyReader.TakeCompleted(Task<IRowsOnlyReader> completed) => Load(completed, static (table, c) =>
    {
        // A failed read or post-load step throws here what it threw there, and is this load's failure.
        var done = (T)c.GetAwaiter().GetResult();
        table.m_Dic.EnsureCapacity(done.m_Dic.Count);
        table.m_List.AddRange(done.m_List);
        foreach (var (id, row) in done.m_Dic) table.m_Dic[id] = row;
        table.TakeIndexes(done);
    }, postLoad: false);

    /// <summary>
    /// A table whose post-load step fills indexes of its own takes them here from <paramref name="completed"/>, a table
    /// of its class whose step ran over the same rows elsewhere: the contents of its collections, so that whoever holds
    /// them sees them filled, as after a load of its own.
    /// </summary>
    protected virtual void TakeIndexes(T completed) { }

    /// <summary>Makes <paramref name="into"/> hold what <paramref name="from"/> holds, in the same order.</summary>
    protected static void Refill<TKey, TValue>(Dictionary<TKey, TValue> into, Dictionary<TKey, TValue> from) where TKey : notnull
    {
        into.Clear();
        into.EnsureCapacity(from.Count);
        foreach (var (key, value) in from) into[key] = value;
    }

    private void Load<TSource>(TSource source, Action<DataTableDBModelBase<T, P>, TSource> readRows, bool postLoad = true)
    {
        // A second load replaces the rows; when the new file cannot be used the old rows come back.
        var previous = m_List.ToArray();
        Clear();
        var reading = true;
        try
        {
            readRows(this, source);
            reading = false;
            if (postLoad) OnLoadListComplete();
        }
        catch (Exception e)
        {
            // Leave no half-read rows behind.
            Clear();
            if (previous.Length > 0) Restore(previous);
            if (e is DataTableException) throw;
            throw Failure(e, reading);
        }
        m_Loaded.Value = true;
    }

    private DataTableException Failure(Exception e, bool reading) => new(reading
        ? $"table {DataTableName}: {e.Message}"
        : $"table {DataTableName}: the post-load step failed: {e.GetType().Name}: {e.Message}", e);

    private void Restore(P[] rows)
    {
        m_List.AddRange(rows);
        foreach (var row in rows) m_Dic[row.Id] = row;
        if (!IsLoaded) return;
        // The indexes were built over the old rows already once; build them again so they match.
        try { OnLoadListComplete(); }
        catch (Exception e) { ContentLog.Error(ContentLog.Framework, $"table {DataTableName}: the old rows could not be indexed again: {e.Message}"); }
    }

    public override string ToString() => $"{DataTableName} ({m_List.Count} rows)";
}
