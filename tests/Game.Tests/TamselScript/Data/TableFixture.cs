using System.Globalization;
using System.Text;
using Main;
using TamselFramework;

namespace Game.Tests.TamselScript.Data;

/// <summary>Builds tables from rows through the same writer and reader the game and the content build use.</summary>
internal static class TableFixture
{
    /// <summary>A new table of class <typeparamref name="TTable"/> loaded from <paramref name="rows"/>.</summary>
    public static TTable Load<TTable>(params DataTableEntityBase[] rows) where TTable : IDataTable, new()
    {
        var table = new TTable();
        table.LoadFromBytes(Bytes(table.RowType, rows));
        return table;
    }

    public static byte[] Bytes(Type rowType, params DataTableEntityBase[] rows) => RowSchema.Of(rowType).WriteTable(rows);

    /// <summary>A manager made current, with the given tables created and loaded (in catalogue order).</summary>
    public static DataTableManager Manager(params (Type Table, DataTableEntityBase[] Rows)[] tables)
    {
        var manager = new DataTableManager();
        DataTableManager.Instance = manager;
        return AddTo(manager, tables);
    }

    /// <summary>Creates and loads more tables in <paramref name="manager"/> (in catalogue order).</summary>
    public static DataTableManager AddTo(DataTableManager manager, params (Type Table, DataTableEntityBase[] Rows)[] tables)
    {
        foreach (var slot in DataTableManager.Catalogue)
            foreach (var (type, rows) in tables)
                if (slot.TableType == type)
                    manager.GetOrCreate(slot).LoadFromBytes(Bytes(slot.RowType, rows));
        return manager;
    }

    /// <summary>Writes every table as an authored TSV file (header of every column, then the rows) into <paramref name="folder"/>.</summary>
    public static void WriteTsv(string folder, IEnumerable<(Type Table, DataTableEntityBase[] Rows)> tables)
    {
        Directory.CreateDirectory(folder);
        foreach (var (type, rows) in tables)
        {
            var table = (IDataTable)Activator.CreateInstance(type)!;
            var schema = RowSchema.Of(table.RowType);
            var sb = new StringBuilder("Id");
            foreach (var c in schema.Columns) sb.Append('\t').Append(c.Name);
            sb.Append('\n');
            foreach (var row in rows)
            {
                sb.Append(row.Id.ToString(CultureInfo.InvariantCulture));
                foreach (var c in schema.Columns) sb.Append('\t').Append(Cell(c.GetValue(row)));
                sb.Append('\n');
            }
            File.WriteAllText(Path.Combine(folder, table.DataTableName + ".tsv"), sb.ToString());
        }
    }

    private static string Cell(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        string s => s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n"),
        _ => value.ToString() ?? "",
    };

    /// <summary>Collects the content error lines while it lives.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly Action<string, string> _previous = ContentLog.ErrorSink;
        public readonly List<string> Lines = new();

        public LogCapture() => ContentLog.ErrorSink = (category, message) => Lines.Add($"{category}|{message}");

        public void Dispose() => ContentLog.ErrorSink = _previous;
    }
}
