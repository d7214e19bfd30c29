using System.Globalization;
using System.Text;
using TamselFramework;

namespace TamselScript.Data;

/// <summary>A table source that does not match its row class: names the file, the line and the column.</summary>
public sealed class TableSourceException(string message) : Exception(message);

/// <summary>
/// The authored form of a table: UTF-8 text, one row per line, cells separated by tabs. The first line names the
/// columns in file order, starting with Id, exactly as the row class declares them. Blank lines and lines starting
/// with "#" are skipped. In text cells "\t", "\n" and "\\" stand for a tab, a line break and a backslash.
/// Numbers use "." as decimal mark; a bool is true/false (or 1/0); a byte is 0 to 255.
/// </summary>
public static class TableSource
{
    /// <summary>The header line of a row class: its column names, tab separated.</summary>
    public static string Header(Type rowType) =>
        string.Join('\t', new[] { nameof(DataTableEntityBase.Id) }.Concat(RowSchema.Of(rowType).Columns.Select(c => c.Name)));

    /// <summary>Reads the rows of a source; anything that does not fit the row class raises <see cref="TableSourceException"/>.</summary>
    public static List<DataTableEntityBase> Read(string text, Type rowType, string fileName)
    {
        var schema = RowSchema.Of(rowType);
        var expected = Header(rowType);
        var rows = new List<DataTableEntityBase>();
        var seen = new HashSet<int>();
        string? header = null;
        var lineNo = 0;
        using var reader = new StringReader(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNo++;
            if (line.TrimEnd('\r').Length == 0 || line.StartsWith('#')) continue;
            line = line.TrimEnd('\r');
            if (header is null)
            {
                header = line;
                if (header != expected)
                    throw new TableSourceException($"{fileName}:{lineNo}: the columns must be, in this order:\n{expected.Replace('\t', ' ')}\nnot:\n{header.Replace('\t', ' ')}");
                continue;
            }
            var cells = line.Split('\t');
            if (cells.Length != schema.FileColumnCount)
                throw new TableSourceException($"{fileName}:{lineNo}: {cells.Length} cells, the table has {schema.FileColumnCount} columns");
            var row = schema.CreateRow();
            row.Id = (int)Convert(cells[0], ColumnType.Int, fileName, lineNo, nameof(DataTableEntityBase.Id));
            if (!seen.Add(row.Id)) throw new TableSourceException($"{fileName}:{lineNo}: the id {row.Id} is used twice");
            for (var i = 0; i < schema.Columns.Count; i++)
            {
                var column = schema.Columns[i];
                column.SetValue(row, Convert(cells[i + 1], column.Type, fileName, lineNo, column.Name));
            }
            rows.Add(row);
        }
        if (header is null) throw new TableSourceException($"{fileName}: the file has no header line");
        return rows;
    }

    /// <summary>Writes rows in the authored form (the inverse of <see cref="Read"/>).</summary>
    public static string Write(Type rowType, IEnumerable<DataTableEntityBase> rows)
    {
        var schema = RowSchema.Of(rowType);
        var sb = new StringBuilder();
        sb.Append(Header(rowType)).Append('\n');
        foreach (var row in rows)
        {
            sb.Append(row.Id.ToString(CultureInfo.InvariantCulture));
            foreach (var c in schema.Columns)
            {
                sb.Append('\t');
                sb.Append(c.GetValue(row) switch
                {
                    string s => Escape(s),
                    float f => f.ToString("R", CultureInfo.InvariantCulture),
                    bool b => b ? "true" : "false",
                    IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
                    var v => v?.ToString() ?? "",
                });
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static object Convert(string cell, ColumnType type, string file, int line, string column)
    {
        var ok = true;
        object value = type switch
        {
            ColumnType.Int => (ok = int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) ? i : 0,
            ColumnType.Float => (ok = float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) ? f : 0f,
            ColumnType.Byte => (ok = byte.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)) ? y : (byte)0,
            ColumnType.Bool => cell switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => ok = false,
            },
            _ => Unescape(cell, out ok),
        };
        if (!ok)
            throw new TableSourceException($"{file}:{line}: column {column} ({type.ToString().ToLowerInvariant()}) cannot hold \"{cell}\"");
        return value;
    }

    private static string Escape(string s) =>
        s.IndexOfAny(['\\', '\t', '\n', '\r']) < 0 ? s : s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\r", "").Replace("\n", "\\n");

    private static string Unescape(string s, out bool ok)
    {
        ok = true;
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            if (++i == s.Length) { ok = false; break; }
            switch (s[i])
            {
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case '\\': sb.Append('\\'); break;
                default: ok = false; break;
            }
        }
        return sb.ToString();
    }
}
