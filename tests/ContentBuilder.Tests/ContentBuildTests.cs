/*
 * Runs the content build end to end on the repository's real content or on an edited copy of it,
 * and checks both its output and its refusals. The passing tests build into a temporary folder and
 * then read the result back through the engine's own loaders, or compare output bytes, stamps and
 * write times. The refusing tests share one pattern: copy the content, spoil one place, build, and
 * look for the exact message or the start of it in the result's errors. The expected messages
 * quote ids, indexes and coordinates of the shipped maps and tables, so an edit of that content
 * can require an edit here.
 */
using ContentBuilder;
using Engine.Assets.Bundles;
using Engine.Hosting;
using Engine.Serialization;
using Main;
using TamselFramework;

namespace ContentBuilder.Tests;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so the temporary
/// folder belongs to one case and cases cannot see each other's output. The content log's sink is
/// static, however, and outlives the instance.
/// </summary>
public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// Root of what a case writes; the copied content and the outputs are subfolders of it, so
    /// deleting it once in Dispose removes them together.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("contentbuild-").FullName;

    public void Dispose()
    {
        // The load test points this static sink at its own list. Without setting it back to the
        // engine log, errors logged by later tests would land in the list of a finished test.
        ContentLog.ErrorSink = (c, m) => Engine.Logging.EngineLog.Error($"[{c}] {m}");
        Directory.Delete(_tmp, true);
    }

    private static string RepoContent()
    {
        // Climbs from the test binaries' folder to the first parent holding the solution file, so
        // the tests work whatever the depth of the build output folder. Reaching the drive's root
        // without finding it ends the loop and throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    /// <summary>A copy of the repository's content to change freely.</summary>
    private string CopyOfContent()
    {
        // The target name is fixed and File.Copy does not overwrite, so a second call within one
        // test case would throw on the first file it copies again.
        var dst = Path.Combine(_tmp, "content");
        var src = RepoContent();
        foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dst, Path.GetRelativePath(src, f));
            // File.Copy does not create folders; CreateDirectory does nothing when the folder is
            // already there, so it can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dst;
    }

    /// <summary>
    /// Follows the game's start-up order on a fresh build: version list, asset info, tables, then
    /// the root template. Each stage is run to its end and checked before the next one starts, so a
    /// failure names the stage it arose in.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes_the_check_version_step_and_loads_every_table()
    {
        var output = Path.Combine(_tmp, "out");
        var result = ContentBuild.Build(RepoContent(), output);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var errors = new List<string>();
        // Set after the build, so the list gathers what is logged while the content is loaded; the
        // test ends by requiring it to be empty. This catches errors that are logged without
        // failing an operation.
        ContentLog.ErrorSink = (c, m) => errors.Add(m);

        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(_tmp, "data"), ContentPath = output });
        host.Initialize();
        var versions = new ResourceManager();
        versions.Init();
        // The key is read from the built output, not from the sources, so the test also proves
        // that the build ships the settings the loader needs to read its bundles.
        var loader = new ResourceLoaderManager(new PoolManager(), versions)
        {
            ScrambleKey = ContentSettings.Load(output).BundleScrambleKey,
        };
        var tables = new DataTableManager(loader);

        // Drives an operation on the test's own thread by alternating a host frame with a loader
        // update. It asserts completion but not success, so the outcome is checked separately
        // after each call.
        void Run(Engine.Routines.IAsyncOperation op)
        {
            // The reads run in the background: a minute only bounds a hang on a busy machine.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!op.IsDone && watch.Elapsed.TotalSeconds < 60) { host.RunFrame(); loader.OnUpdate(); }
            Assert.True(op.IsDone, $"the read was not done after {watch.Elapsed.TotalSeconds:0} s");
        }

        var check = versions.LoadLocalVersionAndAssetFile();
        Run(check);
        Assert.True(check.Succeeded, check.Error);
        // The table bundle must be listed as encrypted, otherwise the table load below would say
        // nothing about encrypted bundles.
        Assert.True(versions.GetStreamingAssetBundleInfo(ConstDefine.DataTableBundle)!.IsEncrypt);

        var assetInfo = loader.InitAssetInfo();
        Run(assetInfo);
        Assert.True(assetInfo.Succeeded, assetInfo.Error);

        var load = tables.LoadDataTable();
        Run(load);
        Assert.True(load.Succeeded, load.Error);
        // The number of loaded tables must equal the catalogue's, so a table skipped without an
        // error still fails the test.
        Assert.Equal(DataTableManager.Catalogue.Count, tables.Tables.Count());
        // Counts the source rows independently of the build's parser: the header is skipped and
        // blank lines are ignored, so a header, two rows and a blank line give 2.
        var sourceRows = File.ReadLines(Path.Combine(RepoContent(), "tables", "Sys_Res.tsv")).Skip(1).Count(l => l.Trim().Length > 0);
        Assert.Equal(sourceRows, tables.Sys_Res!.Count);

        var root = loader.LoadMainAssetAsync<Template>(ConstDefine.FrameworkRootAsset);
        Run(root);
        Assert.Equal("GameEntry", root.Result!.Root.Name);
        Assert.Empty(errors);
        // A static call: loaded bundles are not owned by this test's objects, so they are released
        // here instead of being left to the tests that follow.
        AssetBundle.UnloadAllAssetBundles();
    }

    /// <summary>
    /// FormDevHub matches with the star standing for "Hub", and FormServerTest matches letter for
    /// letter. The .bak path begins like a match but has text left over after ".template", and a
    /// pattern has to cover the whole path.
    /// </summary>
    [Theory]
    [InlineData("ui/Bundle/Forms/FormDevHub.template", true)]
    [InlineData("ui/Bundle/Forms/FormServerTest.template", true)]
    [InlineData("ui/Bundle/Forms/FormBag.template", false)]
    [InlineData("ui/Bundle/Forms/Sub/FormDevHub.template", false)]
    [InlineData("ui/Bundle/Forms/FormDevHub.template.bak", false)]
    public void The_developer_only_patterns_match_within_one_folder_and_whole_names(string path, bool leftOut)
    {
        Assert.Equal(leftOut, ContentBuild.Matches(path, ["ui/Bundle/Forms/FormDev*.template", "ui/Bundle/Forms/FormServerTest.template"]));
    }

    /// <summary>
    /// Builds the same sources twice, once with the default mode and once for players, and looks
    /// for form names in the raw bytes of the two ui bundles. This relies on names being stored in
    /// the bundle as plain UTF-8.
    /// </summary>
    [Fact]
    public void The_checkout_build_keeps_the_developer_forms_and_the_players_build_leaves_them_out()
    {
        // The first build below does not pass forPlayer, so the mode the test run itself is in is
        // pinned down first.
        Assert.False(ContentBuild.PlayerBuild);
        var output = Path.Combine(_tmp, "out");
        var result = ContentBuild.Build(RepoContent(), output);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var ui = File.ReadAllBytes(Path.Combine(output, "game", "download0", "ui.assetbundle"));
        Assert.True(ui.AsSpan().IndexOf("FormDevHub"u8) >= 0, "the checkout's ui bundle has the developer hub form");

        var player = Path.Combine(_tmp, "player");
        var shipped = ContentBuild.Build(RepoContent(), player, forPlayer: true);
        Assert.True(shipped.Succeeded, string.Join("\n", shipped.Errors));
        var playerUi = File.ReadAllBytes(Path.Combine(player, "game", "download0", "ui.assetbundle"));
        // Searching for the prefix "FormDev" rather than "FormDevHub" also catches other developer
        // forms whose names start that way.
        Assert.True(playerUi.AsSpan().IndexOf("FormDev"u8) < 0 && playerUi.AsSpan().IndexOf("FormServerTest"u8) < 0, "the player's ui bundle has a developer form");
        // The two absences above would also hold for an empty bundle; finding an ordinary form
        // proves that the player's bundle still has content.
        Assert.True(playerUi.AsSpan().IndexOf("FormBag"u8) >= 0, "the player's ui bundle lost the bag form");
    }

    [Fact]
    public void A_source_touched_but_not_changed_leaves_the_output_up_to_date_and_the_next_check_quick()
    {
        var content = CopyOfContent();
        var output = Path.Combine(_tmp, "out");
        Assert.True(ContentBuild.Build(content, output).Succeeded);
        var table = Path.Combine(content, "tables", "Sys_Res.tsv");
        // Only the write time moves, five minutes on; the bytes stay the same. A check that looked
        // at times alone would call the output stale.
        File.SetLastWriteTimeUtc(table, File.GetLastWriteTimeUtc(table).AddMinutes(5));
        // Read before IsUpToDate is called, because that call rewrites the stamp when it finds
        // touched but unchanged sources.
        var stampBefore = File.ReadAllText(Path.Combine(output, ContentBuild.StampFile));

        Assert.True(ContentBuild.IsUpToDate(content, output));
        // The stamp took the new fingerprint; the inputs it records are the same.
        var stampAfter = File.ReadAllText(Path.Combine(output, ContentBuild.StampFile));
        // A differing text proves that the check saved what it learned, while the equal "inputs"
        // value below proves that it did not take the sources for changed ones.
        Assert.NotEqual(stampBefore, stampAfter);
        Assert.Equal(System.Text.Json.JsonDocument.Parse(stampBefore).RootElement.GetProperty("inputs").GetString(),
            System.Text.Json.JsonDocument.Parse(stampAfter).RootElement.GetProperty("inputs").GetString());
        // This call starts from the refreshed stamp and has to reach the same answer.
        Assert.True(ContentBuild.IsUpToDate(content, output));
    }

    /// <summary>
    /// Goes through the life of one output folder: missing, built, built again without work, then
    /// stale after one table row is added.
    /// </summary>
    [Fact]
    public void A_second_build_changes_nothing_and_a_changed_table_rebuilds_only_what_depends_on_it()
    {
        var content = CopyOfContent();
        var output = Path.Combine(_tmp, "out");
        Assert.False(ContentBuild.IsUpToDate(content, output));
        var first = ContentBuild.Build(content, output);
        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        // A snapshot of the whole first output by full path, stamp file included, for the
        // comparison with a second folder below.
        var bytes = Directory.GetFiles(output, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        var again = ContentBuild.Build(content, output);
        // Written lists the files a build really wrote, so an empty list means that unchanged
        // results were left alone on disk.
        Assert.Empty(again.Written);
        Assert.True(ContentBuild.IsUpToDate(content, output));

        var other = Path.Combine(_tmp, "out2");
        ContentBuild.Build(content, other);
        // A build into an empty folder must give the same bytes, so no output path or build time
        // may leak into the files. Paths are made relative to the first folder and looked up in
        // the second; a missing file makes the read throw.
        foreach (var (f, b) in bytes) Assert.Equal(b, File.ReadAllBytes(Path.Combine(other, Path.GetRelativePath(output, f))));

        // Adds a row with an Id and a Path. The text does not start with a line break, so it
        // depends on the table's last line ending in one.
        File.AppendAllText(Path.Combine(content, "tables", "Sys_Res.tsv"), "99\tAssets/x.bytes\n");
        Assert.False(ContentBuild.IsUpToDate(content, output));
        var changed = ContentBuild.Build(content, output);
        // The server's copy of the table ships beside the bundle, with the list of its digests.
        Assert.Equal(new[] { "VersionFile.bytes", "content-build.json", ConstDefine.DataTableBundle, ContentBuild.ServerTablesFolder + "/Sys_Res.tsv",
            ContentBuild.ServerTablesFolder + "/" + Shared.TableDigests.FileName }.Order(), changed.Written.Order());
        var digests = Shared.TableDigests.Parse(File.ReadAllBytes(Path.Combine(output, ContentBuild.ServerTablesFolder, Shared.TableDigests.FileName)), "list");
        var res = Assert.Single(digests, d => d.File == "Sys_Res.tsv");
        // The digest listed for the server's table equals the MD5 of the source file, which shows
        // that the table is shipped byte for byte.
        Assert.Equal(Shared.TableDigests.Md5(File.ReadAllBytes(Path.Combine(content, "tables", "Sys_Res.tsv"))), res.Md5);
    }

    /// <summary>
    /// Rows are counted from the top of the file with the header as row 1. In the first case the
    /// two data lines with id 1 are therefore rows 2 and 3, and the later one is reported as the
    /// duplicate.
    /// </summary>
    [Theory]
    [InlineData("Id\tPath\n1\ta\n1\tb\n", "Sys_Res.tsv: row 3, column Id: id 1 is already used by row 2")]
    [InlineData("Id\tPath\nx\ta\n", "Sys_Res.tsv: row 2, column Id: \"x\" is not an int")]
    [InlineData("Id\n1\n", "Sys_Res.tsv: row 2: column Path is missing")]
    [InlineData("Id\tPath\tColour\n1\ta\tred\n", "Sys_Res.tsv: row 2: column Colour is not a column of Sys_ResEntity")]
    [InlineData("Id\tPath\n1\n", "Sys_Res.tsv: row 2: 1 cells for 2 columns")]
    public void Table_source_errors_name_the_file_row_and_column(string tsv, string error)
    {
        var content = CopyOfContent();
        File.WriteAllText(Path.Combine(content, "tables", "Sys_Res.tsv"), tsv);
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        // Compares whole messages, not parts of them, so a change of wording in the build must be
        // repeated in the cases above.
        Assert.Contains(error, result.Errors);
        // The output folder must not even exist after a refusal, so the sources have to be checked
        // before anything is written.
        Assert.False(Directory.Exists(Path.Combine(_tmp, "out")));
    }

    /// <summary>
    /// Each case puts one file into the copy. WriteAllText does not create folders, so a new case
    /// must name a folder the content already has.
    /// </summary>
    [Theory]
    [InlineData("tables/Sys_Nope.tsv", "Id\n", "tables/Sys_Nope.tsv: no table class has this name")]
    [InlineData("bundles/common/Broken.template", "{ \"name\": \"x\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "unknown component type \"NoSuchThing\"")]
    [InlineData("bundles/common/Ref.template", "{ \"name\": \"x\", \"components\": [ { \"type\": \"SpriteRenderer\", \"fields\": { \"Sprite\": { \"asset\": \"Assets/None.png\" } } } ] }", "refers to asset \"Assets/None.png\", which no bundle holds")]
    [InlineData("bundles/common/Bad.png", "not a png", "bundles/common/Bad.png: not a PNG image")]
    public void Content_errors_stop_the_build_with_the_file_named(string file, string text, string error)
    {
        var content = CopyOfContent();
        File.WriteAllText(Path.Combine(content, file), text);
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        Assert.False(result.Succeeded);
        // Looks for the text anywhere in a message, because some cases give only the reason and
        // leave out the file name in front.
        Assert.Contains(result.Errors, e => e.Contains(error));
    }

    [Fact]
    public void A_missing_table_source_is_an_error_and_the_command_line_says_so()
    {
        var content = CopyOfContent();
        File.Delete(Path.Combine(content, "tables", "Sys_Res.tsv"));
        // Exit code 1 stands for a build that failed, while 2 at the end of the test stands for a
        // wrong number of arguments.
        Assert.Equal(1, Program.Main([content, Path.Combine(_tmp, "out")]));
        // Main returns just a number, so the build is run again directly to see the message behind
        // it.
        Assert.Contains(ContentBuild.Build(content, Path.Combine(_tmp, "out")).Errors, e => e.Contains("tables/Sys_Res.tsv: missing"));
        Assert.Equal(2, Program.Main(["only-one"]));
    }

    [Fact]
    public void The_built_in_files_are_copied_as_they_are_and_the_common_bundle_holds_the_root_template()
    {
        var output = Path.Combine(_tmp, "out");
        var result = ContentBuild.Build(RepoContent(), output);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        // The "builtin" folder itself drops out of the path: builtin/boot/BootScene.scene.json in
        // the sources becomes boot/BootScene.scene.json in the output, with the same bytes.
        foreach (var f in new[] { "boot/BootScene.scene.json", "boot/ParamsSettings.json", "Resources/GameSettings.json", "Resources/ServerSettings.json" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepoContent(), "builtin", f)), File.ReadAllBytes(Path.Combine(output, f)));

        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(_tmp, "data"), ContentPath = output });
        host.Initialize();
        var common = AssetBundle.LoadFromFile(Path.Combine(output, ConstDefine.CommonBundle))!;
        var root = common.LoadAsset<Template>(ConstDefine.FrameworkRootAsset)!;
        // Checks more than the template's presence: the mixer its GameEntry component refers to
        // must have been resolved while loading.
        Assert.NotNull(root.Root.GetComponent<GameEntry>()!.MonsterMixer);
        common.Unload();
    }

    /// <summary>
    /// These files are copied or packed, yet they must still be parsed during the build, or a
    /// broken one would first show up in the running game.
    /// </summary>
    [Theory]
    [InlineData("builtin/boot/Broken.scene.json", "{ \"objects\": [ { \"name\": \"x\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "builtin/boot/Broken.scene.json: unknown component type")]
    [InlineData("builtin/Resources/Bad.json", "{ not json", "builtin/Resources/Bad.json:")]
    [InlineData("bundles/common/Audio/Bad.mixer", "{ \"colour\": 1 }", "bundles/common/Audio/Bad.mixer:")]
    public void A_broken_built_in_file_or_mixer_stops_the_build(string file, string text, string error)
    {
        var content = CopyOfContent();
        File.WriteAllText(Path.Combine(content, file), text);
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        // Matches the start of the message, so the file is pinned down while the parser's own
        // wording after the colon stays free.
        Assert.Contains(result.Errors, e => e.StartsWith(error));
    }

    /// <summary>
    /// Covers the cases of Prepare in order: no output, a current one, a stale one, and sources
    /// that cannot be built. Each step works on the folder the previous one left behind.
    /// </summary>
    [Fact]
    public void Preparing_builds_when_missing_or_stale_and_leaves_an_up_to_date_output_alone()
    {
        var content = CopyOfContent();
        var output = Path.Combine(_tmp, "shipped");
        Assert.Equal(output, ShippedContent.Prepare(content, output));
        Assert.True(ContentBuild.IsUpToDate(content, output));
        // The stamp's write time serves as the witness: if it is the same after the second call,
        // Prepare did not write the stamp again.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(output, ContentBuild.StampFile));
        ShippedContent.Prepare(content, output);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(output, ContentBuild.StampFile)));

        File.AppendAllText(Path.Combine(content, "tables", "Sys_Res.tsv"), "98\tAssets/y.bytes\n");
        ShippedContent.Prepare(content, output);
        Assert.True(ContentBuild.IsUpToDate(content, output));

        File.WriteAllText(Path.Combine(content, "tables", "Sys_Res.tsv"), "Id\n1\n");
        // Unlike Build, which returns its errors in a result, Prepare throws, and the exception
        // carries the same list of messages.
        var e = Assert.Throws<ContentBuildException>(() => ShippedContent.Prepare(content, output));
        Assert.Contains(e.Errors, x => x.Contains("column Path is missing"));
        // The product's own search for the sources, started from the test binaries, must arrive at
        // the folder RepoContent finds; GetFullPath brings the expected path into normal form for
        // the comparison.
        Assert.Equal(Path.GetFullPath(Path.Combine(RepoContent())), ShippedContent.FindSourceFolder(AppContext.BaseDirectory));
    }

    /// <summary>Output damaged after its build (sources unchanged): the next preparation notices and builds it whole again.</summary>
    [Theory]
    [InlineData("game/download0/datatable.assetbundle", "change")]
    [InlineData("game/download0/ui.assetbundle", "cut")]
    [InlineData("AssetInfo.bytes", "delete")]
    public void Preparing_builds_again_an_output_damaged_since_its_build(string file, string damage)
    {
        var content = CopyOfContent();
        var output = Path.Combine(_tmp, "shipped");
        ShippedContent.Prepare(content, output);
        var path = Path.Combine(output, file);
        var whole = File.ReadAllBytes(path);
        // A copy, because the "change" case alters the array in place and the undamaged bytes are
        // needed for the comparison at the end.
        var bytes = (byte[])whole.Clone();
        switch (damage)
        {
            // XOR with a nonzero value is certain to change each of the four middle bytes, while
            // the length stays the same. Comparing file sizes would miss this damage, so the
            // contents have to be examined.
            case "change": for (var i = 0; i < 4; i++) bytes[bytes.Length / 2 + i] ^= 0xA5; File.WriteAllBytes(path, bytes); break;
            // Keeps the first third: a file of 9000 bytes is cut to 3000.
            case "cut": File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]); break;
            default: File.Delete(path); break;
        }
        // DamagedOutput returns a text naming the damaged file, and null when the output is whole,
        // as the last line of the test expects.
        Assert.NotNull(ContentBuild.DamagedOutput(output));
        Assert.Contains(path, ContentBuild.DamagedOutput(output));

        ShippedContent.Prepare(content, output);
        // The repaired file must equal the first build byte for byte, not merely load again.
        Assert.Equal(whole, File.ReadAllBytes(path));
        Assert.Null(ContentBuild.DamagedOutput(output));
    }

    /// <summary>
    /// The key is the text to look for in the map file and the value is the full expected message.
    /// Keys that span two lines depend on the file's line breaks and four-space indent. The
    /// replacements are in the test's switch, so a new entry needs an arm there, or it gets the
    /// "format" one.
    /// </summary>
    public static TheoryData<string, string> MapRefusals => new()
    {
        // The enemy's own entry, not its tile link (which comes first in the file).
        { "\"uid\": 3310011,\n    \"configId\"", "maps/map_331.json: $.units.enemies[1].uid: uid 3310010 is used twice" },
        { "\"configId\": 2002101", "maps/map_331.json: $.units.enemies[4].configId: 2002199 has no row in its table" },
        { "\"format\": 3", "maps/map_331.json: $.format: format 7 is not known; this build reads formats 1 to 3" },
    };

    [Theory]
    [MemberData(nameof(MapRefusals))]
    public void A_bad_map_is_refused_naming_the_file_the_path_inside_it_and_the_reason(string find, string error)
    {
        var content = CopyOfContent();
        var file = Path.Combine(content, "maps", "map_331.json");
        var text = File.ReadAllText(file);
        var replacement = find switch
        {
            "\"uid\": 3310011,\n    \"configId\"" => "\"uid\": 3310010,\n    \"configId\"",
            "\"configId\": 2002101" => "\"configId\": 2002199",
            _ => "\"format\": 7",
        };
        // Only the first occurrence is replaced, so the searched text must be specific enough to
        // hit the intended place. In the first case enemy 3310011 takes the id 3310010, and the
        // message blames enemies[1], the second user of that id.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // If the map was edited and the text is gone, the test fails here and shows it, instead of
        // building an unspoiled map.
        Assert.True(at >= 0, find);
        File.WriteAllText(file, text[..at] + replacement + text[(at + find.Length)..]);
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        Assert.False(result.Succeeded);
        Assert.Contains(error, result.Errors);
    }

    [Fact]
    public void A_map_row_naming_another_maps_file_is_refused()
    {
        var content = CopyOfContent();
        var res = Path.Combine(content, "tables", "Sys_Res.tsv");
        // Row 331 now points to a file that exists and is valid but calls itself map 101, so only
        // comparing the row's id with the file's own id can reveal the mistake.
        File.WriteAllText(res, File.ReadAllText(res).Replace("331\tAssets/Game/Download0/Maps/map_331.json", "331\tAssets/Game/Download0/Maps/map_101.json"));
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        Assert.Contains(result.Errors, e => e.StartsWith("maps/map_101.json: $.id: the file describes map 101, but Map_WorldBasic row 331"));
    }
    /// <summary>
    /// Each entry holds the table, the text to find, its replacement and the full message. The
    /// edits keep the row readable as a table row, so the refusal has to come from comparing it
    /// with the map, not from parsing.
    /// </summary>
    public static TheoryData<string, string, string, string> RowRefusals => new()
    {
        { "Map_Action.tsv", "331\t3310061\t2\t1", "331\t3319999\t2\t1", "Map_Action row 1: map 331 places no unit 3319999" },
        { "Map_Action.tsv", "331\t3310061\t2\t1", "331\t3310001\t2\t1", "Map_Action row 1: unit 3310001 of map 331 is a npcs unit, not unit type 2" },
        { "Map_Action.tsv", "331\t3310061\t2\t1", "332\t3310061\t2\t1", "Map_Action row 1: map 332 has no map file" },
        { "Map_TaskKillEnemy.tsv", "(3310192,3310193)", "(3310192,3310040)", "kill-enemy area 3310190 of map 331: Map_TaskKillEnemy row 1 lists 3310040, which is no monster of the map" },
        { "Map_TaskKillEnemy.tsv", "(3310192,3310193)", "", "kill-enemy area 3310190 of map 331: Map_TaskKillEnemy row 1 lists no monsters, so the area never completes" },
        { "Map_TaskKillEnemy.tsv", "\t3310191", "\t3310061", "kill-enemy area 3310190 of map 331: Map_TaskKillEnemy row 1: reward 3310061 is no monster, resource or box of the map" },
    };

    [Theory]
    [MemberData(nameof(RowRefusals))]
    public void A_map_action_or_kill_task_naming_what_its_map_lacks_is_refused(string table, string find, string replacement, string error)
    {
        var content = CopyOfContent();
        var file = Path.Combine(content, "tables", table);
        var text = File.ReadAllText(file);
        Assert.Contains(find, text);
        // Replaces each occurrence, unlike the map test above, so the searched text should occur
        // in one row only.
        File.WriteAllText(file, text.Replace(find, replacement));
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        Assert.False(result.Succeeded);
        Assert.Contains(error, result.Errors);
    }
    /// <summary>
    /// The coordinates separate two reasons: (-8.625, 10.625) lies on a water tile, while (80, 80)
    /// has no land at all. The edit goes to the first unit of the kind, hence the index 0 in both
    /// messages.
    /// </summary>
    [Theory]
    [InlineData("enemies", -8.625, 10.625, "maps/map_331.json: $.units.enemies[0].position: unit 3310010 of map 331 stands on water, which cannot be walked")]
    [InlineData("treasureBoxes", 80, 80, "maps/map_331.json: $.units.treasureBoxes[0].position: unit 3310003 of map 331 stands off the land")]
    public void A_unit_the_team_could_not_reach_is_refused_naming_the_map_and_the_unit(string kind, double x, double y, string error)
    {
        var content = CopyOfContent();
        var file = Path.Combine(content, "maps", "map_331.json");
        var map = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        map["units"]![kind]![0]!["position"] = new System.Text.Json.Nodes.JsonArray(x, y);
        File.WriteAllText(file, map.ToJsonString());
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        Assert.False(result.Succeeded);
        Assert.Contains(error, result.Errors);
    }

    /// <summary>Builds a copy of the content with one unit of the hub map moved.</summary>
    private BuildResult BuildWithHubUnitAt(string kind, int index, double x, double y)
    {
        // Returns the result unchecked so that each caller can assert its own message. It makes
        // its own copy of the content, so it can be called once per test case.
        var content = CopyOfContent();
        var file = Path.Combine(content, "maps", "map_331.json");
        var map = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        map["units"]![kind]![index]!["position"] = new System.Text.Json.Nodes.JsonArray(x, y);
        File.WriteAllText(file, map.ToJsonString());
        return ContentBuild.Build(content, Path.Combine(_tmp, "out"));
    }

    /// <summary>
    /// A building's plate lies one unit south of the building: y -4.4 gives a plate at -5.4, and
    /// -4.3 gives -5.3. The message quotes the plate's position, not the one set here.
    /// </summary>
    [Theory]
    // The healer's hut back by the south clouds: standing on its plate in the open fills the south's pay bar.
    [InlineData(7, -1.6, -4.4, "the plate of building 3310063 at (-1.6,-5.4) on tile -1_-2 lies within pay reach of the clouds of tile -1_-3 (group 4)")]
    // The resource portal at the meadow's south edge: its plate is the meadow's, but the land south of it is another group's.
    [InlineData(0, -10.4, -4.3, "the plate of building 3310600 at (-10.4,-5.3) on tile -4_-2 lies within pay reach of the clouds of tile -")]
    public void A_plate_whose_stand_buys_land_by_the_way_is_refused(int index, double x, double y, string error)
    {
        var result = BuildWithHubUnitAt("buildings", index, x, y);
        Assert.False(result.Succeeded);
        // The start and the end of the message are matched separately. This leaves the middle
        // open, as the second case needs, since its text stops within the name of the neighbouring
        // tile.
        Assert.Contains(result.Errors, e => e.StartsWith($"maps/map_331.json: $.units.buildings[{index}].position: {error}", StringComparison.Ordinal)
            && e.EndsWith(": standing on it buys that land", StringComparison.Ordinal));
    }

    /// <summary>
    /// The distance is measured between plate centres: (-3.4,0.4) to (-2.5,0.5) is the root of 0.81
    /// + 0.01, about 0.91. The offset from unit to plate depends on the kind: 0.9 south for the
    /// villager, 1.1 for the wood box.
    /// </summary>
    [Theory]
    // The villager back before the Dungeon Gate, its plate half on the gate's.
    [InlineData("npcs", 0, -3.4, 1.3, "$.units.npcs[0].position: the plate of unit 3310001 at (-3.4,0.4) lies 0.91 from the plate of unit 3310070 at (-2.5,0.5)")]
    // The wood box's plate set down by the waystone's.
    [InlineData("treasureBoxes", 7, 4.2, -2.6, "$.units.treasureBoxes[7].position: the plate of unit 3310500 at (4.2,-3.7) lies 0.98 from the plate of unit 3310061 at (4.6,-4.6)")]
    public void Two_plates_within_a_bodys_reach_of_each_other_are_refused(string kind, int index, double x, double y, string error)
    {
        var result = BuildWithHubUnitAt(kind, index, x, y);
        Assert.False(result.Succeeded);
        Assert.Contains(result.Errors, e => e.StartsWith("maps/map_331.json: " + error, StringComparison.Ordinal)
            && e.EndsWith("standing on one shows the other's rim", StringComparison.Ordinal));
    }

    /// <summary>
    /// The quoted gap fits centre distance less ring radius less the target's reach, 0.3 for a
    /// plate and 0.6 for an NPC. First case: 1.02 - 1.2 - 0.3 = -0.48; last case: 1.75 - 1.5 - 0.6
    /// = -0.35. A negative gap means overlap, but the third case, at +0.21, is refused too, so
    /// rings need some clearance beyond merely not touching.
    /// </summary>
    [Theory]
    // The rental stall back between the expedition portal's plate and the villager's.
    [InlineData("rentTriggers", 0, -5.5, 0.3, "the offer ring of unit 3310080 at (-5.5,0.3), radius 1.2, comes within -0.48 of the reach of the plate of unit 3310071 at (-6.5,0.5)")]
    // The ad-option box back on the dungeon portal's plate.
    [InlineData("treasureBoxes", 3, -1.9, 1.3, "the offer ring of unit 3310009 at (-1.9,1.3), radius 1.5, comes within -0.80 of the reach of the plate of unit 3310070 at (-2.5,0.5)")]
    // The ad chest back beside the healer's hut's plate.
    [InlineData("treasureBoxes", 5, 1.8, -0.2, "the offer ring of unit 3310051 at (1.8,-0.2), radius 1.5, comes within 0.21 of the reach of the plate of unit 3310002 at (0,0.7)")]
    // The ad chest by the second villager: standing by the villager counts as standing on its plate.
    [InlineData("treasureBoxes", 5, 0.9, -1.2, "the offer ring of unit 3310051 at (0.9,-1.2), radius 1.5, comes within -0.35 of the reach of the NPC of unit 3310096 at (-0.8,-0.8)")]
    public void An_offer_ring_within_a_bodys_reach_of_a_plate_is_refused(string kind, int index, double x, double y, string error)
    {
        var result = BuildWithHubUnitAt(kind, index, x, y);
        Assert.False(result.Succeeded);
        Assert.Contains(result.Errors, e => e.StartsWith($"maps/map_331.json: $.units.{kind}[{index}].position: {error}", StringComparison.Ordinal)
            && e.EndsWith("a player handing in there is offered it", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry holds the map's id, the path of the value to replace, the new value as JSON text
    /// and the start of the message. A string value therefore needs its own quotes, as "Dragon"
    /// has. The wrong ids are often just past the valid ones, such as 331010 after the last area
    /// 331009.
    /// </summary>
    public static TheoryData<string, string, string, string> AuthoringRefusals => new()
    {
        { "331", "entityConfig.buildingInfos[0].buildingId", "99", "maps/map_331.json: $.entityConfig.buildingInfos[0].buildingId: map 331 places no building 99" },
        { "331", "entityConfig.buildingInfos[0].missionPointCircleId", "3", "maps/map_331.json: $.entityConfig.buildingInfos[0].missionPointCircleId: map 331 marks no circle 3" },
        { "331", "entityConfig.infoList[0].entities[0].regionId", "331010", "maps/map_331.json: $.entityConfig.infoList[0].entities[0].regionId: 331010 is no area of map 331 (its areas are 331001…331009)" },
        { "331", "entityConfig.infoList[0].entities[1].pointId", "9", "maps/map_331.json: $.entityConfig.infoList[0].entities[1].pointId: map 331 marks no point 9" },
        { "331", "entityConfig.infoList[0].entities[0].id", "2001199", "maps/map_331.json: $.entityConfig.infoList[0].entities[0].id: 2001199 has no row for kind Monster" },
        { "331", "entityConfig.infoList[0].createType", "\"Dragon\"", "maps/map_331.json: $.entityConfig.infoList[0].createType: \"Dragon\" is no entity kind" },
        { "331", "marks.points[1].pointId", "1", "maps/map_331.json: $.marks.points[1].pointId: point id 1 of map 331 is used twice" },
        { "331", "marks.lines[0].point2", "[40, 0]", "maps/map_331.json: $.marks.lines[0].point2: mark (40, 0) of map 331 lies outside its areas" },
        // A masked cell has no area: the boss standing in it would never come.
        { "331", "areas.mask", "[[0, 0, 0], [0, 0, 0], [0, 0, 1]]", "maps/map_331.json: $.units.enemies[7].position: the unit stands outside the map's areas" },
        { "101", "entityConfig.cloudMissions[0].cloudId", "5", "maps/map_101.json: $.entityConfig.cloudMissions[0].cloudId: map 101 has no tile group 5" },
        { "101", "entityConfig.cloudMissions[0].missionId", "9999", "maps/map_101.json: $.entityConfig.cloudMissions[0].missionId: 9999 has no Sys_SceneMission row" },
    };

    /// <summary>The author's marks and entity configuration are checked against the map and the tables, each fault naming the place in the file.</summary>
    [Theory]
    [MemberData(nameof(AuthoringRefusals))]
    public void An_authored_mark_or_entity_configuration_the_map_cannot_hold_is_refused(string mapId, string path, string value, string error)
    {
        var content = CopyOfContent();
        var file = Path.Combine(content, "maps", $"map_{mapId}.json");
        var map = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        var parts = path.Split('.');
        var node = map;
        // Walks to the parent of the value and leaves the last part for the assignment, because a
        // node is replaced through the object or array that holds it.
        foreach (var part in parts[..^1]) node = Step(node, part);
        var last = parts[^1];
        var parsed = System.Text.Json.Nodes.JsonNode.Parse(value);
        var at = last.IndexOf('[', StringComparison.Ordinal);
        // A plain name is set on the object; a name with an index, such as points[1], is split so
        // that the element of the array is set instead.
        if (at < 0) node[last] = parsed;
        else node[last[..at]]![int.Parse(last[(at + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)] = parsed;
        File.WriteAllText(file, map.ToJsonString());
        var result = ContentBuild.Build(content, Path.Combine(_tmp, "out"));
        Assert.False(result.Succeeded);
        Assert.Contains(result.Errors, e => e.StartsWith(error, StringComparison.Ordinal));

        static System.Text.Json.Nodes.JsonNode Step(System.Text.Json.Nodes.JsonNode node, string part)
        {
            // "infoList[0]" has its bracket at 8: the text before it is the property, and the
            // digits between the bracket and the last character are the index. A part can hold one
            // index at most, and a name the map lacks fails the test here rather than in the
            // build.
            var at = part.IndexOf('[', StringComparison.Ordinal);
            return at < 0 ? node[part]! : node[part[..at]]![int.Parse(part[(at + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }
    }
}
