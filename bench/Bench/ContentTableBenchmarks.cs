using System.Buffers.Binary;
using System.Linq.Expressions;
using System.Text;
using BenchmarkDotNet.Attributes;
using TamselFramework;
using TamselScript.Data;

namespace Bench;

/// <summary>
/// Loading every table of the content set, scaled to a hundred times its rows, the way the game loads them (rows,
/// indexes and post-load steps), against a plain read of every value of the same bytes. The ratio of the two times
/// is the figure; the setup prints the size of the files and the memory the loaded tables hold.
/// </summary>
[MemoryDiagnoser]
public class ContentTableBenchmarks
{
    // 1: the shipped tables as they are (per-table costs show); 100: their rows a hundred times over.
    [Params(1, 2, 100)]
    public int Scale;

    private Dictionary<string, byte[]> _files = null!;
    private Layout[] _layouts = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Scaled copies repeat names that some tables report; the report lines are not what is measured.
        Engine.Logging.EngineLog.Enabled = false;
        var sources = TableContent.ReadSources(Path.Combine(RepositoryRoot(), "content", "tables"));
        var scaled = new Dictionary<string, List<DataTableEntityBase>>();
        foreach (var slot in DataTableManager.Catalogue)
        {
            var schema = RowSchema.Of(slot.RowType);
            var rows = sources[slot.DataTableName];
            var copies = new List<DataTableEntityBase>(rows.Count * Scale);
            for (var k = 0; k < Scale; k++)
                foreach (var row in rows)
                {
                    var copy = schema.CreateRow();
                    copy.Id = unchecked(row.Id ^ (k << 24));
                    foreach (var c in schema.Columns) c.SetValue(copy, k > 0 ? Copied(slot.DataTableName, c.Name, c.GetValue(row), k) : c.GetValue(row));
                    copies.Add(copy);
                }
            scaled[slot.DataTableName] = copies;
        }
        _files = TableContent.WriteFiles(scaled);
        _layouts = DataTableManager.Catalogue.Select(slot => LayoutOf(slot.RowType, _files[slot.DataTableName])).ToArray();

        var before = GC.GetTotalMemory(forceFullCollection: true);
        var tables = TableContent.Load(_files, contentCheck: false);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// {tables.Tables.Sum(t => t.Count)} rows in {_files.Count} tables, {_files.Values.Sum(f => f.Length) / 1e6:F2} MB of files; " +
                          $"the loaded tables hold {(after - before) / 1e6:F2} MB");
        GC.KeepAlive(tables);
    }

    [Benchmark]
    public int LoadAllTables() => TableContent.Load(_files, contentCheck: false).Tables.Sum(t => t.Count);

    /// <summary>Every table's rows and index read the game's way, without the post-load steps.</summary>
    [Benchmark]
    public void ReadAllRows() => DataTableManager.WarmRowReaders(name => _files.GetValueOrDefault(name));

    /// <summary>
    /// What a person writes today for a hundred row classes without a generator: one span per file,
    /// <see cref="BinaryPrimitives"/> for the numbers, strings decoded from the span, each value stored by a field
    /// setter compiled once per column, into new rows of the same classes, with the list and index sized once.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SpanLoop()
    {
        var n = 0;
        foreach (var t in _layouts)
        {
            ReadOnlySpan<byte> s = t.File;
            var count = BinaryPrimitives.ReadInt32LittleEndian(s);
            var p = 8;
            var list = new List<DataTableEntityBase>(count);
            var index = new Dictionary<int, DataTableEntityBase>(count);
            for (var i = 0; i < count; i++)
            {
                var row = t.Create();
                row.Id = BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
                p += 4;
                for (var c = 0; c < t.Types.Length; c++)
                    switch (t.Types[c])
                    {
                        case ColumnType.Int: ((Action<DataTableEntityBase, int>)t.Setters[c])(row, BinaryPrimitives.ReadInt32LittleEndian(s[p..])); p += 4; break;
                        case ColumnType.Float: ((Action<DataTableEntityBase, float>)t.Setters[c])(row, BinaryPrimitives.ReadSingleLittleEndian(s[p..])); p += 4; break;
                        case ColumnType.Bool: ((Action<DataTableEntityBase, bool>)t.Setters[c])(row, s[p++] == 1); break;
                        case ColumnType.Byte: ((Action<DataTableEntityBase, byte>)t.Setters[c])(row, s[p++]); break;
                        default: ((Action<DataTableEntityBase, string>)t.Setters[c])(row, TableLoadBenchmarks.SpanString(s, ref p)); break;
                    }
                list.Add(row);
                index[row.Id] = row;
            }
            n += list.Count;
        }
        return n;
    }

    private sealed record Layout(byte[] File, Func<DataTableEntityBase> Create, ColumnType[] Types, Delegate[] Setters);

    private static Layout LayoutOf(Type rowType, byte[] file)
    {
        var columns = RowSchema.Of(rowType).Columns;
        var create = Expression.Lambda<Func<DataTableEntityBase>>(Expression.New(rowType)).Compile();
        var setters = columns.Select(c =>
        {
            var row = Expression.Parameter(typeof(DataTableEntityBase));
            var value = Expression.Parameter(c.Field.FieldType);
            var assign = Expression.Assign(Expression.Field(Expression.Convert(row, rowType), c.Field), value);
            return Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(DataTableEntityBase), c.Field.FieldType), assign, row, value).Compile();
        }).ToArray();
        return new Layout(file, create, columns.Select(c => c.Type).ToArray(), setters);
    }

    // Columns whose values name a row (forms, clips, templates, scenes, atlases): copies get names of their own, as
    // a larger content set would, rather than a hundred repeats that the tables report as duplicates.
    private static readonly HashSet<string> NameColumns = new() { "AssetPath", "Path", "ScenePath", "AtlasName" };

    // Behaviour triggers are unique per (kind, value): copies fire on values of their own.
    private static object? Copied(string table, string column, object? value, int k) =>
        table == "PushPack_Behaviour" && column == "Trigger" && value is string trigger ? ShiftedPair(trigger, k)
        : NameColumns.Contains(column) ? Renamed((string)value!, k)
        : value;

    private static string ShiftedPair(string trigger, int k)
    {
        var parts = trigger.Trim('(', ')').Split(',');
        return parts.Length < 2 || !int.TryParse(parts[1], out var v) ? trigger : $"({parts[0]},{v + k * 1_000_000})";
    }

    private static string Renamed(string path, int k)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.IndexOf('.', slash + 1);
        return dot < 0 ? $"{path}_{k}" : $"{path[..dot]}_{k}{path[dot..]}";
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Game.slnx) was not found");
    }
}
