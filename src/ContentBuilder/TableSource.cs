/*
 * Turns a table's text into typed rows in two steps. ReadTsv or ReadJson first reduces the file to
 * one shape, a row number with a map from column name to raw text, where null means no value. Read
 * then walks the schema's columns over each map, converts the text through TryParse and sets it on
 * a new row. Problems in cells and ids go into the caller's error list and reading goes on, so one
 * run reports many of them. A returned list may therefore lack rows, and is complete only if no
 * error was added.
 */
using System.Globalization;
using System.Text.Json;
using TamselFramework;

namespace ContentBuilder;

/// <summary>
/// Reads a table's text source (TSV with a header line of column names, or a JSON array of objects) and checks it
/// against the row class: every column present once, values of the column's type, ids unique. Errors name the
/// file, the row and the column.
/// </summary>
public static class TableSource
{
    public static List<DataTableEntityBase> Read(string file, RowSchema schema, List<string> errors)
    {
        var rows = new List<DataTableEntityBase>();
        var name = Path.GetFileName(file);
        List<(int Line, Dictionary<string, string?> Cells)> raw;
        try
        {
            // ReadTsv reports into the error list itself, while ReadJson throws JsonException for
            // bad syntax and wrong shape alike, so one bad element gives up the whole JSON file.
            raw = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? ReadJson(File.ReadAllText(file)) : ReadTsv(File.ReadAllLines(file), name, errors);
        }
        catch (JsonException e)
        {
            errors.Add($"{name}: not valid JSON: {e.Message}");
            return rows;
        }

        var expected = new[] { "Id" }.Concat(schema.Columns.Select(c => c.Name)).ToList();
        // Maps each accepted id to its row number: if rows 2 and 5 both hold id 7, row 5 is
        // dropped and its error points to row 2. Rows dropped for bad cells are not entered.
        var ids = new Dictionary<int, int>();
        foreach (var (line, cells) in raw)
        {
            var where = $"{name}: row {line}";
            // An unknown column is an error but leaves ok alone, so the row is still kept.
            foreach (var extra in cells.Keys.Where(k => !expected.Contains(k)))
                errors.Add($"{where}: column {extra} is not a column of {schema.RowType.Name}");
            var row = schema.CreateRow();
            var ok = true;
            foreach (var col in expected)
            {
                // A failed cell skips only itself, so the row's other columns are still checked
                // before the row is dropped.
                if (!cells.TryGetValue(col, out var text) || text is null)
                {
                    errors.Add($"{where}: column {col} is missing");
                    ok = false;
                    continue;
                }
                var type = col == "Id" ? ColumnType.Int : schema.Find(col)!.Type;
                if (!TryParse(text, type, out var value))
                {
                    errors.Add($"{where}, column {col}: \"{text}\" is not {Describe(type)}");
                    ok = false;
                    continue;
                }
                if (col == "Id") row.Id = (int)value!;
                else schema.Find(col)!.SetValue(row, value);
            }
            if (!ok) continue;
            if (ids.TryGetValue(row.Id, out var first))
            {
                errors.Add($"{where}, column Id: id {row.Id} is already used by row {first}");
                continue;
            }
            ids[row.Id] = line;
            rows.Add(row);
        }
        return rows;
    }

    private static List<(int, Dictionary<string, string?>)> ReadTsv(string[] lines, string name, List<string> errors)
    {
        var result = new List<(int, Dictionary<string, string?>)>();
        if (lines.Length == 0) { errors.Add($"{name}: the file is empty; it needs a header line of column names"); return result; }
        var header = lines[0].Split('\t');
        // Reading goes on after a repeated name; TryAdd below then keeps the leftmost of the two
        // columns.
        var dup = header.GroupBy(h => h).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) errors.Add($"{name}: row 1: column {dup.Key} appears twice in the header");
        for (var i = 1; i < lines.Length; i++)
        {
            // Skipped lines still advance i, so reported row numbers stay the file's line numbers,
            // with the header as row 1.
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split('\t');
            var map = new Dictionary<string, string?>(StringComparer.Ordinal);
            if (cells.Length != header.Length)
                errors.Add($"{name}: row {i + 1}: {cells.Length} cells for {header.Length} columns");
            // A short line gives null for its last columns, which Read reports as missing; cells
            // beyond the header are ignored here.
            for (var k = 0; k < header.Length; k++) map.TryAdd(header[k], k < cells.Length ? Unescape(cells[k]) : null);
            result.Add((i + 1, map));
        }
        return result;
    }

    /// <summary>
    /// Rows are numbered from 1 by place in the array. Numbers keep their raw text, so 1.0 fails in
    /// an int column, and a repeated property keeps its last value.
    /// </summary>
    private static List<(int, Dictionary<string, string?>)> ReadJson(string text)
    {
        var result = new List<(int, Dictionary<string, string?>)>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("a table source must be an array of row objects");
        var n = 0;
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            n++;
            if (row.ValueKind != JsonValueKind.Object) throw new JsonException($"row {n} is not an object");
            var map = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var p in row.EnumerateObject())
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
            result.Add((n, map));
        }
        return result;
    }

    // Cells may write a tab, a line break or a backslash as \t, \n and \\.
    private static string Unescape(string cell) => cell.Contains('\\')
        ? cell.Replace("\\\\", "\u0001").Replace("\\t", "\t").Replace("\\n", "\n").Replace("\u0001", "\\")
        : cell;

    private static bool TryParse(string text, ColumnType type, out object? value)
    {
        // The invariant culture keeps "1.5" the same number on every machine.
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case ColumnType.Int when int.TryParse(text.Trim(), NumberStyles.Integer, inv, out var i): value = i; return true;
            case ColumnType.Float when float.TryParse(text.Trim(), NumberStyles.Float, inv, out var f): value = f; return true;
            case ColumnType.Byte when byte.TryParse(text.Trim(), NumberStyles.Integer, inv, out var b): value = b; return true;
            // Blank text counts as false here, whereas a blank number is refused.
            case ColumnType.Bool:
                switch (text.Trim().ToLowerInvariant())
                {
                    case "1" or "true": value = true; return true;
                    case "0" or "false" or "": value = false; return true;
                }
                break;
            // The limit counts UTF-8 bytes, not characters: a common Chinese character takes
            // three.
            case ColumnType.String when System.Text.Encoding.UTF8.GetByteCount(text) <= Main.MMO_MemoryStream.MaxStringBytes: value = text; return true;
        }
        value = null;
        return false;
    }

    /// <summary>
    /// The string limit is written out in words, so it must follow any change to MaxStringBytes.
    /// </summary>
    private static string Describe(ColumnType t) => t switch
    {
        ColumnType.Int => "an int",
        ColumnType.Float => "a float",
        ColumnType.Bool => "a bool (1, 0, true or false)",
        ColumnType.Byte => "a byte (0 to 255)",
        _ => "a string of at most 65535 UTF-8 bytes",
    };
}
