/*
 * Pins down the binary table format and the loading done by DataTableDBModelBase. A file is a row
 * count, a column count and then the rows, each starting with its id. RowSchema derives the
 * columns from a row class and writes such files; LoadFromBytes reads them, fills the list and the
 * id index, runs OnLoadListComplete and raises Loaded. A load that fails must leave the table
 * empty and not loaded. ContentLog.ErrorSink is static, so a test that replaces it has to reset
 * it.
 */
using Main;
using R3;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.DataTable;

public sealed class SampleEntity : DataTableEntityBase
{
    /// <summary>
    /// The order of these fields is the order of the columns in the file, and the byte positions
    /// asserted below depend on it.
    /// </summary>
    [Column] public string Name = "";
    [Column] public int Count;
    [Column] public float Scale;
    [Column] public bool Enabled;
    [Column] public byte Group;
    /// <summary>
    /// Has no Column attribute, so the schema leaves it out and it takes no bytes in the file.
    /// </summary>
    public List<int> Derived = new();
}

public sealed class SampleDBModel : DataTableDBModelBase<SampleDBModel, SampleEntity>
{
    public Func<SampleDBModel, int>? PostLoad;
    /// <summary>
    /// Lets a test tell that a failed read never got as far as the post-load step.
    /// </summary>
    public int PostLoadRuns;
    public override string DataTableName => "Sample";
    public override void OnLoadListComplete()
    {
        // Counted before the hook is called, so a hook that throws still counts as a run.
        PostLoadRuns++;
        PostLoad?.Invoke(this);
    }
}

// Row classes need not be public: the emitted readers may use the internals of the row's assembly.
internal class InternalBaseEntity : DataTableEntityBase { [Column] public string Name = ""; }
internal sealed class InternalEntity : InternalBaseEntity { [Column] public int Count; [Column] public bool Enabled; }
internal sealed class InternalDBModel : DataTableDBModelBase<InternalDBModel, InternalEntity>
{
    public override string DataTableName => "Internal";
}

/// <summary>
/// Holds a column type the format has no place for; the next two classes break the rules against
/// readonly and private columns.
/// </summary>
public sealed class LongColumnEntity : DataTableEntityBase { [Column] public long Big; }
public sealed class ReadonlyColumnEntity : DataTableEntityBase { [Column] public readonly int Fixed; }
// The table reader sets the field by reflection.
#pragma warning disable CS0649
public sealed class PrivateColumnEntity : DataTableEntityBase { [Column] private int _hidden; public int Hidden => _hidden; }
#pragma warning restore CS0649

public class DataTableTests
{
    /// <summary>
    /// The default name "n" shows up in expected results, for example in the repeated id test.
    /// </summary>
    private static SampleEntity Row(int id, string name = "n", int count = 0, float scale = 0, bool enabled = false, byte group = 0) =>
        new() { Id = id, Name = name, Count = count, Scale = scale, Enabled = enabled, Group = group };

    private static byte[] File(params SampleEntity[] rows) => RowSchema.Of<SampleEntity>().WriteTable(rows);

    /// <summary>
    /// Collects errors as "category|message" by replacing the static sink. The caller must reset
    /// the sink in a finally block, or later tests would keep writing to this list.
    /// </summary>
    private static List<string> CaptureErrors()
    {
        var lines = new List<string>();
        ContentLog.ErrorSink = (category, message) => lines.Add($"{category}|{message}");
        return lines;
    }

    [Fact]
    public void The_schema_is_the_row_class_fields_marked_as_columns_in_declaration_order()
    {
        var schema = RowSchema.Of<SampleEntity>();
        Assert.Equal(new[] { "Name", "Count", "Scale", "Enabled", "Group" }, schema.Columns.Select(c => c.Name));
        Assert.Equal(new[] { ColumnType.String, ColumnType.Int, ColumnType.Float, ColumnType.Bool, ColumnType.Byte }, schema.Columns.Select(c => c.Type));
        // Five marked fields plus the id, which counts as a column in the file but is not listed
        // in Columns.
        Assert.Equal(6, schema.FileColumnCount);
    }

    [Theory]
    [InlineData(typeof(LongColumnEntity), "Big has type Int64")]
    [InlineData(typeof(ReadonlyColumnEntity), "must not be readonly")]
    [InlineData(typeof(PrivateColumnEntity), "must be a public field")]
    [InlineData(typeof(string), "is not a row class")]
    public void A_class_that_cannot_be_a_table_layout_is_refused_with_the_reason(Type rowType, string reason)
    {
        var e = Assert.Throws<DataTableException>(() => RowSchema.Of(rowType));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Writes_the_header_and_rows_in_the_file_layout()
    {
        // In order: 1 row, 6 columns, id 7, text length 2 as two bytes, "ab", then 1, 1.0f, true
        // and 200 (C8). Numbers are little-endian, so 1.0f (3F800000) appears as 0000803F.
        var bytes = File(Row(7, "ab", 1, 1f, true, 200));
        Assert.Equal(
            "01000000" + "06000000" + "07000000" + "02006162" + "01000000" + "0000803F" + "01" + "C8",
            Convert.ToHexString(bytes));
    }

    [Fact]
    public void A_written_table_reads_back_row_for_row_with_the_post_load_step_after()
    {
        var table = new SampleDBModel { PostLoad = t => t.Count };
        // The values sit at the edges: text outside ASCII, empty text, a negative and the largest
        // int, and both ends of the byte range.
        table.LoadFromBytes(File(Row(1, "字符", -5, 0.5f, true, 255), Row(2, "", int.MaxValue, -3.25f, false, 0)));

        Assert.True(table.IsLoaded);
        Assert.Equal(1, table.PostLoadRuns);
        var rows = table.GetList();
        Assert.Equal(2, table.Count);
        Assert.Equal(("字符", -5, 0.5f, true, (byte)255), (rows[0].Name, rows[0].Count, rows[0].Scale, rows[0].Enabled, rows[0].Group));
        Assert.Equal(("", int.MaxValue, -3.25f, false, (byte)0), (rows[1].Name, rows[1].Count, rows[1].Scale, rows[1].Enabled, rows[1].Group));
        // The index must hand out the object in the list, not a second copy of the row.
        Assert.Same(rows[1], table.Get(2));
        Assert.True(table.Contains(1));
    }

    // Small tables are read field by field, large ones by the emitted reader: both give the same rows and the same
    // error for a file cut inside its last row.
    [Theory]
    [InlineData(3)]
    [InlineData(RowReader<SampleEntity>.EmitFromRows + 1)]
    public void Small_and_large_tables_read_the_same_values_and_report_a_cut_row_alike(int rowCount)
    {
        // Multiples of 0.25 are exact in a float, so they can be compared for equality. The cast
        // to byte wraps above 255, the same way in the expected rows.
        var rows = Enumerable.Range(1, rowCount).Select(i => Row(i, "r" + i, -i, i * 0.25f, i % 2 == 0, (byte)i)).ToArray();
        var table = new SampleDBModel();
        table.LoadFromBytes(File(rows));

        Assert.Equal(rows.Select(r => (r.Id, r.Name, r.Count, r.Scale, r.Enabled, r.Group)),
            table.GetList().Select(r => (r.Id, r.Name, r.Count, r.Scale, r.Enabled, r.Group)));

        // Group is the last column and one byte long, so dropping one byte loses exactly that
        // value in the last row.
        var cut = File(rows)[..^1];
        var e = Assert.Throws<DataTableException>(() => new SampleDBModel().LoadFromBytes(cut));
        Assert.Contains($"row {rowCount} of {rowCount} (id {rowCount}), column Group", e.Message);
    }

    [Fact]
    public void An_internal_row_class_with_columns_in_its_base_reads_through_the_emitted_reader()
    {
        // One row past the threshold, so that the emitted reader is the one under test.
        var rows = Enumerable.Range(1, RowReader<InternalEntity>.EmitFromRows + 1)
            .Select(i => new InternalEntity { Id = i * 3, Name = "名" + i, Count = -i, Enabled = i % 3 == 0 }).ToArray();
        var bytes = RowSchema.Of<InternalEntity>().WriteTable(rows);
        var table = new InternalDBModel();
        table.LoadFromBytes(bytes);

        Assert.Equal(rows.Select(r => (r.Id, r.Name, r.Count, r.Enabled)), table.GetList().Select(r => (r.Id, r.Name, r.Count, r.Enabled)));
        Assert.Same(table.GetList()[^1], table.Get(rows[^1].Id));
        // The last two bytes are Enabled and the final byte of the int Count, so the read stops in
        // Count.
        var e = Assert.Throws<DataTableException>(() => new InternalDBModel().LoadFromBytes(bytes[..^2]));
        Assert.Contains($"row {rows.Length} of {rows.Length} (id {rows[^1].Id}), column Count", e.Message);
    }

    // The reader sizes its list from the header: a count far beyond what the bytes hold reserves nothing for it.
    [Fact]
    public void A_row_count_beyond_the_file_is_a_short_read_not_a_huge_reservation()
    {
        // The file is 25 bytes: an 8-byte header and one row of 17. After row 1 the reader stands
        // at byte 25 with nothing left, which is the position the message names.
        var bytes = File(Row(10, "a"));
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 0);
        var table = new SampleDBModel();
        var e = Assert.Throws<DataTableException>(() => table.LoadFromBytes(bytes));
        Assert.Contains($"row 2 of {int.MaxValue}, column Id at byte 25", e.Message);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void A_repeated_id_keeps_both_rows_in_the_list_and_the_later_one_in_the_index()
    {
        var table = new SampleDBModel();
        table.LoadFromBytes(File(Row(7, "first"), Row(8), Row(7, "second")));
        Assert.Equal(new[] { "first", "n", "second" }, table.GetList().Select(r => r.Name));
        Assert.Equal("second", table.Get(7)!.Name);
    }

    [Fact]
    public void A_table_with_no_rows_is_empty_and_loaded_but_still_needs_its_column_count()
    {
        var table = new SampleDBModel();
        // No rows and a column count of 9, which does not match the row class and is accepted all
        // the same.
        table.LoadFromBytes(new byte[] { 0, 0, 0, 0, 9, 0, 0, 0 });
        Assert.True(table.IsLoaded);
        Assert.Equal(0, table.Count);

        var e = Assert.Throws<DataTableException>(() => new SampleDBModel().LoadFromBytes(new byte[] { 0, 0, 0, 0 }));
        Assert.Contains("table Sample", e.Message);
    }

    [Fact]
    public void A_column_count_that_differs_from_the_row_class_is_not_used()
    {
        var bytes = File(Row(3, "x"));
        // Byte 4 is the low byte of the column count, so the file now claims 99 columns where 6
        // are written.
        bytes[4] = 99;
        var table = new SampleDBModel();
        table.LoadFromBytes(bytes);
        Assert.Equal("x", table.Get(3)!.Name);
    }

    [Fact]
    public void A_missing_id_is_logged_with_its_table_only_when_asked()
    {
        var errors = CaptureErrors();
        try
        {
            var table = new SampleDBModel();
            table.LoadFromBytes(File(Row(1)));
            Assert.Null(table.Get(42, log: false));
            Assert.Empty(errors);
            // Logging is the default; the message carries the id and the name of the table class.
            Assert.Null(table.Get(42));
            Assert.Equal("Item|该ID对应的数据实体不存在, ID >>42, SampleDBModel", Assert.Single(errors));
        }
        finally { ContentLog.ErrorSink = (_, _) => { }; }
    }

    // One row is 4 (id) + 2+1 (name "a") + 4 + 4 + 1 + 1 = 17 bytes after the 8-byte header.
    [Theory]
    [InlineData(8 + 17 + 2, "row 2 of 2, column Id at byte 25")]
    [InlineData(8 + 17 + 4, "row 2 of 2 (id 20), column Name (string) at byte 29")]
    [InlineData(8 + 17 + 6, "row 2 of 2 (id 20), column Name (string) at byte 29")]
    [InlineData(8 + 17 + 9, "row 2 of 2 (id 20), column Count (int) at byte 32")]
    [InlineData(8 + 17 + 16, "row 2 of 2 (id 20), column Group (byte) at byte 41")]
    [InlineData(8 + 3, "row 1 of 2")]
    public void A_truncated_file_names_the_table_row_and_column_and_leaves_the_table_empty(int keep, string where)
    {
        // Row 2 starts at byte 25, its name at 29 and its Count at 32. Keeping 29 or 31 bytes
        // loses the name's length or its letter, and both are reported at 29, where the column
        // starts. The id is named once its four bytes are there.
        var bytes = File(Row(10, "a"), Row(20, "a"))[..keep];
        var table = new SampleDBModel();
        var e = Assert.Throws<DataTableException>(() => table.LoadFromBytes(bytes));
        Assert.StartsWith("table Sample: ", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Equal(0, table.Count);
        // Row 1 was complete in most of these cases, yet it must not be left behind in the index.
        Assert.Null(table.Get(10, log: false));
        Assert.False(table.IsLoaded);
        Assert.Equal(0, table.PostLoadRuns);
    }

    [Fact]
    public void A_row_count_larger_than_the_file_fails_at_the_first_missing_row()
    {
        var bytes = File(Row(1, "a"));
        // FF FF FF 7F is int.MaxValue in little-endian order.
        bytes[0] = 0xFF; bytes[1] = 0xFF; bytes[2] = 0xFF; bytes[3] = 0x7F;
        var e = Assert.Throws<DataTableException>(() => new SampleDBModel().LoadFromBytes(bytes));
        Assert.Contains("row 2 of 2147483647", e.Message);
    }

    [Fact]
    public void A_failing_post_load_step_is_reported_with_the_table()
    {
        var table = new SampleDBModel { PostLoad = _ => throw new FormatException("bad pair text") };
        var e = Assert.Throws<DataTableException>(() => table.LoadFromBytes(File(Row(1))));
        // The wrapper names the table and keeps the type and message of the inner exception.
        Assert.Equal("table Sample: the post-load step failed: FormatException: bad pair text", e.Message);
        Assert.False(table.IsLoaded);
        // The row had been read before the hook threw, so it has to be cleared again.
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void The_loaded_flag_gives_its_value_at_once_and_then_each_change()
    {
        var table = new SampleDBModel();
        var seen = new List<bool>();
        using var sub = table.Loaded.Subscribe(seen.Add);
        table.LoadFromBytes(File(Row(1)));
        // The first value comes from subscribing, the second from the load. A first load must not
        // send another false in between.
        Assert.Equal(new[] { false, true }, seen);
    }
}
