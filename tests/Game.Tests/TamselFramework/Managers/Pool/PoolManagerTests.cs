/*
 * Checks when PoolManager lets go of assets and bundles: live instances hold an asset, idle time
 * must pass the pool's interval, locked bundles stay, and timed releases wait until a map is
 * ready. The tests control the clock and the map flag through delegates set before Init, and then
 * either run an update at a chosen time or call a release directly. Intervals are 30 seconds for
 * bundles, 10 for assets and 60 for plain objects, and one bundle is locked.
 */
using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Hosting;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Pool;

public sealed class PoolManagerTests : IDisposable
{
    private float _now;
    private bool _mapReady = true;
    private readonly PoolManager _pool = new();

    public PoolManagerTests()
    {
        _pool.Now = () => _now;
        _pool.IsMapReady = () => _mapReady;
        var intervals = new Dictionary<string, int>
        {
            [ConstDefine.PoolReleaseAssetBundleIntervalKey] = 30,
            [ConstDefine.PoolReleaseAssetIntervalKey] = 10,
            [ConstDefine.PoolReleaseClassObjectIntervalKey] = 60,
        };
        // The locked name has a capital C on purpose; the lock test registers it in another letter
        // case.
        _pool.Init(k => intervals[k], ["game/download0/Common.assetbundle"]);
    }

    public void Dispose() { }

    /// <summary>
    /// Registers an entity at the current test time, with no instance on it, so its idle time
    /// starts there.
    /// </summary>
    private ResourceEntity Asset(string name)
    {
        var e = new ResourceEntity { ResourceName = name, Target = new TextAsset([1]) };
        _pool.AssetPool.Register(e);
        return e;
    }

    /// <summary>
    /// Sets the clock and runs one update, which releases only if the pool's own next release time
    /// has come.
    /// </summary>
    private void At(float t) { _now = t; _pool.OnUpdate(); }

    [Fact]
    public void An_asset_counts_its_live_instances_and_goes_only_after_idling_past_its_interval()
    {
        var e = Asset("a.template");
        foreach (var id in new[] { 1, 2, 3 }) _pool.RegisterInstanceResource(id, e);
        Assert.Equal(3, e.ReferenceCount);
        _pool.ReleaseInstanceResource(2);
        // The second release of the same id must not count: three instances become two, not one.
        _pool.ReleaseInstanceResource(2);
        Assert.Equal(2, e.ReferenceCount);
        // Idle time runs from the return of the last instances at 5, not from registration at 0.
        _now = 5;
        _pool.ReleaseInstanceResource(1);
        _pool.ReleaseInstanceResource(3);
        Assert.Equal(0, e.ReferenceCount);

        At(12);             // first asset release: idle 7 s, kept
        Assert.Equal(1, _pool.AssetPool.Count);
        At(15);             // idle exactly 10 s would be kept; the release does not run again before 22 anyway
        Assert.Equal(1, _pool.AssetPool.Count);
        At(22.5f);          // idle 17.5 s
        Assert.Equal(0, _pool.AssetPool.Count);
        // The released entity is wiped, so a reference kept after the release no longer tells
        // which asset it was.
        Assert.Null(e.ResourceName);
    }

    [Fact]
    public void Idle_time_equal_to_the_interval_is_kept()
    {
        var e = Asset("b.asset");
        _now = 10;
        Assert.False(e.CanRelease());
        // The comparison is strict: 10 seconds idle is kept, 10.01 may go.
        _now = 10.01f;
        Assert.True(e.CanRelease());
        // With a live instance the entity cannot be released, though a moment before it could.
        _pool.RegisterInstanceResource(9, e);
        Assert.False(e.CanRelease());
    }

    [Fact]
    public void A_locked_bundle_is_held_whatever_its_letter_case_and_survives_every_release()
    {
        var locked = new ResourceEntity { ResourceName = "GAME/download0/common.assetbundle", IsAssetBundle = true };
        var free = new ResourceEntity { ResourceName = "game/download0/other.assetbundle", IsAssetBundle = true };
        _pool.AssetBundlePool.Register(locked);
        _pool.AssetBundlePool.Register(free);
        // Registering a locked bundle gives it a reference that no instance owns, and this is what
        // holds it through later releases; the free one starts at 0.
        Assert.Equal((1, 0), (locked.ReferenceCount, free.ReferenceCount));
        // A second entity under a registered name is refused with an exception and does not
        // replace the first.
        Assert.Throws<ArgumentException>(() => _pool.AssetBundlePool.Register(new ResourceEntity { ResourceName = free.ResourceName, IsAssetBundle = true }));

        // Far past the 30 seconds for bundles, so the lock is the only reason left to keep one.
        _now = 100;
        _pool.ReleaseAll();
        Assert.Equal(1, _pool.AssetBundlePool.Count);
        Assert.NotNull(_pool.AssetBundlePool.Spawn("GAME/download0/common.assetbundle"));
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("az-Latn-AZ")]
    [InlineData("en-US")]
    public void A_locked_bundle_name_with_an_i_matches_in_any_case_whatever_the_players_language(string culture)
    {
        var pool = new PoolManager { Now = () => 0, IsMapReady = () => true };
        pool.Init(_ => 30, ["game/download0/ui/icons.assetbundle"]);
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.True(pool.IsLockedAssetBundle("GAME/DOWNLOAD0/UI/ICONS.ASSETBUNDLE"), $"the upper-case name was not locked under {culture}");
            // One letter short of the locked name: the whole name must match, not a part of it.
            Assert.False(pool.IsLockedAssetBundle("game/download0/ui/icon.assetbundle"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void No_timed_release_while_no_map_is_ready_and_the_first_ready_frame_catches_up()
    {
        Asset("c.asset");
        _mapReady = false;
        At(1000);
        Assert.Equal(1, _pool.AssetPool.Count);
        // The release time is not moved on while the map is missing. Otherwise the first ready
        // frame, at 1000.5, would have to wait another interval instead of releasing at once.
        Assert.Equal(0, _pool.ReleaseAssetTime);
        _mapReady = true;
        At(1000.5f);
        Assert.Equal(0, _pool.AssetPool.Count);
    }

    [Fact]
    public void A_released_bundle_is_unloaded_but_its_loaded_assets_stay_usable()
    {
        var dir = Directory.CreateTempSubdirectory("pool-").FullName;
        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dir });
        host.Initialize();
        var w = new AssetBundleWriter("game/download0/t.assetbundle");
        w.Add(new BundleAssetEntry { Path = "t.bytes", Kind = AssetKind.Text }, [7]);
        var bundle = AssetBundle.LoadFromMemory(w.ToBytes())!;
        // Loaded before the release, because the test is about an asset already in use when its
        // bundle goes.
        var text = bundle.LoadAsset<TextAsset>("t")!;
        _pool.AssetBundlePool.Register(new ResourceEntity { ResourceName = bundle.Name, IsAssetBundle = true, Target = bundle });

        // One second past the interval for bundles, counted from registration at 0.
        _now = 31;
        _pool.ReleaseResourcePools();
        Assert.False(bundle.IsLoaded);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(7, text.Bytes[0]);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_plain_object_pool_keeps_its_resident_counts_per_type()
    {
        // A fresh pool holds only what SetResideCounts puts in, so the comparison also catches a
        // type added or left out.
        var pool = new ClassObjectPool();
        PoolManager.SetResideCounts(pool);
        // Counts are stored as bytes, so the 255 for ResourceEntity is the highest value that
        // fits.
        Assert.Equal(new Dictionary<Type, byte>
        {
            [typeof(HttpRoutine)] = 3, [typeof(Dictionary<string, object?>)] = 3,
            [typeof(AssetBundleLoaderRoutine)] = 10, [typeof(AssetLoaderRoutine)] = 10,
            [typeof(ResourceEntity)] = 255, [typeof(MainAssetLoaderRoutine)] = 30,
        }, pool.ResideCounts);
    }
}
