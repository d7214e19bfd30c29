/*
 * Runs the bundle and asset loader against real files in temporary folders, through its queued and
 * its immediate paths. A test ships bundles and registers assets first, then calls Start, which
 * writes the version and asset lists from them; damage to files is done after that, so the
 * recorded digests still describe the good bytes. Queued loads advance only while the fixture
 * steps frames and updates the loader, which lets a test stop between two stages. Results are
 * judged by the pools, the engine's list of open bundles, the logged errors and the start-up stop
 * message.
 */
using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Serialization;
using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Resource;

public sealed class ResourceLoaderTests : IDisposable
{
    private const string A = "game/download0/a.assetbundle";
    private const string Enc = "game/download0/enc.assetbundle";
    /// <summary>
    /// xUnit creates the test class anew for each case, so every case has its own folders, pools
    /// and error list.
    /// </summary>
    private readonly ContentFixture _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The one asset is always stored under the same path, so the text alone tells which copy of a
    /// bundle was read.
    /// </summary>
    private static byte[] TextBundle(string name, string text) => ContentFixture.Bundle(name, ("Assets/A/note.bytes", AssetKind.Text, text));

    /// <summary>
    /// Steps frames until the callback comes. A separate flag marks the end because null is a valid
    /// answer for a bundle that could not be loaded.
    /// </summary>
    private AssetBundle? LoadAsync(string name)
    {
        AssetBundle? got = null;
        var done = false;
        _c.Loader.LoadAssetBundleAsync(name, null, b => { got = b; done = true; });
        Assert.True(_c.Until(() => done));
        return got;
    }

    /// <summary>
    /// Four prefetch calls must leave one pooled bundle: the repeated one adds nothing, and neither
    /// the unknown path nor the missing bundle may log an error.
    /// </summary>
    [Fact]
    public void A_bundle_asked_for_ahead_by_an_asset_path_is_loaded_once_and_a_sync_load_then_takes_it()
    {
        _c.Ship(A, TextBundle(A, "shipped"));
        _c.Asset("Assets/A/note.bytes", A);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        _c.Loader.PrefetchBundleOf("Assets/A/unknown.bytes"); // not in the asset table: nothing
        _c.Loader.PrefetchBundleOf("Assets/A/note.bytes");
        _c.Loader.PrefetchBundleOf("Assets/A/note.bytes");
        _c.Loader.PrefetchBundle("game/download0/missing.assetbundle"); // no copy anywhere: left to the loads
        // Waiting for the pool first makes sure the load below finds the prefetched bundle instead
        // of opening the file itself.
        Assert.True(_c.Until(() => _c.Pool.AssetBundlePool.Count == 1));
        Assert.Equal("shipped", _c.Loader.LoadMainAsset<TextAsset>("Assets/A/note.bytes")!.Text);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(_c.Errors);
    }

    [Fact]
    public void A_bundle_requested_twice_loads_once()
    {
        _c.Ship(A, TextBundle(A, "shipped"));
        _c.Start();
        var got = new List<AssetBundle?>();
        // Both requests are made before any frame runs, so the second arrives while the first is
        // still pending and must share its result.
        _c.Loader.LoadAssetBundleAsync(A, null, got.Add);
        _c.Loader.LoadAssetBundleAsync(A, null, got.Add);
        Assert.True(_c.Until(() => got.Count == 2));
        Assert.NotNull(got[0]);
        Assert.Same(got[0], got[1]);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(1, _c.Pool.AssetBundlePool.Count);
        Assert.Same(got[0], _c.Loader.LoadAssetBundle(A));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bundle_loaded_at_once_while_its_queued_load_runs_reaches_that_load_too(bool fromWritableFolder)
    {
        // With the local folder given, the bundle has no shipped copy and its record goes to the
        // local list, so the second case covers a file that exists only there.
        _c.Ship(A, TextBundle(A, "shipped"), folder: fromWritableFolder ? _c.Local : null);
        _c.Start();
        using var log = new Game.Tests.Support.LogCapture();
        var got = new List<AssetBundle?>();
        _c.Loader.LoadAssetBundleAsync(A, null, got.Add);
        // One frame and one loader update let the queued load get under way before the immediate
        // load cuts in.
        _c.Host.RunFrame();
        _c.Loader.OnUpdate();
        var now = _c.Loader.LoadAssetBundle(A);
        Assert.NotNull(now);
        Assert.True(_c.Until(() => got.Count == 1));
        Assert.Same(now, got[0]);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        // Errors holds what the content log reports and the capture holds the general log; a
        // second opening of the same bundle must show up in neither.
        Assert.Empty(_c.Errors);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_bundle_wanted_at_once_after_its_queued_load_opened_it_but_before_that_load_handed_it_over_is_not_opened_twice()
    {
        _c.Ship(A, TextBundle(A, "shipped"));
        _c.Start();
        using var log = new Game.Tests.Support.LogCapture();
        var got = new List<AssetBundle?>();
        _c.Loader.LoadAssetBundleAsync(A, null, got.Add);
        // A single update starts the queued load; from here the frames run without the loader, so
        // the bundle gets opened but its callback cannot come yet.
        _c.Loader.OnUpdate();
        // The engine finishes opening it; the loader's routine is not driven yet.
        Assert.True(_c.Until(() => AssetBundle.GetAllLoadedAssetBundles().Count == 1, driveLoader: false));
        var now = _c.Loader.LoadAssetBundle(A);
        Assert.NotNull(now);
        Assert.True(_c.Until(() => got.Count == 1));
        Assert.Same(now, got[0]);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_writable_folder_wins_over_the_shipped_content()
    {
        _c.Ship(A, TextBundle(A, "shipped"));
        // Shipping into the local folder also adds a local record, which Start lays over the
        // shipped record of the same name. The digest on record is therefore that of the
        // downloaded bytes.
        _c.Ship(A, TextBundle(A, "downloaded"), folder: _c.Local);
        _c.Start();
        Assert.Equal("downloaded", LoadAsync(A)!.LoadAsset<TextAsset>("note")!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flagged_bundle_is_descrambled_on_both_paths(bool async)
    {
        // The digest and size are recorded from the scrambled bytes, so they describe the file as
        // it lies on disk, not the bundle after descrambling.
        _c.Ship(Enc, TextBundle(Enc, "secret"), encrypt: true);
        _c.Start();
        var bundle = async ? LoadAsync(Enc) : _c.Loader.LoadAssetBundle(Enc);
        Assert.Equal("secret", bundle!.LoadAsset<TextAsset>("note")!.Text);
    }

    /// <summary>Four bytes changed inside a shipped bundle: the load notices, names the file and stops the start-up.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_shipped_bundle_changed_inside_is_not_loaded_and_stops_the_start_naming_it(bool async, bool flagged)
    {
        var name = flagged ? Enc : A;
        _c.Ship(name, TextBundle(name, new string('t', 400)), encrypt: flagged);
        _c.Start();
        var path = Path.Combine(_c.Shipped, name);
        var bytes = File.ReadAllBytes(path);
        // XOR with a value other than zero changes each of the four bytes while the length stays
        // the same, so a size comparison alone would not notice.
        for (var i = 0; i < 4; i++) bytes[bytes.Length / 2 + i] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        Assert.Null(async ? LoadAsync(name) : _c.Loader.LoadAssetBundle(name));
        // The message is static; Start resets it, so what is found here comes from this case's
        // load.
        Assert.Contains(Path.GetFullPath(path), StartupStop.Message);
        Assert.Contains(_c.Errors, e => e.Contains(Path.GetFullPath(path)) && e.Contains("damaged"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_cached_bundle_is_deleted_and_the_shipped_copy_read(bool async)
    {
        _c.Ship(A, TextBundle(A, "shipped"));
        _c.Ship(A, TextBundle(A, "downloaded"), folder: _c.Local);
        _c.Start();
        var cached = Path.Combine(_c.Local, A);
        // Cutting ten bytes after Start leaves the local record with the digest and size of the
        // whole file, so the cached copy no longer matches it.
        File.WriteAllBytes(cached, File.ReadAllBytes(cached)[..^10]);

        var bundle = async ? LoadAsync(A) : _c.Loader.LoadAssetBundle(A);
        Assert.Equal("shipped", bundle!.LoadAsset<TextAsset>("note")!.Text);
        Assert.False(File.Exists(cached));
        // A bad cached copy must not stop the start-up, since the shipped one can replace it; a
        // bad shipped copy has no such fallback.
        Assert.Null(StartupStop.Message);
    }

    [Fact]
    public void A_shipped_read_runs_its_check_on_the_reading_thread_and_answers_here_with_both()
    {
        _c.Ship(A, TextBundle(A, "shipped"));
        _c.Start();
        var shipped = _c.Loader.Versions.StreamingAssetsManager;
        var here = Environment.CurrentManagedThreadId;
        // The check runs on another thread, hence the lock around this list. The answers arrive on
        // the test's own thread while it steps frames, so their list needs none.
        var checkedOn = new List<int>();
        var answers = new List<(string Name, byte[]? Bytes, string? Digest, bool Here)>();
        foreach (var name in new[] { A, "game/download0/missing.assetbundle" })
            shipped.ReadFile(name, bytes =>
            {
                lock (checkedOn) checkedOn.Add(Environment.CurrentManagedThreadId);
                return EncryptUtil.Md5(bytes);
            }, (bytes, digest) => answers.Add((name, bytes, digest, Environment.CurrentManagedThreadId == here)));
        Assert.True(_c.Until(() => answers.Count == 2), "the reads never answered");
        var file = File.ReadAllBytes(Path.Combine(_c.Shipped, A));
        // The two reads may answer in either order, so each answer is looked up by name and not by
        // position.
        var read = Assert.Single(answers, a => a.Name == A);
        Assert.Equal(file, read.Bytes);
        Assert.Equal(EncryptUtil.Md5(file), read.Digest);
        // A file that is not there is not checked: no bytes, no digest.
        var missing = Assert.Single(answers, a => a.Name != A);
        Assert.Equal((null, null), (missing.Bytes, missing.Digest));
        Assert.All(answers, a => Assert.True(a.Here));
        // Single proves two things at once: only the existing file was checked, and that happened
        // away from the test's thread.
        Assert.NotEqual(here, Assert.Single(checkedOn));
    }

    [Fact]
    public void A_flagged_bundle_without_a_key_fails_with_a_reason()
    {
        _c.Ship(Enc, TextBundle(Enc, "secret"), encrypt: true);
        // Only the loader lacks the key; the record still marks the bundle as scrambled, so the
        // load has to report the reason instead of parsing the raw bytes.
        _c.Start(withKey: false);
        Assert.Null(LoadAsync(Enc));
        Assert.Contains(_c.Errors, e => e.Contains("no scramble key"));
    }

    [Fact]
    public void A_bundle_found_nowhere_completes_with_null_and_the_queue_goes_on()
    {
        _c.Ship(A, TextBundle(A, "x"));
        _c.Start();
        var missing = new List<string>();
        _c.Loader.MissingAssetBundle += missing.Add;
        var bus = new global::Main.CommonEvent();
        var announced = 0;
        bus.AddListener(global::Main.CommonEventDefine.MissingAssetbundle, _ => announced++);
        _c.Loader.Events = () => bus;
        var results = new List<AssetBundle?>();
        // The missing bundle is queued first, so a queue that stalled on it would never deliver
        // the second result.
        _c.Loader.LoadAssetBundleAsync("game/download0/none.assetbundle", null, results.Add);
        _c.Loader.LoadAssetBundleAsync(A, null, results.Add);
        Assert.True(_c.Until(() => results.Count == 2));
        Assert.Null(results[0]);
        Assert.NotNull(results[1]);
        Assert.Equal(new[] { "game/download0/none.assetbundle" }, missing);
        Assert.Contains(_c.Errors, e => e.Contains("均没有该资源") && e.Contains("none.assetbundle"));
        Assert.Equal(1, announced);
        // The immediate path announces the missing bundle too, and a repeat is not suppressed: the
        // count goes from 1 to 2.
        Assert.Null(_c.Loader.LoadAssetBundle("game/download0/none.assetbundle"));
        Assert.Equal(2, announced);
    }

    [Fact]
    public void A_main_asset_loads_its_dependency_bundles_first_and_is_pooled()
    {
        const string Icons = "game/download0/icons.assetbundle";
        var iconBundle = new AssetBundleWriter(Icons);
        iconBundle.Add(new BundleAssetEntry { Path = "Assets/Icons/dot.png", Kind = AssetKind.Sprite }, Engine.Tests.Assets.BundleFixtureBridge.Png(4, 4));
        _c.Ship(Icons, iconBundle.ToBytes());
        _c.Ship(A, ContentFixture.Bundle(A,
            ("Assets/A/Thing.template", AssetKind.Template, """{ "name": "Thing", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "Assets/Icons/dot.png" } } } ] }"""),
            ("Assets/A/Level.scene", AssetKind.Scene, """{ "objects": [] }""")));
        // The icon bundle is listed twice on purpose: the pool must still end up with two bundles,
        // this one and the asset's own.
        _c.Asset("Assets/A/Thing.template", A, Icons, Icons);
        _c.Asset("Assets/A/Level.scene", A, Icons);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());

        var op = _c.Loader.LoadMainAssetAsync<Template>("Assets/A/Thing.template");
        _c.Run(op);
        Assert.True(op.Result is not null, string.Join(" | ", _c.Errors));
        Assert.Equal("Thing", op.Result!.Name);
        Assert.Equal(2, _c.Pool.AssetBundlePool.Count);
        Assert.NotNull(_c.Pool.AssetPool.Spawn("Assets/A/Thing.template"));

        var again = _c.Loader.LoadMainAssetAsync<Template>("Assets/A/Thing.template");
        // No frame has run since the call, so the operation was already finished when returned,
        // with the pooled template as its result.
        Assert.True(again.IsDone);
        Assert.Same(op.Result, again.Result);

        var scene = _c.Loader.LoadMainAssetAsync("Assets/A/Level.scene");
        _c.Run(scene);
        // A scene finishes with a null result, so null alone does not tell a caller that the load
        // failed.
        Assert.Null(scene.Result);

        var unknown = _c.Loader.LoadMainAssetAsync("Assets/A/Nothing.template");
        // A path absent from the asset table is refused within the call: the operation is done at
        // once, with null and a logged error.
        Assert.True(unknown.IsDone);
        Assert.Null(unknown.Result);
        Assert.Contains(_c.Errors, e => e.Contains("资源不存在, assetFullName=>Assets/A/Nothing.template"));
        Assert.Null(_c.Loader.LoadMainAsset<Template>("Assets/A/Nothing.template"));
        Assert.Same(op.Result, _c.Loader.LoadMainAsset<Template>("Assets/A/Thing.template"));
    }

    [Fact]
    public void The_asset_table_comes_from_the_writable_folder_first_then_the_shipped_copy()
    {
        _c.Asset("Assets/A/x.bytes", A);
        _c.Start();
        var shipped = _c.Loader.InitAssetInfo();
        _c.Run(shipped);
        Assert.True(shipped.Succeeded);
        Assert.NotNull(_c.Loader.GetAssetEntity("Assets/A/x.bytes"));

        File.WriteAllBytes(Path.Combine(_c.Local, ConstDefine.AssetInfoFileName),
            AssetInfoFile.Write([new AssetEntity { AssetFullName = "Assets/Local/y.bytes", AssetBundleName = A }]));
        // A new loader holds no entries from the shipped table, so a count of 1 shows that the
        // local table was read alone and not merged.
        var fresh = new ResourceLoaderManager(_c.Pool, _c.Versions);
        var local = fresh.InitAssetInfo();
        // This is checked without stepping a frame: reading the local table completes inside the
        // call, while the shipped read above is given frames to finish.
        Assert.True(local.Succeeded);
        Assert.Equal(1, fresh.AssetCount);
        Assert.NotNull(fresh.GetAssetEntity("Assets/Local/y.bytes"));
    }

    [Theory]
    [InlineData("none", "is neither in the writable folder nor in the shipped content")]
    [InlineData("corrupt", "AssetInfo.bytes: not a readable zlib stream")]
    [InlineData("unsafe", "\"../../etc\" is not a plain relative bundle name")]
    [InlineData("short", "record 2 of 2: the file ends early")]
    public void A_missing_or_bad_asset_table_fails_with_a_clear_message(string what, string message)
    {
        // Start needs a valid table for its own version check, so each case spoils the file only
        // afterwards.
        _c.Start();
        var file = Path.Combine(_c.Shipped, ConstDefine.AssetInfoFileName);
        switch (what)
        {
            case "none": File.Delete(file); break;
            case "corrupt": File.WriteAllBytes(file, [1, 2, 3]); break;
            // The writer accepts this name; it is the reader that has to reject a path leading out
            // of the content folder.
            case "unsafe": File.WriteAllBytes(file, AssetInfoFile.Write([new AssetEntity { AssetFullName = "x", AssetBundleName = "../../etc" }])); break;
            default:
                using (var ms = new MMO_MemoryStream())
                {
                    // The count promises two records. Path, bundle name and a zero complete the
                    // first; the second stops after its path "b", which gives "record 2 of 2".
                    ms.WriteInt(2); ms.WriteUTF8String("a"); ms.WriteUTF8String(A); ms.WriteInt(0); ms.WriteUTF8String("b");
                    // The cut table is compressed properly, so the failure comes from reading the
                    // records and not from the zlib step that the "corrupt" case covers.
                    File.WriteAllBytes(file, ZlibHelper.Compress(ms.ToArray())!);
                }
                break;
        }
        var op = _c.Loader.InitAssetInfo();
        _c.Run(op);
        Assert.False(op.Succeeded);
        Assert.Contains(message, op.Error);
    }
}
