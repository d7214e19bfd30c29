/*
 * Exercises ResourceManager's start-up load of the version lists on real files in a temporary
 * folder, with one subfolder for writable data and one for shipped content. A test lays out files
 * with Ship and PlantCache, then Start makes a new manager and runs host frames until the load
 * ends. To act out a restart, a test disposes the host and builds another on the same folders, so
 * what was saved there is what the next start finds. The host must exist before Start, which
 * depends on its frames.
 */
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Main.Manager.Download;
using Game.Tests.Support;
using Main;

namespace Game.Tests.Main.Manager.Resource;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("checkversion-").FullName;
    private readonly string _local;
    private readonly string _shipped;
    /// <summary>
    /// Not readonly, because the restart tests replace it; Dispose then closes whichever host is
    /// current.
    /// </summary>
    private HeadlessHost _host;

    public ResourceManagerTests()
    {
        _local = Path.Combine(_root, "local");
        _shipped = Directory.CreateDirectory(Path.Combine(_root, "shipped")).FullName;
        _host = NewHost();
    }

    private HeadlessHost NewHost()
    {
        var h = new HeadlessHost(new HostOptions { PersistentDataPath = _local, ContentPath = _shipped });
        h.Initialize();
        return h;
    }

    public void Dispose()
    {
        // The host goes first, since its data and content folders lie under the root deleted next.
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Replaces any shipped file from an earlier call. The MD5 is "M" plus the length of the name,
    /// so each expected value can be worked out by hand, and a name containing "enc" is marked as
    /// encrypted.
    /// </summary>
    private void Ship(string version, params string[] bundles) =>
        File.WriteAllBytes(Path.Combine(_shipped, ConstDefine.VersionFileName),
            VersionFile.Write(version, bundles.Select(b => new AssetBundleInfoEntity { AssetBundleName = b, MD5 = "M" + b.Length, Size = 3, IsEncrypt = b.Contains("enc") })));

    private (ResourceManager Manager, LoadOperation Op) Start()
    {
        var m = new ResourceManager();
        m.Init();
        var events = new List<string>();
        // Flattens an event to "name:list existed:version", so one string comparison covers all
        // three. The handler is attached before the load begins, or events raised during it would
        // be lost.
        m.TrackEvent = (name, props) => events.Add($"{name}:{props!["local_version_file_exist"]}:{props["local_version"]}");
        // Each Start puts a fresh list here, so a test sees the events of its latest start only.
        Events = events;
        var op = m.LoadLocalVersionAndAssetFile();
        // The files are read on a pool thread: frames until it is done, however busy the machine.
        Assert.True(RealTime.Until(() => op.IsDone, _host.RunFrame, sleepMs: 0));
        return (m, op);
    }

    private List<string> Events = new();

    /// <summary>
    /// Plants one bundle and the asset info file, the two things CacheExists looks for.
    /// </summary>
    private void PlantCache()
    {
        Directory.CreateDirectory(Path.Combine(_local, "game", "download0"));
        File.WriteAllText(Path.Combine(_local, "game", "download0", "x.assetbundle"), "x");
        File.WriteAllText(Path.Combine(_local, ConstDefine.AssetInfoFileName), "a");
    }

    /// <summary>
    /// True if either part is left, so a false result proves that both the folder and the info file
    /// are gone.
    /// </summary>
    private bool CacheExists => Directory.Exists(Path.Combine(_local, "game")) || File.Exists(Path.Combine(_local, ConstDefine.AssetInfoFileName));

    [Fact]
    public void First_start_writes_the_local_list_and_version_from_the_shipped_file()
    {
        Ship("1.0.0", "game/download0/a.assetbundle", "game/download0/enc.assetbundle");
        var (m, op) = Start();
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal("1.0.0", Prefs.GetString(ConstDefine.ResourceVersionKey));
        Assert.True(File.Exists(Path.Combine(_local, ConstDefine.VersionFileName)));
        Assert.True(m.GetAssetBundleInfo("game/download0/enc.assetbundle")!.IsEncrypt);
        // The local and shipped records must be separate objects; if shared, updating the local
        // entry after a download would alter the shipped one as well.
        Assert.NotSame(m.GetAssetBundleInfo("game/download0/a.assetbundle"), m.GetStreamingAssetBundleInfo("game/download0/a.assetbundle"));
        Assert.Equal(new[] { "CheckUpdate_LoadLocalVerioniFile:False:1.0.0" }, Events);

        // The JSON list written now is read back on the next start, every field included.
        var list = new LocalAssetsManager(_local).LoadVersionFile(out var v)!;
        Assert.Equal("1.0.0", v);
        // "M30" comes from the 30 characters of "game/download0/enc.assetbundle".
        Assert.Equal(("M30", 3ul, true), (list["game/download0/enc.assetbundle"].MD5, list["game/download0/enc.assetbundle"].Size, list["game/download0/enc.assetbundle"].IsEncrypt));
    }

    [Theory]
    [InlineData("1.3.0", "1.2.5", true)]
    [InlineData("1.3.0", "1.3", true)]
    [InlineData("1.3.0", "1.4.0", false)]
    [InlineData("1.3.0", "1.3.0", false)]
    [InlineData("1.3.0", null, false)]
    public void An_older_or_differently_shaped_local_version_clears_the_cache(string shipped, string? local, bool cleared)
    {
        // This first start leaves a local list holding only a.assetbundle; the stored version is
        // then overwritten to suit the case.
        Ship("1.0", "game/download0/a.assetbundle");
        Start();
        // A null case removes the key, so there is no version to compare and the cache is expected
        // to stay.
        if (local is null) Prefs.DeleteKey(ConstDefine.ResourceVersionKey); else Prefs.SetString(ConstDefine.ResourceVersionKey, local);
        Prefs.Save();
        PlantCache();
        // new.assetbundle is only in this second shipped list, so finding it among the local
        // entries shows that the list was rebuilt. "1.3" against "1.3.0" clears because the number
        // of parts differs, while the newer "1.4.0" is kept.
        Ship(shipped, "game/download0/a.assetbundle", "game/download0/new.assetbundle");

        _host.Dispose();
        _host = NewHost();
        var (m, op) = Start();
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(!cleared, CacheExists);
        // After a clear the run goes on with the shipped list, as the next start would.
        Assert.Equal(cleared, m.GetAssetBundleInfo("game/download0/new.assetbundle") is not null);
        if (cleared) Assert.Equal(shipped, Prefs.GetString(ConstDefine.ResourceVersionKey));
    }

    [Fact]
    public void An_unreadable_local_list_is_set_aside_with_a_restart_prompt_and_the_next_start_repairs_it()
    {
        Ship("1.0", "game/download0/a.assetbundle");
        Directory.CreateDirectory(_local);
        var listPath = Path.Combine(_local, ConstDefine.VersionFileName);
        File.WriteAllText(listPath, "{ not json");
        PlantCache();
        // Must be listening before Start, because the prompt is raised during the load.
        using var restart = new HubWatch(CheckVersionEvent.RestartToFix);
        var (_, op) = Start();
        Assert.False(op.Succeeded);
        Assert.Contains("the local version list cannot be read", op.Error);
        Assert.Equal(1, restart.Count);
        Assert.False(File.Exists(listPath));
        // The bad list is moved rather than deleted: its text survives unchanged under the
        // suffixed name.
        Assert.Equal("{ not json", File.ReadAllText(listPath + ResourceManager.UnreadableSuffix));
        // The bundles the list described are not trusted without it.
        Assert.False(CacheExists);

        _host.Dispose();
        _host = NewHost();
        var (m, again) = Start();
        Assert.True(again.Succeeded, again.Error);
        // Still 1 after two starts, so the repaired start raised no second prompt.
        Assert.Equal(1, restart.Count);
        Assert.NotNull(m.GetAssetBundleInfo("game/download0/a.assetbundle"));
        Assert.NotNull(new LocalAssetsManager(_local).LoadVersionFile(out _));
    }

    [Fact]
    public void A_corrupt_shipped_version_file_fails_with_its_name_and_a_missing_one_is_allowed()
    {
        File.WriteAllBytes(Path.Combine(_shipped, ConstDefine.VersionFileName), [9, 9, 9]);
        var (_, bad) = Start();
        Assert.Contains("the shipped VersionFile.bytes: not a readable zlib stream", bad.Error);

        // The same host serves both starts, but Start makes a new manager, so the earlier failure
        // is not carried over in it.
        File.Delete(Path.Combine(_shipped, ConstDefine.VersionFileName));
        var (m, ok) = Start();
        Assert.True(ok.Succeeded);
        Assert.False(m.IsExistsStreamingAssetsBundleInfo);
        // With neither a shipped nor a local list the dictionary is null, not empty, although the
        // load succeeds; code using it must allow for that.
        Assert.Null(m.LocalAssetsVersionDic);
    }
}
