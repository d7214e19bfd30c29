using Main;

namespace TamselFramework;

/// <summary>
/// Holds every data table of the game (the <see cref="Catalogue"/>). Tables marked as created with the manager
/// exist, empty, from its construction; the others are created when loading starts, and their accessors give
/// null until then.
/// </summary>
public sealed partial class DataTableManager
{
    private readonly Dictionary<Type, IDataTable> m_Tables = new();

    public DataTableManager()
    {
        Instance = this;
        foreach (var slot in Catalogue)
            if (slot.CreatedWithManager) m_Tables[slot.TableType] = slot.Create();
    }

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
}
