using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Main;
using TamselFramework;

namespace Bench;

public sealed class BenchRowEntity : DataTableEntityBase
{
    [Column] public string Name = "";
    [Column] public int Level;
    [Column] public float Weight;
    [Column] public bool Enabled;
    [Column] public byte Group;
    [Column] public string Path = "";
    [Column] public int Cost;
}

public sealed class BenchTable : DataTableDBModelBase<BenchTable, BenchRowEntity>
{
    public override string DataTableName => "Bench";
}

/// <summary>
/// Loading tables through the row schema against hand-written loops over the same bytes into the same row objects:
/// a span loop with <see cref="BinaryPrimitives"/> (the fair baseline, what a person writes today) and the older
/// BinaryReader loop. The ratio of the times is the figure (aim: at least 0.95 of the span loop). Rows per second and
/// MB/s follow from the row count and file size printed in the setup.
/// </summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    [Params(20_000)]
    public int Rows;

    private byte[][] _files = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        // A content-like mix: many small tables and a few large ones.
        var sizes = new[] { Rows, Rows / 2, Rows / 4 }.Concat(Enumerable.Repeat(Rows / 100, 40)).ToArray();
        _files = sizes.Select(n => RowSchema.Of<BenchRowEntity>().WriteTable(Enumerable.Range(1, n).Select(i => (DataTableEntityBase)new BenchRowEntity
        {
            Id = i, Name = "Item_" + i, Level = rng.Next(100), Weight = (float)rng.NextDouble(), Enabled = i % 3 == 0,
            Group = (byte)(i % 7), Path = "Assets/Game/Download0/Items/Item_" + i + ".template", Cost = rng.Next(),
        }).ToList())).ToArray();
        // As the game's start-up does off the main thread: the row reader is made before the loads.
        RowReader<BenchRowEntity>.Prepare();
        Console.WriteLine($"// {sizes.Sum()} rows in {_files.Length} tables, {_files.Sum(f => f.Length) / 1e6:F2} MB");
    }

    [Benchmark]
    public int SchemaReader()
    {
        var n = 0;
        foreach (var f in _files)
        {
            var t = new BenchTable();
            t.LoadFromBytes(f);
            n += t.Count;
        }
        return n;
    }

    [Benchmark]
    public int PlainBinaryReader()
    {
        var n = 0;
        foreach (var f in _files)
        {
            var list = new List<BenchRowEntity>();
            var index = new Dictionary<int, BenchRowEntity>();
            using var r = new BinaryReader(new MemoryStream(f), Encoding.UTF8);
            var count = r.ReadInt32();
            r.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var row = new BenchRowEntity
                {
                    Id = r.ReadInt32(),
                    Name = ReadString(r),
                    Level = r.ReadInt32(),
                    Weight = r.ReadSingle(),
                    Enabled = r.ReadByte() == 1,
                    Group = r.ReadByte(),
                    Path = ReadString(r),
                    Cost = r.ReadInt32(),
                };
                list.Add(row);
                index[row.Id] = row;
            }
            n += list.Count;
        }
        return n;
    }

    /// <summary>
    /// What a person writes today for this layout: one span over the file, <see cref="BinaryPrimitives"/> for the
    /// numbers, strings decoded straight from the span, the list and index sized once, the same row objects.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SpanLoop()
    {
        var n = 0;
        foreach (var f in _files) n += SpanRead(f).Count;
        return n;
    }

    public static List<BenchRowEntity> SpanRead(ReadOnlySpan<byte> s)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(s);
        var p = 8;
        var list = new List<BenchRowEntity>(count);
        var index = new Dictionary<int, BenchRowEntity>(count);
        for (var i = 0; i < count; i++)
        {
            var row = new BenchRowEntity();
            row.Id = BinaryPrimitives.ReadInt32LittleEndian(s[p..]); p += 4;
            row.Name = SpanString(s, ref p);
            row.Level = BinaryPrimitives.ReadInt32LittleEndian(s[p..]); p += 4;
            row.Weight = BinaryPrimitives.ReadSingleLittleEndian(s[p..]); p += 4;
            row.Enabled = s[p++] == 1;
            row.Group = s[p++];
            row.Path = SpanString(s, ref p);
            row.Cost = BinaryPrimitives.ReadInt32LittleEndian(s[p..]); p += 4;
            list.Add(row);
            index[row.Id] = row;
        }
        return list;
    }

    public static string SpanString(ReadOnlySpan<byte> s, ref int p)
    {
        var len = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]);
        p += 2;
        if (len == 0) return "";
        var text = Encoding.UTF8.GetString(s.Slice(p, len));
        p += len;
        return text;
    }

    private static string ReadString(BinaryReader r)
    {
        var len = r.ReadUInt16();
        return len == 0 ? "" : Encoding.UTF8.GetString(r.ReadBytes(len));
    }
}

/// <summary>Number reads of the typed stream: they should allocate nothing.</summary>
[MemoryDiagnoser]
public class TypedStreamReadBenchmarks
{
    private MMO_MemoryStream _stream = null!;
    private const int Values = 10_000;

    [GlobalSetup]
    public void Setup()
    {
        var w = new MMO_MemoryStream();
        for (var i = 0; i < Values; i++) { w.WriteInt(i); w.WriteFloat(i * 0.5f); w.WriteBool(i % 2 == 0); w.WriteUShort((ushort)i); }
        _stream = new MMO_MemoryStream(w.ToArray());
    }

    [Benchmark]
    public float ReadNumbers()
    {
        _stream.Position = 0;
        float sum = 0;
        for (var i = 0; i < Values; i++)
        {
            sum += _stream.ReadInt();
            sum += _stream.ReadFloat();
            if (_stream.ReadBool()) sum += 1;
            sum += _stream.ReadUShort();
        }
        return sum;
    }
}
