namespace TamselFramework;

/// <summary>One table of the manager's catalogue: its class and how the manager creates and loads it.</summary>
public sealed class TableSlot
{
    private readonly Func<IDataTable> _create;

    private TableSlot(Type tableType, Func<IDataTable> create, bool createdWithManager, bool dynamicFirst)
    {
        TableType = tableType;
        _create = create;
        CreatedWithManager = createdWithManager;
        DynamicFirst = dynamicFirst;
        var probe = create();
        DataTableName = probe.DataTableName;
        RowType = probe.RowType;
        CompletesOffThread = probe is IRowsOnlyReader { CanLoadFromRead: true, PostLoadOffThread: true };
    }

    /// <summary>
    /// A table of class <typeparamref name="T"/>. <paramref name="createdWithManager"/>: it exists, empty, from the
    /// manager's construction (otherwise only once loading starts). <paramref name="dynamicFirst"/>: an override
    /// file in the writable folder is preferred to the bundle copy.
    /// </summary>
    public static TableSlot Of<T>(bool createdWithManager = false, bool dynamicFirst = false) where T : IDataTable, new() =>
        new(typeof(T), static () => new T(), createdWithManager, dynamicFirst);

    public Type TableType { get; }
    public Type RowType { get; }
    public string DataTableName { get; }
    public bool CreatedWithManager { get; }
    public bool DynamicFirst { get; }

    /// <summary>Whether a table of this slot may be read and completed on a pool thread, into a table of its own.</summary>
    internal bool CompletesOffThread { get; }

    public IDataTable Create() => _create();

    public override string ToString() => DataTableName;
}
