/*
 * Takes DataTableManager through whole loads, from an asset bundle of table files to filled
 * tables. A test ships files through ContentFixture (ShipFiles for a given set, ShipTables for a
 * few chosen ones with the rest empty), makes a manager on the fixture's loader and lets _c.Run
 * carry the LoadOperation through its frames. Shipping comes before the load, because the ship
 * helpers also start the fixture. Results are read from the tables, the operation's error and the
 * fixture's logged errors; further tests cover the warm-up, the bundle prefetch and override
 * files.
 */
using Engine.Assets.Bundles;
using Engine.Storage;
using Game.Tests.TamselFramework.Managers.Resource;
using Main;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.DataTable;

public sealed class DataTableManagerLoadTests : IDisposable
{
    private readonly ContentFixture _c = new();
    public void Dispose() => _c.Dispose();

    private void ShipFiles(IReadOnlyDictionary<string, byte[]> files)
    {
        // The bundle holds one text asset per table, under the fixed DataTable path that
        // ShipTables uses too, and is shipped before the fixture starts.
        var w = new AssetBundleWriter(ConstDefine.DataTableBundle);
        foreach (var (name, bytes) in files) w.Add(new BundleAssetEntry { Path = $"Assets/Game/Download0/DataTable/{name}.bytes", Kind = AssetKind.Text }, bytes);
        _c.Ship(ConstDefine.DataTableBundle, w.ToBytes(), encrypt: true);
        _c.Start();
    }

    // A table's rows as the file they would be written to, so two loads compare row for row and column for column.
    private static byte[] Written(IDataTable table) =>
        RowSchema.Of(table.RowType).WriteTable(((System.Collections.IEnumerable)table.GetType().GetMethod("GetList")!.Invoke(table, null)!).Cast<DataTableEntityBase>().ToList());

    /// <summary>
    /// Built once from the table sources in the content folder and shared by the tests that need
    /// real data, so treat it as read-only.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_shipped =
        TableContent.WriteFiles(TableContent.ReadSources(Path.Combine(Game.Tests.TamselScript.Data.ContentSetTests.ContentDir(), "tables")));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shipped_table_read_on_pool_threads_loads_as_its_file_read_on_the_main_thread(bool warmedFirst)
    {
        // The reference: the same bytes loaded directly on this thread, without the bundle or the
        // frames.
        var expected = TableContent.Load(s_shipped, contentCheck: false);
        // The start-up's warm-up reads the same files first; the load takes its rows or reads them again, alike.
        if (warmedFirst) DataTableManager.WarmRowReaders(name => s_shipped.GetValueOrDefault(name));
        ShipFiles(s_shipped);
        var (m, op) = Load();
        Assert.True(op.Succeeded, op.Error);
        foreach (var slot in DataTableManager.Catalogue)
        {
            var table = m.GetOrCreate(slot);
            Assert.True(table.IsLoaded, $"{slot.DataTableName} was not loaded");
            // Written covers the columns alone, since it writes the rows back to a file; what a
            // post-load step derives is compared through TableState below.
            Assert.True(Written(expected.GetOrCreate(slot)).AsSpan().SequenceEqual(Written(table)), $"{slot.DataTableName}: the rows differ from a load on the main thread");
            // What the post-load step built, whichever thread ran it: every field of the table and of its rows.
            var want = TableState.Of(expected.GetOrCreate(slot));
            var got = TableState.Of(table);
            Assert.True(want == got, $"{slot.DataTableName}: the table differs from a load on the main thread at {TableState.FirstDifference(want, got)}");
        }
        Assert.Equal(expected.Sys_UIForm!.GetByName("FormTips")?.AssetPath, m.Sys_UIForm!.GetByName("FormTips")?.AssetPath);
        // The teleports' index waits for the building table the manager holds, as it does on the main thread.
        Assert.NotEmpty(m.Building_Teleport!.TeleportsByMap);
        Assert.Empty(_c.Errors);
    }

    [Fact]
    public void A_table_made_with_the_manager_stays_the_one_its_holders_have_and_its_flag_rises_on_the_loading_thread_with_its_indexes_in()
    {
        ShipFiles(s_shipped);
        var m = new DataTableManager(_c.Loader);
        // Held before the load: the table, an index of it, and its loaded flag.
        var held = m.PushPack!;
        // Kept as a reference so that Assert.Same can show the load fills this very index; a
        // replacement would leave earlier holders with an empty one.
        var index = held.PacksByBehaviour;
        var loading = Environment.CurrentManagedThreadId;
        // Null, like the -1 below, means that the flag never rose.
        int? raisedOn = null;
        var indexAtFlag = -1;
        // Subscribing delivers the current value at once, here false, which the handler skips;
        // what it records is therefore the rise to true.
        using var follow = R3.ObservableSubscribeExtensions.Subscribe(held.Loaded, loaded =>
        {
            if (!loaded) return;
            raisedOn = Environment.CurrentManagedThreadId;
            // Counted inside the handler, because a count taken after the load could not tell
            // whether the index was filled before or after the flag rose.
            indexAtFlag = index.Count;
        });
        var op = m.LoadDataTable();
        _c.Run(op);
        Assert.True(op.Succeeded, op.Error);
        Assert.Same(held, m.PushPack);
        Assert.Same(index, m.PushPack!.PacksByBehaviour);
        Assert.Equal(loading, raisedOn);
        Assert.True(indexAtFlag > 0, "the index was empty when the loaded flag rose");
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "table Sys_Func, row 7, column Action: not an action name in \"Bogus\"")]
    public void A_post_load_step_off_the_main_thread_keeps_the_content_builds_stricter_checks(bool contentCheck, string? error)
    {
        // The null leaves Sys_Res out of the bundle, which by itself fails the operation. That is
        // why the asserts look at Sys_Func and not at op.Succeeded.
        ShipTablesWith(null, ("Sys_Func", Rows(new Sys_FuncEntity { Id = 7, Action = "Bogus" })));
        var m = new DataTableManager(_c.Loader);
        // The operation is created before the check is entered; the check spans just the frames
        // that _c.Run drives.
        var op = m.LoadDataTable();
        // The frames run on this thread under the check, as a checking tool would run them.
        using (contentCheck ? TableText.BeginContentCheck() : default) _c.Run(op);
        // The same unknown action name is let through in a plain load and refused under the
        // content check.
        Assert.Equal(error is null, m.Sys_Func!.IsLoaded);
        if (error is null) Assert.Equal(1, m.Sys_Func.Count);
        else
        {
            Assert.Contains(error, op.Error);
            Assert.Equal(0, m.Sys_Func.Count);
        }
    }

    [Fact]
    public void A_post_load_step_that_fails_off_the_main_thread_is_reported_by_name_and_leaves_its_table_empty()
    {
        // MaxLevel is one above the limit, 1001 against 1000. The single Sys_Res row is there to
        // show that another table still loads.
        ShipTablesWith(ContentFixture.TableFile((11, "Assets/x.bytes")), ("Sys_SkillParams", Rows(new Sys_SkillParamsEntity { Id = 3, MaxLevel = TableCell.MaxLevels + 1 })));
        var (m, op) = Load();
        Assert.False(op.Succeeded);
        const string message = "table Sys_SkillParams, row 3, column MaxLevel: a count above 1000 in \"1001\"";
        // The failure has to reach both the operation's error and the log.
        Assert.Contains(message, op.Error);
        Assert.Contains(_c.Errors, e => e.Contains(message));
        // The row itself was readable; it must not stay in a table whose post-load step failed.
        Assert.False(m.Sys_SkillParams!.IsLoaded);
        Assert.Equal(0, m.Sys_SkillParams.Count);
        // The tables after it load as ever.
        Assert.True(m.Sys_Res!.IsLoaded);
        Assert.Equal(1, m.Sys_Res.Count);
    }

    private static byte[] Rows<TRow>(params TRow[] rows) where TRow : DataTableEntityBase =>
        RowSchema.Of(typeof(TRow)).WriteTable(rows);

    [Fact]
    public void Rows_warmed_from_other_bytes_are_not_taken()
    {
        // Warms Sys_Res from one row with an old path for id 11, while the bundle shipped next has
        // two rows. A count of 2 and the new path show that the load compared the bytes before
        // taking warmed rows.
        DataTableManager.WarmRowReaders(name => name == "Sys_Res" ? ContentFixture.TableFile((11, "Assets/old.bytes")) : null);
        ShipTables(ContentFixture.TableFile((11, "Assets/x.bytes"), (14, "Assets/y.asset")));
        var (m, op) = Load();
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(2, m.Sys_Res!.Count);
        Assert.Equal("Assets/x.bytes", m.Sys_Res.Get(11)!.Path);
    }

    private void ShipTables(byte[]? sysRes, bool encrypt = true) => ShipTables(sysRes, encrypt, []);

    private void ShipTablesWith(byte[]? sysRes, params (string Name, byte[] File)[] others) => ShipTables(sysRes, true, others);

    /// <summary>
    /// The overload the two above lead to. A null sysRes leaves that file out of the bundle
    /// altogether, which is how a missing table is made; a table not named in others gets an empty
    /// file instead.
    /// </summary>
    private void ShipTables(byte[]? sysRes, bool encrypt, (string Name, byte[] File)[] others)
    {
        var w = new AssetBundleWriter(ConstDefine.DataTableBundle);
        if (sysRes is not null) w.Add(new BundleAssetEntry { Path = "Assets/Game/Download0/DataTable/Sys_Res.bytes", Kind = AssetKind.Text }, sysRes);
        // Every other table ships empty (no rows) unless given, so only those decide how the load goes.
        foreach (var slot in DataTableManager.Catalogue.Where(s => s.DataTableName != "Sys_Res"))
        {
            // Array.Find gives a default tuple with a null File when no name matches. The eight
            // zero bytes are then a bare header: no rows, and a column count that the reader does
            // not use.
            var file = Array.Find(others, o => o.Name == slot.DataTableName).File ?? new byte[8];
            w.Add(new BundleAssetEntry { Path = $"Assets/Game/Download0/DataTable/{slot.DataTableName}.bytes", Kind = AssetKind.Text }, file);
        }
        _c.Ship(ConstDefine.DataTableBundle, w.ToBytes(), encrypt);
        _c.Start();
    }

    /// <summary>
    /// Runs one load on a new manager and returns both even if the load failed. Tests that need the
    /// manager beforehand, or their own frame limit, do these steps themselves.
    /// </summary>
    private (DataTableManager, LoadOperation) Load()
    {
        var m = new DataTableManager(_c.Loader);
        var op = m.LoadDataTable();
        _c.Run(op);
        return (m, op);
    }

    [Fact]
    public void Every_table_loads_from_the_scrambled_table_bundle()
    {
        ShipTables(ContentFixture.TableFile((11, "Assets/x.bytes"), (14, "Assets/y.asset")));
        var (m, op) = Load();
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(2, m.Sys_Res!.Count);
        Assert.Equal("Assets/y.asset", m.Sys_Res.Get(14)!.Path);
        Assert.NotNull(m.DataTableBundle);
    }

    [Fact]
    public void The_tables_are_read_several_a_frame_not_one_a_frame()
    {
        ShipTables(ContentFixture.TableFile((11, "Assets/x.bytes")));
        var m = new DataTableManager(_c.Loader);
        var op = m.LoadDataTable();
        // The catalogue holds far more tables than these frames; small tables fit many into one frame's budget.
        _c.Run(op, maxFrames: DataTableManager.Catalogue.Count / 2);
        // At one table a frame, half the catalogue would still be waiting when the frames ran out.
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(1, m.Sys_Res!.Count);
    }

    [Theory]
    [InlineData("missing", "table Sys_Res: its file is not in the table bundle")]
    [InlineData("truncated", "table Sys_Res: row 2 of 2 (id 14), column Path (string)")]
    public void A_table_that_cannot_be_read_is_reported_by_name_and_the_load_still_completes(string what, string message)
    {
        // Dropping the last two bytes cuts into the text of row 2, so its id 14 can still be read
        // and named in the message.
        ShipTables(what == "missing" ? null : ContentFixture.TableFile((11, "a"), (14, "bcd"))[..^2]);
        var (m, op) = Load();
        Assert.False(op.Succeeded);
        Assert.Contains(message, op.Error);
        // The table object exists even though its file could not be read; it just has no rows.
        Assert.Equal(0, m.Sys_Res!.Count);
        Assert.Contains(_c.Errors, e => e.Contains(message));
    }

    [Fact]
    public void Warming_the_row_readers_runs_no_post_load_step_and_is_silent_on_bad_files()
    {
        // Noted so that the end of the test can show the warm-up did not put another manager in
        // its place.
        var before = DataTableManager.Instance;
        var asked = new List<string>();
        DataTableManager.WarmRowReaders(name =>
        {
            // Recording the names shows that the warm-up goes on through the whole catalogue after
            // a cut or missing file.
            asked.Add(name);
            return name switch
            {
                // Cut short: the real load reports it; the warm-up says nothing.
                "Sys_Res" => ContentFixture.TableFile((11, "a"), (14, "bcd"))[..^2],
                // Its post-load step complains when there is no building table to index by.
                "Building_Teleport" => new byte[8],
                "Sys_UIForm" => [1, 2],
                _ => null,
            };
        });
        Assert.Equal(DataTableManager.Catalogue.Count, asked.Count);
        Assert.Contains("Building_Teleport", asked);
        Assert.Empty(_c.Errors);
        Assert.Same(before, DataTableManager.Instance);
    }

    [Fact]
    public void A_table_bundle_brought_in_ahead_is_the_one_the_load_takes_at_once()
    {
        ShipTables(ContentFixture.TableFile((11, "Assets/x.bytes")));
        var m = new DataTableManager(_c.Loader);
        m.PrefetchBundle();
        // Waits until the bundle is in the list of loaded ones; otherwise the load below might
        // have to fetch it and the check right after it would prove nothing.
        Assert.True(_c.Until(() => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.Name == ConstDefine.DataTableBundle)));
        var op = m.LoadDataTable();
        Assert.NotNull(m.DataTableBundle); // no frame waited for it
        _c.Run(op);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(1, m.Sys_Res!.Count);
        // Two entries here would mean that the load had opened the bundle a second time.
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == ConstDefine.DataTableBundle);
    }

    [Fact]
    public void A_missing_table_bundle_is_not_brought_in_ahead_and_the_load_reports_it_once()
    {
        _c.Start();
        var m = new DataTableManager(_c.Loader);
        m.PrefetchBundle();
        // Gives the prefetch a few frames in which a late error would show.
        _c.Host.Step(5);
        Assert.Empty(_c.Errors);
        _c.Run(m.LoadDataTable());
        // Single covers both halves: the prefetch stayed silent and the load spoke once.
        Assert.Single(_c.Errors, e => e.Contains("cannot be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void No_table_bundle_fails_the_load()
    {
        _c.Start();
        var (_, op) = Load();
        Assert.Contains("the table bundle game/download0/datatable.assetbundle cannot be loaded", op.Error);
    }

    /// <summary>
    /// The values are the app's version code, the stored code, whether the override wins, and
    /// whether the app's code gets stored. With 6 against 0 the app is newer, so the bundle copy is
    /// read and 6 is stored; 5 against 5 is not newer.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true, false)]   // unreadable app version: never newer, overrides always used
    [InlineData(5, 5, true, false)]
    [InlineData(6, 0, false, true)]    // app updated since: the override is deleted and the bundle copy read
    public void An_override_file_is_used_only_while_the_app_is_not_newer(int appCode, int stored, bool overrideUsed, bool codeStored)
    {
        ShipTables(ContentFixture.TableFile((1, "bundle")));
        Prefs.SetInt(DataTableManager.SaveVersionCodeKey, stored);
        var m = new DataTableManager(_c.Loader) { AppVersionCode = () => appCode };
        // The load runs before the override is written, so that file plays its part in the
        // GetDataTableBuffer call below.
        _c.Run(m.LoadDataTable());
        var file = string.Format(DataTableManager.OverridePathFormat, _c.Local, "Sys_Res");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ContentFixture.TableFile((1, "override")));

        byte[]? got = null;
        // The buffer comes through a callback, possibly some frames later, which is why the next
        // line steps until got is set.
        m.GetDataTableBuffer("Sys_Res", b => got = b, dynamicFirst: true);
        Assert.True(_c.Until(() => got is not null));
        // The global prefix is needed because the tests have a Game.Tests.TamselScript namespace,
        // which the compiler would find first from here.
        var table = new global::TamselScript.Data.Sys_ResDBModel();
        table.LoadFromBytes(got!);
        Assert.Equal(overrideUsed ? "override" : "bundle", table.Get(1)!.Path);
        // An override that loses must also be deleted, not just passed over.
        Assert.Equal(overrideUsed, File.Exists(file));
        // Leaves two frames for the version code to be stored before it is read back.
        _c.Host.Step(2);
        Assert.Equal(codeStored ? appCode : stored, Prefs.GetInt(DataTableManager.SaveVersionCodeKey));
    }
}
