namespace TamselFramework;

/// <summary>What the table manager and the content builder need of any table, whatever its row class.</summary>
public interface IDataTable
{
    /// <summary>The table's file name without folder or extension ("Sys_UIForm").</summary>
    string DataTableName { get; }

    /// <summary>The row class, whose fields give the file layout (<see cref="RowSchema"/>).</summary>
    Type RowType { get; }

    int Count { get; }

    /// <summary>True once the rows are read and the post-load step has run.</summary>
    bool IsLoaded { get; }

    /// <summary>
    /// Reads a whole table file: the rows, then the post-load step. A file that cannot be read raises
    /// <see cref="DataTableException"/> naming the table and the row, and leaves the table as it was.
    /// </summary>
    void LoadFromBytes(byte[] bytes);

    void Clear();
}
