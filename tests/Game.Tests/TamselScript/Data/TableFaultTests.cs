/*
 * Writes rows with RowSchema, reads them back through the tables or the TSV source, and compares
 * the results. The fault tests spoil good bytes or a single cell and expect an exception that says
 * where the fault lies; the reload tests also look at the table afterwards, which must still hold
 * its former rows and indexes. The round trip sends one row down both paths, binary and TSV, and
 * compares it column by column. The catalogue tests pin counts, order and names, so a table added
 * to the catalogue means raising the numbers there.
 */
using TamselFramework;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

// Reading faults and the sound behaviour of every table: a clear error, or a clean reload, never half-built data.
public class TableFaultTests
{
    /// <summary>
    /// The name index takes its key from AssetPath: "UI/FormA.ui" is found under "FormA".
    /// </summary>
    private static Sys_UIFormEntity Form(int id, string path) => new() { Id = id, AssetPath = path, UIGroupId = 3, HideForms = "FormA,FormB" };

    [Fact]
    public void A_second_load_replaces_the_rows_and_rebuilds_the_indexes()
    {
        var t = Load<Sys_UIFormDBModel>(Form(1, "UI/FormA.ui"), Form(2, "UI/FormB.ui"));
        // The second load goes into the same table object. Its one row shares no id or name with
        // the first two, so any leftover from the first load would show in the checks below.
        t.LoadFromBytes(Bytes(typeof(Sys_UIFormEntity), Form(3, "UI/FormC.ui")));
        Assert.Equal(new[] { 3 }, t.GetList().Select(r => r.Id));
        Assert.Null(t.Get(1, log: false));
        Assert.Equal(new[] { "FormC" }, t.NameIndex.Keys);
    }

    [Fact]
    public void A_reload_that_fails_keeps_the_old_rows_and_their_indexes()
    {
        var t = Load<Sys_UIFormDBModel>(Form(1, "UI/FormA.ui"));
        var bytes = Bytes(typeof(Sys_UIFormEntity), Form(2, "UI/FormB.ui"), Form(3, "UI/FormC.ui"));
        // Losing three bytes at the end damages the last row, id 3, while row 2 before it is still
        // whole. The old rows can survive this only if the new ones do not take their place until
        // the reading has succeeded.
        Assert.Throws<DataTableException>(() => t.LoadFromBytes(bytes[..^3]));
        Assert.Equal(new[] { 1 }, t.GetList().Select(r => r.Id));
        // Both lookups must give the same object, so the name index still points at the kept row
        // itself.
        Assert.Same(t.Get(1), t.GetByName("FormA"));
        Assert.True(t.IsLoaded);
    }

    [Fact]
    public void A_data_error_on_reload_keeps_the_old_table_whole()
    {
        var t = Load<Rent_ConfigDBModel>(new Rent_ConfigEntity { Id = 1, PriceText = "(2,3,0)" });
        // These bytes are complete and row 2 is good; the fault is the text "(1)" in row 3, one
        // part where a price has three. Assert.Throws wants the exact type, so a
        // DataTableException would not pass here.
        Assert.Throws<DataTableFormatException>(() => t.LoadFromBytes(Bytes(typeof(Rent_ConfigEntity),
            new Rent_ConfigEntity { Id = 2, PriceText = "(2,3,0)" }, new Rent_ConfigEntity { Id = 3, PriceText = "(1)" })));
        Assert.Equal((2, 3, 0), Assert.Single(t.GetList()).Price);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(13)]
    public void A_truncated_table_is_an_error_naming_table_row_and_column(int cut)
    {
        var bytes = Bytes(typeof(Sys_UIFormEntity), Form(1, "UI/FormA.ui"));
        var e = Assert.Throws<DataTableException>(() => new Sys_UIFormDBModel().LoadFromBytes(bytes[..^cut]));
        // The compared text stops at "column " because the cuts may end in different columns,
        // while table, row number and id stay the same for all three.
        Assert.StartsWith("table Sys_UIForm: row 1 of 1 (id 1), column ", e.Message);
    }

    [Fact]
    public void A_string_count_past_the_end_of_the_file_is_an_error()
    {
        var bytes = Bytes(typeof(Sys_ResEntity), new Sys_ResEntity { Id = 5, Path = "abc" });
        // Offset 12 must fall inside the cell of Path, the column named in the expected error. A
        // change to the binary layout moves that cell, and this number has to move with it.
        bytes[12] = 0xFF;
        var e = Assert.Throws<DataTableException>(() => new Sys_ResDBModel().LoadFromBytes(bytes));
        Assert.Contains("column Path (string)", e.Message);
    }

    [Fact]
    public void A_format_error_names_the_table_row_column_and_text()
    {
        var e = Assert.Throws<DataTableFormatException>(() => Load<Sys_TrainingCampDBModel>(new Sys_TrainingCampEntity { Id = 1002, Cost = "3,x" }));
        // The message quotes both the bad part, "x", and the whole cell, "3,x"; the 3 before it is
        // read without complaint.
        Assert.Equal("table Sys_TrainingCamp, row 1002, column Cost: \"x\" is not an integer in \"3,x\"", e.Message);
    }

    [Theory]
    [InlineData("Sys_SkillPassive")]
    [InlineData("Sys_SkillParams")]
    public void A_level_count_that_would_size_huge_arrays_is_refused_naming_the_cell(string table)
    {
        // Each load is wrapped in a delegate so that it runs inside Assert.Throws and not while
        // the case is being chosen.
        Action load = table == "Sys_SkillPassive"
            ? () => Load<Sys_SkillPassiveDBModel>(new Sys_SkillPassiveEntity { Id = 7, MaxLevel = int.MaxValue, BuffText = "1" })
            : () => Load<Sys_SkillParamsDBModel>(new Sys_SkillParamsEntity { Id = 7, MaxLevel = int.MaxValue, BuffText = "1", DamageRateText = "1" });
        var e = Assert.Throws<DataTableFormatException>(load);
        Assert.Equal((table, 7, "MaxLevel"), (e.Table, e.RowId, e.Column));
        // The limit is inclusive: a row with exactly MaxLevels still loads.
        Load<Sys_SkillPassiveDBModel>(new Sys_SkillPassiveEntity { Id = 8, MaxLevel = TableCell.MaxLevels, BuffText = "1" });
    }
}

public class TableRoundTripTests
{
    /// <summary>
    /// The values sit where a writer or reader is likely to slip: negatives, int.MinValue,
    /// fractions, text outside ASCII, and a tab inside Deutsch, which the TSV must escape because
    /// tabs separate its cells. Columns left unset are compared as well.
    /// </summary>
    public static TheoryData<DataTableEntityBase> Rows => new()
    {
        new Sys_UIFormEntity { Id = 10, UIGroupId = 200, AssetPath = "UI/Forms/FormMain.ui", SkipLayerOrder = 1, UseBackStack = 1, BgmId = -3, HideForms = "A,B", TopStateItems = "1,2,18", CloseOnTeleport = true },
        new Sys_BulletEntity { Id = 7, BulletType = 2, DamageRate = 1.25f, StartAtPoint = true, FinishOnEnd = true, Velocity = -0.5f, LiveDuration = 1200, CountHits = true, NextBulletId = 8 },
        new Sys_StringIdEntity { Id = 1, Chinese = "开始", English = "Start", Korean = "시작", Japanese = "スタート", Thai = "เริ่ม", Deutsch = "Ä\tÖ" },
        new Sys_EffectIdEntity { Id = 3, Path = "Effects/Hit.tpl", Duration = 0.75f, PoolId = 255, CullDespawned = 1, CullAbove = int.MinValue },
        new Map_WorldBasicEntity { Id = 101, SceneKind = 2, Origin = "(0,0)", MapScale = 0.1f, LandInScene = true, Param23 = 23, MapDragBounds = "(-1,-1,1,1)" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_written_by_the_schema_reads_back_the_same_through_its_table_and_through_its_source(DataTableEntityBase row)
    {
        // Single also demands that exactly one catalogue slot has this row type; none or two would
        // throw.
        var slot = DataTableManager.Catalogue.Single(s => s.RowType == row.GetType());
        var table = slot.Create();
        table.LoadFromBytes(RowSchema.Of(slot.RowType).WriteTable(new[] { row }));
        // The row type is known only at run time, so GetList is called by reflection and its rows
        // are cast to the base class.
        var back = ((System.Collections.IEnumerable)table.GetType().GetMethod("GetList")!.Invoke(table, null)!).Cast<DataTableEntityBase>().Single();
        var source = TableSource.Read(TableSource.Write(slot.RowType, new[] { row }), slot.RowType, "test.tsv").Single();
        // Columns leaves out Id, which is why the id gets its own check after the loop.
        foreach (var c in RowSchema.Of(slot.RowType).Columns)
        {
            Assert.Equal(c.GetValue(row), c.GetValue(back));
            Assert.Equal(c.GetValue(row), c.GetValue(source));
        }
        Assert.Equal(row.Id, back.Id);
    }
}

public class TableSourceTests
{
    [Theory]
    [InlineData("Id\tPath\n1\ta\n1\tb\n", "the id 1 is used twice")]
    [InlineData("Id\tName\n1\ta\n", "the columns must be")]
    [InlineData("Id\tPath\n1\n", "1 cells, the table has 2 columns")]
    [InlineData("Id\tPath\nx\ta\n", "column Id (int) cannot hold \"x\"")]
    [InlineData("", "no header")]
    public void A_source_that_does_not_fit_its_row_class_names_file_line_and_column(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<TableSourceException>(() => TableSource.Read(text, typeof(Sys_ResEntity), "Sys_Res.tsv")).Message);

    [Fact]
    public void Sources_skip_blank_lines_and_unescape_text()
    {
        // The text starts with a byte order mark, has an empty second line and ends in CRLF, none
        // of which may reach the data. In the cell, \t becomes a tab, \\ one backslash and \n a
        // line break.
        var rows = TableSource.Read("\uFEFFId\tPath\n\n5\ta\\tb\\\\c\\nd\r\n", typeof(Sys_ResEntity), "Sys_Res.tsv");
        Assert.Equal("a\tb\\c\nd", ((Sys_ResEntity)rows.Single()).Path);
    }

    [Theory]
    [InlineData("UIGroupId", "256")]
    [InlineData("CloseOnTeleport", "yes")]
    public void Byte_and_bool_cells_hold_only_their_values(string column, string value)
    {
        var header = TableSource.Header(typeof(Sys_UIFormEntity));
        var names = header.Split('\t');
        // Every other cell gets a value its column accepts, so the failure comes from the cell
        // under test. The chosen column is matched first, or CloseOnTeleport would get "false" and
        // not "yes".
        var cells = names.Select(n => n == column ? value : n is "AssetPath" or "Param3" or "HideForms" or "TopStateItems" ? "" : n == "CloseOnTeleport" ? "false" : "1");
        Assert.Throws<TableSourceException>(() => TableSource.Read(header + "\n" + string.Join('\t', cells), typeof(Sys_UIFormEntity), "Sys_UIForm.tsv"));
    }
}

public class DataTableCatalogueTests
{
    [Fact]
    public void The_manager_loads_111_tables_of_which_28_exist_from_the_start_and_only_the_store_prefers_an_override()
    {
        var slots = DataTableManager.Catalogue;
        Assert.Equal(111, slots.Count);
        Assert.Equal(28, slots.Count(s => s.CreatedWithManager));
        Assert.Equal("Mall_ShopResources", slots.Single(s => s.DynamicFirst).DataTableName);
        Assert.Equal(("Rent_Config", "Dungeon_Type5_MonsterRoomInfo"), (slots[0].DataTableName, slots[^1].DataTableName));
        Assert.DoesNotContain(slots, s => s.DataTableName is "Sys_Code" or "Sys_TCPlayerBuilding" or "mail_stringids");
        // Position matters because the fixture's AddTo creates and loads tables in catalogue
        // order, so a table that stands earlier is loaded earlier.
        Assert.True(slots.ToList().FindIndex(s => s.DataTableName == "Sys_Building") < slots.ToList().FindIndex(s => s.DataTableName == "Building_Teleport"));
    }

    [Fact]
    public void Every_table_class_is_named_after_its_file_and_its_row_class()
    {
        var tables = typeof(Sys_ResDBModel).Assembly.GetTypes().Where(t => t.Namespace == "TamselScript.Data" && t.Name.EndsWith("DBModel")).ToList();
        // Three more than the 111 catalogue slots: a table class may exist without being in the
        // catalogue.
        Assert.Equal(114, tables.Count);
        foreach (var t in tables)
        {
            // Activator needs a public constructor without parameters on each table class.
            var table = (IDataTable)Activator.CreateInstance(t)!;
            Assert.Equal(table.DataTableName + "Entity", table.RowType.Name);
            Assert.Equal(table.DataTableName + "DBModel", t.Name);
        }
    }
}
