using Main;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>Runs the parsers of a post-load step so that a bad cell is reported with its table, row and column.</summary>
public static class TableCell
{
    /// <summary>The parse of one cell; a <see cref="TableTextException"/> becomes a <see cref="DataTableFormatException"/>.</summary>
    public static T Parse<T>(this IDataTable table, DataTableEntityBase row, string column, string text, Func<string, T> parse)
    {
        try { return parse(text); }
        catch (TableTextException e) { throw new DataTableFormatException(table.DataTableName, row.Id, column, text, e.Message, e); }
    }

    /// <summary>The most levels a skill or passive may have; its level count sizes the per-level arrays.</summary>
    public const int MaxLevels = 1000;

    /// <summary>
    /// A count from a cell that sizes what the table builds (arrays per level); above <paramref name="max"/> it is a
    /// <see cref="DataTableFormatException"/> naming the cell, before anything is allocated from it.
    /// </summary>
    public static int Count(this IDataTable table, DataTableEntityBase row, string column, int value, int max)
    {
        if (value > max)
            throw new DataTableFormatException(table.DataTableName, row.Id, column, value.ToString(System.Globalization.CultureInfo.InvariantCulture), $"a count above {max}");
        return value;
    }

    /// <summary>
    /// For cells the game can do without (unread columns): a bad cell is logged with where it is and the load goes
    /// on; the content build still refuses it.
    /// </summary>
    public static T ParseOrReport<T>(this IDataTable table, DataTableEntityBase row, string column, string text, Func<string, T> parse, T fallback)
    {
        try { return parse(text); }
        catch (TableTextException e)
        {
            var error = new DataTableFormatException(table.DataTableName, row.Id, column, text, e.Message, e);
            if (TableText.ContentCheck) throw error;
            ContentLog.Error(ContentLog.Framework, error.Message);
            return fallback;
        }
    }

    /// <summary>
    /// A data fault of a cell that the game tolerates: <paramref name="logLine"/> goes to the log under
    /// <paramref name="category"/> and the row stays usable; the content build raises it instead.
    /// </summary>
    public static void Report(this IDataTable table, DataTableEntityBase row, string column, string text, string reason, string category, string logLine)
    {
        if (TableText.ContentCheck) throw new DataTableFormatException(table.DataTableName, row.Id, column, text, reason);
        ContentLog.Error(category, logLine);
    }
}
