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
    [Params(1, 100)]
    public int Scale;

    private Dictionary<string, byte[]> _files = null!;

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
                    foreach (var c in schema.Columns) c.SetValue(copy, k > 0 && NameColumns.Contains(c.Name) ? Renamed((string)c.GetValue(row)!, k) : c.GetValue(row));
                    copies.Add(copy);
                }
            scaled[slot.DataTableName] = copies;
        }
        _files = TableContent.WriteFiles(scaled);

        var before = GC.GetTotalMemory(forceFullCollection: true);
        var tables = TableContent.Load(_files, contentCheck: false);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// {tables.Tables.Sum(t => t.Count)} rows in {_files.Count} tables, {_files.Values.Sum(f => f.Length) / 1e6:F2} MB of files; " +
                          $"the loaded tables hold {(after - before) / 1e6:F2} MB");
        GC.KeepAlive(tables);
    }

    [Benchmark]
    public int LoadAllTables() => TableContent.Load(_files, contentCheck: false).Tables.Sum(t => t.Count);

    [Benchmark(Baseline = true)]
    public int ReadEveryValue()
    {
        var n = 0;
        foreach (var slot in DataTableManager.Catalogue)
        {
            var columns = RowSchema.Of(slot.RowType).Columns;
            using var r = new BinaryReader(new MemoryStream(_files[slot.DataTableName]), Encoding.UTF8);
            var count = r.ReadInt32();
            r.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                n += r.ReadInt32() & 1;
                foreach (var c in columns)
                    switch (c.Type)
                    {
                        case ColumnType.Int: n += r.ReadInt32() & 1; break;
                        case ColumnType.Float: n += r.ReadSingle() > 0 ? 1 : 0; break;
                        case ColumnType.Bool:
                        case ColumnType.Byte: n += r.ReadByte() & 1; break;
                        default:
                            var len = r.ReadUInt16();
                            n += len == 0 ? 0 : Encoding.UTF8.GetString(r.ReadBytes(len)).Length & 1;
                            break;
                    }
            }
        }
        return n;
    }

    // Columns whose values name a row (forms, clips, templates, scenes, atlases): copies get names of their own, as
    // a larger content set would, rather than a hundred repeats that the tables report as duplicates.
    private static readonly HashSet<string> NameColumns = new() { "AssetPath", "Path", "ScenePath", "AtlasName" };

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
