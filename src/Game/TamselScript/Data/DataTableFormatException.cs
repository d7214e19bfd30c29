using TamselFramework;

namespace TamselScript.Data;

/// <summary>
/// A text cell of a table that does not hold what its column's form needs: names the table, the row id, the column
/// and the text. A table that raises it is not loaded (none of its rows are kept).
/// </summary>
public sealed class DataTableFormatException : DataTableException
{
    public DataTableFormatException(string table, int rowId, string column, string text, string reason, Exception? inner = null)
        : base($"table {table}, row {rowId}, column {column}: {reason} in \"{text}\"", inner)
    {
        Table = table;
        RowId = rowId;
        Column = column;
        Text = text;
        Reason = reason;
    }

    public string Table { get; }
    public int RowId { get; }
    public string Column { get; }
    public string Text { get; }
    public string Reason { get; }
}

/// <summary>What a text parser raises for a cell it cannot read; the table adds where the cell is (<see cref="TableCell"/>).</summary>
public sealed class TableTextException(string reason) : FormatException(reason);
