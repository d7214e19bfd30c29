using System.Globalization;
using System.Text;

namespace Server.Modules.Equip;

/// <summary>
/// One authored data table (a UTF-8 TSV file of the tables folder: a header line of column names, then one row
/// per line) read by column name. Text cells may hold the escapes \t, \n and \\. A malformed cell raises
/// <see cref="InvalidDataException"/> naming the file, line and column.
/// </summary>
public sealed class TableFile
{
    private readonly string[] _header;

    private TableFile(string name, string[] header, List<Row> rows)
    {
        Name = name;
        _header = header;
        Rows = rows;
    }

    public string Name { get; }

    public IReadOnlyList<Row> Rows { get; }

    /// <summary>A table without rows (no tables folder).</summary>
    public static TableFile Empty(string name) => new(name, [], []);

    /// <summary>The table "<paramref name="name"/>.tsv" of the folder; a folder without that file has it empty.</summary>
    public static TableFile Load(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".tsv");
        return File.Exists(path) ? Parse(path, File.ReadAllLines(path, Encoding.UTF8)) : Empty(name);
    }

    internal static TableFile Parse(string path, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0 || lines[0].Length == 0) throw new InvalidDataException($"{path}:1: the header line is missing.");
        var header = lines[0].TrimStart('\uFEFF').Split('\t');
        var table = new TableFile(Path.GetFileNameWithoutExtension(path), header, new List<Row>());
        var rows = (List<Row>)table.Rows;
        for (var n = 1; n < lines.Count; n++)
            if (lines[n].Length > 0) rows.Add(new Row(table, path, n + 1, lines[n].Split('\t')));
        return table;
    }

    public bool HasColumn(string name) => Array.IndexOf(_header, name) >= 0;

    private int Column(string path, string name)
    {
        var i = Array.IndexOf(_header, name);
        return i >= 0 ? i : throw new InvalidDataException($"{path}:1: the table has no {name} column.");
    }

    /// <summary>One row; its cells read by column name.</summary>
    public sealed class Row
    {
        private readonly TableFile _table;
        private readonly string _path;
        private readonly int _line;
        private readonly string[] _cells;

        internal Row(TableFile table, string path, int line, string[] cells)
        {
            _table = table;
            _path = path;
            _line = line;
            _cells = cells;
        }

        public string Text(string column)
        {
            var i = _table.Column(_path, column);
            return i < _cells.Length ? Unescape(_cells[i]) : "";
        }

        /// <summary>A whole number; an empty cell is 0.</summary>
        public int Int(string column)
        {
            var text = Text(column).Trim();
            if (text.Length == 0) return 0;
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                ? v : throw new InvalidDataException($"{_path}:{_line}: the {column} cell \"{text}\" is not a whole number.");
        }

        /// <summary>true/false or 1/0; an empty cell is false.</summary>
        public bool Bool(string column)
        {
            var text = Text(column).Trim();
            return text switch
            {
                "" or "0" => false,
                "1" => true,
                _ when bool.TryParse(text, out var b) => b,
                _ => throw new InvalidDataException($"{_path}:{_line}: the {column} cell \"{text}\" is not true or false."),
            };
        }

        private static string Unescape(string cell)
        {
            if (cell.IndexOf('\\') < 0) return cell;
            var sb = new StringBuilder(cell.Length);
            for (var i = 0; i < cell.Length; i++)
            {
                if (cell[i] != '\\' || i + 1 >= cell.Length)
                {
                    sb.Append(cell[i]);
                    continue;
                }
                var next = cell[++i];
                sb.Append(next switch { 't' => '\t', 'n' => '\n', '\\' => '\\', _ => next });
            }
            return sb.ToString();
        }
    }
}
