using System.Globalization;
using System.Text;

namespace Server.Modules;

/// <summary>
/// One authored data table as a tab-separated text file: a header line naming the columns, then one row per
/// line. In text cells "\t", "\n" and "\\" stand for a tab, a line break and a backslash. Columns are found by
/// name, so a table may gain columns without breaking the server's readers.
/// </summary>
public sealed class TableFile
{
    private readonly Dictionary<string, int> _columns;

    private TableFile(string name, Dictionary<string, int> columns, List<Row> rows)
    {
        Name = name;
        _columns = columns;
        Rows = rows;
    }

    public string Name { get; }

    public IReadOnlyList<Row> Rows { get; }

    public bool HasColumn(string column) => _columns.ContainsKey(column);

    /// <summary>Reads a table file; a malformed file raises <see cref="InvalidDataException"/> naming the file and line.</summary>
    public static TableFile Load(string path) => Parse(path, File.ReadAllBytes(path));

    /// <summary>A table file's bytes, read strictly; <paramref name="path"/> names it in the errors.</summary>
    public static TableFile Parse(string path, byte[] bytes)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var lines = Lines(path, bytes);
        if (lines.Length == 0 || lines[0].Length == 0) throw new InvalidDataException($"{path}: the header line is missing.");
        var header = lines[0].TrimStart('\uFEFF').Split('\t');
        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < header.Length; i++)
            if (!columns.TryAdd(header[i], i)) throw new InvalidDataException($"{path}:1: the column {header[i]} appears twice.");
        if (!columns.ContainsKey("Id")) throw new InvalidDataException($"{path}:1: the table has no Id column.");

        var table = new TableFile(name, columns, new List<Row>());
        var rows = (List<Row>)table.Rows;
        for (var n = 1; n < lines.Length; n++)
        {
            if (lines[n].Length == 0) continue;
            var cells = lines[n].Split('\t');
            // Every row has a cell for every column: a row cut short (a file cut in the middle) is not read as empty cells.
            if (cells.Length != header.Length)
                throw new InvalidDataException($"{path}:{n + 1}: the row has {cells.Length} cells, the header {header.Length}.");
            rows.Add(new Row(table, path, n + 1, cells));
        }
        return table;
    }

    /// <summary>
    /// The lines of a table's UTF-8 text (a last line break ends the last line, "\r\n" reads as "\n"); text that is not
    /// UTF-8 is malformed, not read with replacement characters.
    /// </summary>
    public static string[] Lines(string path, byte[] bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"{path}: the file is not UTF-8 text."); }
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        return text.EndsWith('\n') ? lines[..^1] : lines;
    }

    /// <summary>One row, with a cell for every column of the header.</summary>
    public sealed class Row
    {
        private readonly TableFile _table;
        private readonly string[] _cells;

        internal Row(TableFile table, string path, int line, string[] cells)
        {
            _table = table;
            Path = path;
            Line = line;
            _cells = cells;
        }

        public string Path { get; }
        public int Line { get; }

        public int Id => Int("Id");

        /// <summary>The cell of a column as text, escapes undone; empty for a column the table does not have.</summary>
        public string Text(string column)
        {
            if (!_table._columns.TryGetValue(column, out var index) || index >= _cells.Length) return "";
            return Unescape(_cells[index]);
        }

        /// <summary>The cell as a whole number; an empty cell is 0, anything else that is not a number an error.</summary>
        public int Int(string column)
        {
            var text = Text(column).Trim();
            if (text.Length == 0) return 0;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
            throw new InvalidDataException($"{Path}:{Line}: the {column} cell \"{text}\" is not a whole number.");
        }

        private static string Unescape(string cell)
        {
            if (cell.IndexOf('\\') < 0) return cell;
            var sb = new StringBuilder(cell.Length);
            for (var i = 0; i < cell.Length; i++)
            {
                var c = cell[i];
                if (c == '\\' && i + 1 < cell.Length)
                {
                    var next = cell[++i];
                    sb.Append(next switch { 't' => '\t', 'n' => '\n', '\\' => '\\', _ => next });
                }
                else sb.Append(c);
            }
            return sb.ToString();
        }
    }
}
