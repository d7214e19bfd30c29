/*
 * Builds asset bundles in memory or in a temporary directory, loads them through a headless host
 * and checks the assets, the logged errors and what is left after unloading. Many tests load one
 * bundle twice, first on the spot and then with documents read or pictures decoded ahead on pool
 * threads, and demand equal results and equal messages. Loaded bundles are held in state shared by
 * the process, so a bundle must be unloaded before its name is loaded again. Errors gather in one
 * list per test, which is cleared between the two passes where both are counted.
 */
using Engine.Audio;
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Hosting;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Game.Tests.Support;

namespace Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Holds the saved bundle files as well as the host's persistent data, so one recursive delete
    /// clears up after a test.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bundles-").FullName;
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled by OnLog with messages of kind Error and above. Tests that expect a clean run assert
    /// that it is empty, so an unexpected error fails them too.
    /// </summary>
    private readonly List<string> _errors = new();

    public AssetBundleTests()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(_dir, "data") });
        _host.Initialize();
        EngineLog.MessageLogged += OnLog;
    }

    private void OnLog(LogMessage m) { if (m.Kind >= LogKind.Error) _errors.Add(m.Message); }

    public void Dispose()
    {
        // The handler is detached first because the log event is static and would otherwise keep
        // feeding this instance. Bundles are unloaded next, since one left loaded would make a
        // later test's load of the same name fail, and the directory goes last, once the host
        // using it is gone.
        EngineLog.MessageLogged -= OnLog;
        AssetBundle.UnloadAllAssetBundles();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // The async loads read on a pool thread: a busy machine can keep it waiting for longer than any count of
    // frames takes, so a minute bounds only a hang.
    private bool FramesUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > 60) return false;
            // The condition is tested before a frame is run, so a load that has already ended
            // costs no frame.
            _host.RunFrame();
        }
        return true;
    }

    /// <summary>
    /// Without a name the same file is written over, so a test that needs two files at once must
    /// name them.
    /// </summary>
    private string Save(byte[] bytes, string name = "common.assetbundle")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Every_asset_kind_loads_by_full_path_and_by_bare_name()
    {
        var bundle = AssetBundle.LoadFromFile(Save(BundleFixture.Common()))!;
        // The name comes from inside the bundle: the file on disk is called common.assetbundle,
        // without the directories.
        Assert.Equal("game/download0/common.assetbundle", bundle.Name);

        var text = bundle.LoadAsset<TextAsset>("Sys_UIForm")!;
        Assert.Equal("rows", text.Text);
        Assert.Equal("Assets/Common/Data/Sys_UIForm.bytes", text.AssetPath);
        // The path is given in lower case and still finds the asset, and it gives the very object
        // the bare name gave, so a loaded asset is kept and shared.
        Assert.Same(text, bundle.LoadAsset("assets/common/data/sys_uiform.bytes"));

        var sprite = bundle.LoadAsset<Sprite>("star")!;
        Assert.Equal((16, 8, 32f), (sprite.Texture.Width, sprite.Texture.Height, sprite.PixelsPerUnit));
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);

        Assert.Equal(0.5f, bundle.LoadAsset<AudioClip>("click")!.Length, 3);

        var settings = bundle.LoadAsset<TestSettings>("Params")!;
        Assert.Equal((3, "http://127.0.0.1"), (settings.Retries, settings.Url));
        // A reference from one asset to another resolves to the same sprite object that was loaded
        // directly, not to a second one.
        Assert.Same(sprite, settings.Icon);

        var template = bundle.LoadAsset<Template>("Root")!;
        var live = SceneObject.Instantiate(template);
        Assert.Same(sprite, live.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);

        var scene = bundle.LoadAsset<SceneAsset>("Boot")!.Load();
        Assert.Equal(new[] { "Camera", "Splash" }, scene.RootObjects.Select(o => o.Name));
        Assert.Equal("Assets/Common/Boot.scene", scene.Path);

        // A name that exists under another type and a name that does not exist both give null, and
        // neither counts as an error, as the empty list below shows.
        Assert.Null(bundle.LoadAsset<Sprite>("Sys_UIForm"));
        Assert.Null(bundle.LoadAsset("nothing"));
        Assert.Empty(_errors);
    }

    // A released resource's bundle is unloaded as the pool lets it go, one after another in play: with no picture
    // being decoded for it, its unload makes nothing.
    [Fact]
    public void A_bundle_unloaded_with_nothing_being_decoded_makes_nothing()
    {
        var path = Save(BundleFixture.Common());
        for (var i = 0; i < 3; i++)
        {
            var bundle = AssetBundle.LoadFromFile(path)!;
            // The sprite is loaded so that the unload has a built asset to let go of, not just an
            // open file.
            Assert.NotNull(bundle.LoadAsset<Sprite>("star"));
            var bytes = ThreadBytes.Of(bundle.Unload);
            Assert.False(bundle.IsLoaded);
            // The first round is not held to zero, which leaves room for costs paid once in a
            // process. The later rounds must show none.
            if (i > 0) Assert.Equal(0, bytes);
        }
    }

    [Fact]
    public void A_bundle_loads_once_and_unloading_keeps_what_was_loaded_or_instantiated()
    {
        var path = Save(BundleFixture.Common());
        var bundle = AssetBundle.LoadFromFile(path)!;
        var sprite = bundle.LoadAsset<Sprite>("star")!;
        var live = SceneObject.Instantiate(bundle.LoadAsset<Template>("Root")!);

        // The refusal gives null and an error, and the bundle loaded first stays the only one
        // listed.
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(_errors, e => e.Contains("already loaded"));
        Assert.Equal(new[] { bundle }, AssetBundle.GetAllLoadedAssetBundles());

        bundle.Unload();
        Assert.False(bundle.IsLoaded);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // After the unload the bundle hands out nothing, even an asset it had already built, while
        // the sprite and the live object that callers hold keep working.
        Assert.Null(bundle.LoadAsset("star"));
        Assert.Equal(16, sprite.Texture.Width);
        Assert.Same(sprite, live.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);

        // This load succeeds because the unload freed the name. It builds its own sprite, so the
        // assets of the earlier load are not reused.
        var again = AssetBundle.LoadFromMemory(File.ReadAllBytes(path))!;
        Assert.NotSame(sprite, again.LoadAsset<Sprite>("star"));
    }

    [Fact]
    public void Asynchronous_loads_finish_on_a_later_frame()
    {
        var path = Save(BundleFixture.Common());
        var fromFile = AssetBundle.LoadFromFileAsync(path);
        // The request must not be done in the call that makes it, however quick the read is, so
        // callers can rely on the result arriving on a later frame.
        Assert.False(fromFile.IsDone);
        Assert.True(FramesUntil(() => fromFile.IsDone));
        var bundle = fromFile.AssetBundle!;
        Assert.Same(bundle, AssetBundle.GetAllLoadedAssetBundles().Single());

        var asset = bundle.LoadAssetAsync("Sys_UIForm", typeof(TextAsset));
        Assert.False(asset.IsDone);
        // An asset from a bundle that is already open needs just one step, so no waiting loop is
        // used here.
        _host.Step();
        Assert.True(asset.IsDone);
        Assert.Equal("rows", ((TextAsset)asset.Asset!).Text);

        var missing = bundle.LoadAssetAsync("nothing");
        _host.Step();
        // A missing asset still completes, with a null result, so code waiting on the request does
        // not hang.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);

        var other = AssetBundle.LoadFromMemoryAsync(BundleFixture.Common("game/download0/other.assetbundle"));
        Assert.True(FramesUntil(() => other.IsDone));
        Assert.Equal("game/download0/other.assetbundle", other.AssetBundle!.Name);
        Assert.Equal(2, AssetBundle.GetAllLoadedAssetBundles().Count);
    }

    [Fact]
    public void A_cancelled_load_leaves_the_name_free_and_logs_nothing()
    {
        using var log = new Engine.Tests.Audio.LogCapture();
        var bytes = BundleFixture.Common("game/download0/other.assetbundle");
        var cancelled = AssetBundle.LoadFromMemoryAsync(bytes);
        // The second load takes the same name while the first is still pending. It succeeds, so a
        // pending request does not reserve the name.
        var now = AssetBundle.LoadFromMemory(bytes);
        cancelled.Cancel();
        // A cancelled request still reaches IsDone, with no bundle, so a caller that polls it
        // comes to an end.
        Assert.True(FramesUntil(() => cancelled.IsDone));
        Assert.Null(cancelled.AssetBundle);
        Assert.Same(now, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a function that makes the bytes when the
    /// test runs, and a piece of the error expected. The claimed sizes appear in that error in
    /// decimal: 1u &lt;&lt; 30 is 1073741824 and 0xFFFFFFF0 is 4294967280.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadFiles => new()
    {
        { "not a zip", () => Encoding.UTF8.GetBytes("hello"), "cannot be loaded" },
        { "no manifest", () => Zip(("a.txt", "x")), "it has no manifest" },
        { "bad manifest", () => Zip(("manifest.json", "{ nope")), "its manifest is not valid" },
        { "missing data", () => Zip(("manifest.json", """{"format":1,"name":"b","assets":[{"path":"gone.bytes","kind":"Text"}]}""")), "the data of asset \"gone.bytes\" is missing" },
        { "newer format", () => Zip(("manifest.json", """{"format":9,"name":"b","assets":[]}""")), "format 9" },
        { "scrambled", () => BundleScrambler.Xor(BundleFixture.Common(), [1, 2, 3]), "cannot be loaded" },
        { "manifest claims 1 GiB", () => Claim(BundleFixture.Common(), BundleManifest.EntryName, 1u << 30), "claims 1073741824 bytes" },
        { "manifest claims 4 GiB", () => Claim(BundleFixture.Common(), BundleManifest.EntryName, 0xFFFFFFF0u), "claims 4294967280 bytes" },
        { "manifest claims less than it holds", () => Claim(BundleFixture.Common(), BundleManifest.EntryName, 10), "cannot be loaded" },
        { "manifest claims more than it holds", () => Claim(BundleFixture.Common(), BundleManifest.EntryName, 100_000), "manifest.json" },
    };

    /// <summary>The bundle with <paramref name="entry"/>'s uncompressed size set to <paramref name="size"/> in its local header and in the directory.</summary>
    internal static byte[] Claim(byte[] zip, string entry, uint size)
    {
        // Works on a copy, so a caller can go on to load the same array unchanged.
        var bytes = (byte[])zip.Clone();
        var name = Encoding.UTF8.GetBytes(entry);
        // Looks for a header at each byte offset instead of walking the archive. The bound of 46,
        // the fixed part of a directory header, keeps the reads of signature, size and name inside
        // the array.
        for (var i = 0; i + 46 < bytes.Length; i++)
        {
            var sig = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            // In a zip's local header the uncompressed size is at offset 22 and the name at 30; in
            // a central directory header they are at 24 and 46. At other offsets the pair is -1
            // and the loop moves on.
            var (sizeAt, nameAt) = sig switch { 0x04034b50 => (22, 30), 0x02014b50 => (24, 46), _ => (-1, -1) };
            // The name is matched as a prefix, without its stored length, so an entry whose name
            // merely begins with the given one would be changed as well. Pass a name that begins
            // no other entry's name.
            if (sizeAt < 0 || !bytes.AsSpan(i + nameAt).StartsWith(name)) continue;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + sizeAt), size);
        }
        return bytes;
    }

    [Theory]
    [InlineData("settings with a repeated member", AssetKind.Settings, "{ \"fields\": { \"Retries\": 1, \"Retries\": 2 } }")]
    [InlineData("settings with invalid UTF-8", AssetKind.Settings, "{ \"fields\": { \"Url\": \"\u00ff\" } }")]
    [InlineData("settings with an escape that is no text", AssetKind.Settings, "{ \"fields\": { \"Url\": \"\\udc00\" } }")]
    [InlineData("template with a repeated member", AssetKind.Template, "{ \"name\": \"a\", \"name\": \"b\" }")]
    [InlineData("scene with a repeated member", AssetKind.Scene, "{ \"objects\": [], \"objects\": [] }")]
    [InlineData("material with a repeated member", AssetKind.Material, "{ \"shader\": \"a\", \"shader\": \"b\" }")]
    [InlineData("material with a repeated member before its shader", AssetKind.Material, "{ \"floats\": {}, \"floats\": {}, \"shader\": \"a\" }")]
    public void An_asset_document_with_bad_text_or_a_repeated_member_is_logged_and_gives_nothing(string what, AssetKind kind, string text)
    {
        // The character U+00FF in a row encodes as the bytes C3 BF. Turning C3 into FF and
        // dropping BF leaves a lone FF, which is not valid UTF-8. The other rows are plain ASCII
        // and pass through unchanged.
        var bytes = Encoding.UTF8.GetBytes(text).Select(b => b == 0xC3 ? (byte)0xFF : b).Where(b => b != 0xBF).ToArray();
        var w = new AssetBundleWriter("b");
        // Only a settings entry names a type here, since the loader has to know which class to
        // fill.
        w.Add(new BundleAssetEntry { Path = "x.asset", Kind = kind, Type = kind == AssetKind.Settings ? typeof(TestSettings).FullName : null }, bytes);
        var bundle = AssetBundle.LoadFromMemory(w.ToBytes())!;
        Assert.Null(bundle.LoadAsset("x.asset"));
        // One message must hold both the asset's path and the reason, so two unrelated errors
        // cannot pass together.
        Assert.True(_errors.Any(e => e.Contains("x.asset") && e.Contains("cannot be read")), $"{what}: {string.Join(" | ", _errors)}");
    }

    [Fact]
    public void An_asset_whose_directory_claims_a_huge_size_is_logged_and_gives_nothing()
    {
        // The false size is on an asset and not on the manifest, so the bundle itself opens and
        // the refusal comes when that asset is loaded. The last check shows that its neighbour
        // still loads.
        var bundle = AssetBundle.LoadFromMemory(Claim(BundleFixture.Common(), "Assets/Common/Data/Sys_UIForm.bytes", 1u << 30))!;
        Assert.Null(bundle.LoadAsset("Sys_UIForm"));
        Assert.Contains(_errors, e => e.Contains("Sys_UIForm.bytes") && e.Contains("claims"));
        Assert.NotNull(bundle.LoadAsset("Params"));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_bundle_file_gives_no_bundle_and_logs_why(string what, Func<byte[]> bytes, string reason)
    {
        // The bytes are made here, inside the test, so a fault in making them fails this row
        // alone.
        Assert.Null(AssetBundle.LoadFromMemory(bytes()));
        Assert.True(_errors.Any(e => e.Contains(reason)), $"{what}: {string.Join(" | ", _errors)}");
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_dir, "absent.assetbundle")));
        Assert.Contains(_errors, e => e.Contains("the file does not exist"));
    }

    /// <summary>
    /// The sizes cover an empty entry, a single byte, one below, exactly at and one above 65,536,
    /// and 300,000, which is more than four times that length.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(65_535)]
    [InlineData(65_536)]
    [InlineData(65_537)]
    [InlineData(300_000)]
    public void An_asset_past_the_first_read_buffer_comes_back_whole_and_one_claiming_more_than_it_holds_is_refused(int size)
    {
        // Text-like bytes, so the entry is deflated as a bundle's documents are.
        var random = new Random(size);
        // The generator is seeded with the size, so a failing row gives the same bytes on the next
        // run.
        var data = Enumerable.Range(0, size).Select(_ => (byte)"abcdefgh {}\"\n"[random.Next(12)]).ToArray();
        var w = new AssetBundleWriter("b");
        w.Add(new BundleAssetEntry { Path = "x.bytes", Kind = AssetKind.Text }, data);
        // The template grows with the row: 300,000 gives a name of 150,000 letters, and sizes 0
        // and 1 give an empty name, which must load as well.
        w.Add(new BundleAssetEntry { Path = "y.template", Kind = AssetKind.Template }, Encoding.UTF8.GetBytes($$"""{ "name": "{{new string('y', size / 2)}}" }"""));
        var zip = w.ToBytes();

        var whole = AssetBundle.LoadFromMemory(zip)!;
        Assert.Equal(data, Assert.IsType<TextAsset>(whole.LoadAsset("x.bytes")).Bytes);
        Assert.NotNull(whole.LoadAsset("y.template"));
        // Both archives carry the name "b", so this one has to go before the altered copy can be
        // loaded.
        whole.Unload();

        // A directory that claims a byte more than the entry holds: the read comes up short and is refused.
        var bundle = AssetBundle.LoadFromMemory(Claim(zip, "x.bytes", (uint)size + 1))!;
        Assert.Null(bundle.LoadAsset("x.bytes"));
        Assert.Contains(_errors, e => e.Contains("x.bytes") && e.Contains($"ends after {size} of {size + 1} bytes"));
        // The refused read gave its buffer back: the next asset reads as it should.
        Assert.NotNull(bundle.LoadAsset("y.template"));
        bundle.Unload();
        // Loads the unaltered archive once more, to show that the refused read spoiled nothing for
        // later bundles.
        Assert.Equal(data, Assert.IsType<TextAsset>(AssetBundle.LoadFromMemory(zip)!.LoadAsset("x.bytes")).Bytes);
    }

    [Fact]
    public void A_document_read_ahead_on_a_pool_thread_builds_as_one_read_on_the_spot()
    {
        // Forty templates and a scene read ahead at once, then built in turn: each as it would be read here.
        var w = new AssetBundleWriter("ahead");
        // Each template carries its own number in its name, its child's name and the child's X
        // position, so a document handed to the wrong asset shows up in the comparison below.
        for (var i = 0; i < 40; i++)
            w.Add(new BundleAssetEntry { Path = $"t{i}.template", Kind = AssetKind.Template }, Encoding.UTF8.GetBytes(
                $$"""{ "name": "T{{i}}", "children": [ { "name": "C{{i}}", "position": [{{i}}, 2, 0], "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "star.png" } } } ] } ] }"""));
        w.Add(new BundleAssetEntry { Path = "star.png", Kind = AssetKind.Sprite }, BundleFixture.Png(4, 4));
        w.Add(new BundleAssetEntry { Path = "s.scene", Kind = AssetKind.Scene }, Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Camera" }, { "name": "Splash", "children": [ { "name": "Bar" } ] } ] }"""));
        var bundle = AssetBundle.LoadFromMemory(w.ToBytes())!;
        // ParseAhead gives true when it starts a read, so these calls also prove that forty reads
        // can be asked for without waiting for one another.
        for (var i = 0; i < 40; i++) Assert.True(bundle.ParseAhead($"t{i}"), $"t{i} was not read ahead");
        Assert.True(bundle.ParseAhead("s"));
        // Not twice, not a picture, not an asset the bundle lacks.
        Assert.False(bundle.ParseAhead("t0"));
        Assert.False(bundle.ParseAhead("star"));
        Assert.False(bundle.ParseAhead("nothing"));
        Assert.True(FramesUntil(() => Enumerable.Range(0, 40).All(i => bundle.IsParsed($"t{i}")) && bundle.IsParsed("s")), "the documents read ahead were not read within a minute");
        // Loaded before the templates are built, so the check in the loop shows that each template
        // refers to this one sprite.
        var star = bundle.LoadAsset<Sprite>("star");
        for (var i = 0; i < 40; i++)
        {
            var live = SceneObject.Instantiate(bundle.LoadAsset<Template>($"t{i}")!);
            var child = live.Transform.GetChild(0);
            Assert.Equal(($"T{i}", $"C{i}", (float)i), (live.Name, child.SceneObject.Name, child.LocalPosition.X));
            Assert.Same(star, child.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        }
        var scene = bundle.LoadAsset<SceneAsset>("s")!.Load();
        Assert.Equal(new[] { "Camera", "Splash" }, scene.RootObjects.Select(o => o.Name));
        Assert.Equal("Bar", scene.RootObjects[1].Transform.GetChild(0).SceneObject.Name);
        // Built now: nothing more to read ahead.
        Assert.False(bundle.ParseAhead("t0"));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The rows cover repeated members, text that ends early, the wrong kind of value at the root
    /// or in a field, an unknown component and a reference to an asset that does not exist. Some
    /// fail while the JSON is read and others only when the asset is built, and both must be
    /// reported alike.
    /// </summary>
    [Theory]
    [InlineData(AssetKind.Template, "{ \"name\": \"a\", \"name\": \"b\" }")]
    [InlineData(AssetKind.Template, "{ \"name\": \"a\", ")]
    [InlineData(AssetKind.Template, "[ 1, 2 ]")]
    [InlineData(AssetKind.Template, "{ \"name\": \"x\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }")]
    [InlineData(AssetKind.Scene, "{ \"objects\": [], \"objects\": [] }")]
    [InlineData(AssetKind.Scene, "{ \"objects\": [ 3 ] }")]
    [InlineData(AssetKind.Settings, "{ \"fields\": { \"Retries\": 1, \"Retries\": 2 } }")]
    [InlineData(AssetKind.Settings, "[ 1 ]")]
    [InlineData(AssetKind.Settings, "{ \"fields\": { \"Retries\": \"three\" } }")]
    [InlineData(AssetKind.Settings, "{ \"fields\": { \"Icon\": { \"ref\": \"x\" } } }")]
    [InlineData(AssetKind.Settings, "{ \"fields\": { \"Retries\": 1, \"Icon\": { \"asset\": \"absent.png\" } } }")]
    public void A_bad_document_read_ahead_is_logged_as_the_same_read_on_the_spot_and_gives_nothing(AssetKind kind, string text)
    {
        var w = new AssetBundleWriter("bad");
        w.Add(new BundleAssetEntry { Path = "x.asset", Kind = kind, Type = kind == AssetKind.Settings ? typeof(TestSettings).FullName : null }, Encoding.UTF8.GetBytes(text));
        var zip = w.ToBytes();
        var spot = AssetBundle.LoadFromMemory(zip)!;
        Assert.Null(spot.LoadAsset("x.asset"));
        // Exactly one error is allowed, and its text is kept to compare with the second pass.
        var said = Assert.Single(_errors);
        // The unload frees the name "bad" for the second pass, and clearing the list makes its
        // count start at zero.
        spot.Unload();
        _errors.Clear();

        var ahead = AssetBundle.LoadFromMemory(zip)!;
        Assert.True(ahead.ParseAhead("x.asset"));
        // Built before the pool thread is known to be done: the build waits for it.
        Assert.Null(ahead.LoadAsset("x.asset"));
        // Compares the whole message, so a failure on a pool thread must be worded as one on the
        // calling thread is, and must be logged just once.
        Assert.Equal(said, Assert.Single(_errors));
    }

    [Fact]
    public void A_settings_record_read_ahead_on_a_pool_thread_loads_as_one_read_on_the_spot()
    {
        // Whole on the pool thread when it names no asset; its asset fields read at the load when it does.
        var w = new AssetBundleWriter("settings");
        w.Add(new BundleAssetEntry { Path = "plain.asset", Kind = AssetKind.Settings, Type = typeof(TestSettings).FullName }, Encoding.UTF8.GetBytes(
            """{ "fields": { "Retries": 4, "Url": "http://127.0.0.1:9" } }"""));
        w.Add(new BundleAssetEntry { Path = "named.asset", Kind = AssetKind.Settings, Type = typeof(TestSettings).FullName }, Encoding.UTF8.GetBytes(
            """{ "fields": { "Retries": 2, "Icon": { "asset": "star.png" }, "Url": "u" } }"""));
        // This entry has no type of its own; the document states it instead, so the class is known
        // only once the text has been read.
        w.Add(new BundleAssetEntry { Path = "typed.asset", Kind = AssetKind.Settings }, Encoding.UTF8.GetBytes(
            $$"""{ "type": "{{typeof(TestSettings).FullName}}", "fields": { "Url": "t" } }"""));
        // An empty document is valid and leaves the fields at the class's defaults, which the
        // first pass records as the expected text.
        w.Add(new BundleAssetEntry { Path = "empty.asset", Kind = AssetKind.Settings, Type = typeof(TestSettings).FullName }, Encoding.UTF8.GetBytes("{ }"));
        w.Add(new BundleAssetEntry { Path = "star.png", Kind = AssetKind.Sprite }, BundleFixture.Png(4, 4));
        var zip = w.ToBytes();
        string[] names = ["plain", "named", "typed", "empty"];
        // The two passes make different objects, so each record is reduced to text. The icon is
        // compared by reference with the star of its own bundle, which would expose a second copy
        // of the sprite.
        static string Describe(Asset? a, Sprite star) => a is TestSettings s
            ? $"{s.Name} {s.AssetPath} {s.Retries} {s.Url} {(s.Icon is null ? "no icon" : ReferenceEquals(s.Icon, star) ? "the star" : "another icon")}"
            : "none";
        var spot = AssetBundle.LoadFromMemory(zip)!;
        var expected = names.Select(n => Describe(spot.LoadAsset(n), spot.LoadAsset<Sprite>("star")!)).ToArray();
        spot.Unload();

        var ahead = AssetBundle.LoadFromMemory(zip)!;
        foreach (var n in names) Assert.True(ahead.ParseAhead(n), $"{n} was not read ahead");
        Assert.False(ahead.ParseAhead("plain"));
        // One loaded before its reader is known to be done waits for it; the others once they are read.
        var first = Describe(ahead.LoadAsset("named"), ahead.LoadAsset<Sprite>("star")!);
        Assert.True(FramesUntil(() => names.All(ahead.IsParsed)), "the settings were not read within a minute");
        var star = ahead.LoadAsset<Sprite>("star")!;
        Assert.Equal(expected, names.Select(n => Describe(ahead.LoadAsset(n), star)));
        // Index 1 is "named", the record loaded early, so waiting for its reader must give the
        // same result as loading it on the spot.
        Assert.Equal(expected[1], first);
        // Asking for the wrong type gives null without an error, even for a record that was read
        // ahead.
        Assert.Null(ahead.LoadAsset<Template>("plain"));
        Assert.False(ahead.ParseAhead("plain"));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The functions take the test instance because each file belongs in that test's own directory.
    /// A null in the last place means the bundle should load; otherwise it is a piece of the error
    /// expected.
    /// </summary>
    public static TheoryData<string, Func<AssetBundleTests, string>, string?> OpenedAhead => new()
    {
        { "a good bundle", t => t.Save(BundleFixture.Common()), null },
        { "a missing file", t => Path.Combine(t._dir, "absent.assetbundle"), "the file does not exist" },
        { "a scrambled file", t => t.Save(BundleScrambler.Xor(BundleFixture.Common(), [1, 2, 3])), "cannot be loaded" },
    };

    [Theory]
    [MemberData(nameof(OpenedAhead))]
    public void A_bundle_opened_ahead_on_a_pool_thread_loads_as_one_opened_on_the_spot(string what, Func<AssetBundleTests, string> file, string? error)
    {
        var path = file(this);
        // Opening ahead gives no result to check, so a missing or scrambled file is reported
        // through the load that follows. The second argument names the template to read along with
        // the bundle.
        AssetBundle.OpenAhead(path, "Root");
        // The load takes the same path however it is written.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(Path.GetDirectoryName(path)!, ".", Path.GetFileName(path)));
        if (error is not null)
        {
            Assert.Null(bundle);
            Assert.True(_errors.Any(e => e.Contains(error)), $"{what}: {string.Join(" | ", _errors)}");
            return;
        }
        Assert.NotNull(bundle);
        // Started there, whether or not it has ended yet: a bundle opened on the spot would start it now.
        Assert.False(bundle.ParseAhead("Root"), "the template was not read ahead with the bundle");
        var root = SceneObject.Instantiate(bundle.LoadAsset<Template>("Root")!);
        Assert.Equal("Star", root.Transform.GetChild(0).SceneObject.Name);
        Assert.Empty(_errors);
        // Taken once: the next load of the file is an ordinary one, refused while the bundle is loaded.
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(_errors, e => e.Contains("already loaded"));
    }

    [Fact]
    public void Pictures_decoded_ahead_make_the_sprites_and_errors_a_load_on_the_spot_makes()
    {
        var w = new AssetBundleWriter("pictures");
        // Sets pivot, scale, rectangle and border away from plain values, so a setting lost on the
        // way through the decoder changes the description.
        w.Add(new BundleAssetEntry { Path = "a.png", Kind = AssetKind.Sprite, Pivot = [0, 1], PixelsPerUnit = 32, Rect = [1, 2, 3, 4], Border = [1, 1, 2, 2] }, BundleFixture.Png(16, 8));
        w.Add(new BundleAssetEntry { Path = "b.png", Kind = AssetKind.Sprite }, BundleFixture.Png(5, 7));
        // The first 20 bytes hold the PNG signature and only the beginning of the header chunk, so
        // the entry is intact as zip data but cannot be decoded.
        w.Add(new BundleAssetEntry { Path = "torn.png", Kind = AssetKind.Sprite }, BundleFixture.Png(4, 4)[..20]);
        w.Add(new BundleAssetEntry { Path = "t.template", Kind = AssetKind.Template }, Encoding.UTF8.GetBytes("""{ "name": "T" }"""));
        var zip = w.ToBytes();
        string[] pictures = ["a", "b", "torn"];
        var spot = AssetBundle.LoadFromMemory(zip)!;
        var expected = pictures.Select(n => Describe(spot.LoadAsset<Sprite>(n))).ToArray();
        // Three loads may log one error, from the torn picture, whose description is null in the
        // expected list.
        var said = Assert.Single(_errors);
        Assert.Contains("torn.png", said);
        spot.Unload();
        _errors.Clear();

        var ahead = AssetBundle.LoadFromMemory(zip)!;
        // Starting the torn picture also gives true, because its damage is found only when it is
        // decoded.
        foreach (var n in pictures) Assert.True(ahead.DecodeAhead(n), $"{n} was not decoded ahead");
        // Not twice, not a document, not an asset the bundle lacks.
        Assert.False(ahead.DecodeAhead("a"));
        Assert.False(ahead.DecodeAhead("t"));
        Assert.False(ahead.DecodeAhead("nothing"));
        // One built before its decoder is known to be done waits for it; the others once they are decoded.
        Assert.Equal(expected[0], Describe(ahead.LoadAsset<Sprite>("a")));
        Assert.True(FramesUntil(() => pictures.All(ahead.IsParsed)), "the pictures were not decoded within a minute");
        // Loads "a" a second time and the other two for the first time. The torn picture's error
        // is logged by its load here, once and in the same words as before.
        Assert.Equal(expected, pictures.Select(n => Describe(ahead.LoadAsset<Sprite>(n))));
        Assert.Equal(said, Assert.Single(_errors));
        // Built now: nothing more to decode.
        Assert.False(ahead.DecodeAhead("b"));
    }

    [Fact]
    public void The_pictures_a_template_read_ahead_names_decode_ahead_in_the_bundles_that_hold_them()
    {
        var pictures = new AssetBundleWriter("pictures");
        pictures.Add(new BundleAssetEntry { Path = "icons/coin.png", Kind = AssetKind.Sprite, PixelsPerUnit = 32 }, BundleFixture.Png(12, 6));
        // No template names this picture. It is here to show that decoding by name does not simply
        // take the whole bundle.
        pictures.Add(new BundleAssetEntry { Path = "icons/unnamed.png", Kind = AssetKind.Sprite }, BundleFixture.Png(3, 3));
        var forms = new AssetBundleWriter("forms");
        forms.Add(new BundleAssetEntry { Path = "own.png", Kind = AssetKind.Sprite }, BundleFixture.Png(5, 7));
        static string Child(string name, string picture) =>
            $$"""{ "name": "{{name}}", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "{{picture}}" } } } ] }""";
        // The first and third children share the coin, which lies in the other bundle, and the
        // second uses a picture from the template's own bundle.
        forms.Add(new BundleAssetEntry { Path = "f.template", Kind = AssetKind.Template }, Encoding.UTF8.GetBytes(
            $$"""{ "name": "F", "children": [ {{Child("A", "icons/coin.png")}}, {{Child("B", "own.png")}}, {{Child("C", "icons/coin.png")}} ] }"""));
        var (pictureZip, formZip) = (pictures.ToBytes(), forms.ToBytes());
        // Loads the form, makes a live copy and joins the descriptions of its three sprites into
        // one line, so the two passes can be compared as text.
        string Shot(AssetBundle form)
        {
            var live = SceneObject.Instantiate(form.LoadAsset<Template>("f")!);
            return string.Join(" | ", Enumerable.Range(0, 3).Select(i => Describe(live.Transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>()!.Sprite)));
        }
        // Both bundles must be loaded before the form is built, because its coin is found in the
        // other one.
        var spotPictures = AssetBundle.LoadFromMemory(pictureZip)!;
        var spotForms = AssetBundle.LoadFromMemory(formZip)!;
        var expected = Shot(spotForms);
        spotForms.Unload();
        spotPictures.Unload();
        _errors.Clear();

        var held = AssetBundle.LoadFromMemory(pictureZip)!;
        var form = AssetBundle.LoadFromMemory(formZip)!;
        // Nothing to start before the document is read, or for one not read ahead.
        Assert.Empty(form.DecodeNamedAhead("f"));
        Assert.True(form.ParseAhead("f"));
        Assert.True(FramesUntil(() => form.IsParsed("f")), "the template was not read within a minute");
        // The names come from the document that was read, so this can only start work once
        // IsParsed is true. It returns the pictures it started, each with the bundle that holds
        // it, and the wait below uses that list.
        var started = form.DecodeNamedAhead("f");
        // Each once, in the bundle that holds it, in document order.
        Assert.Equal(["pictures:icons/coin.png", "forms:own.png"], started.Select(p => $"{p.Bundle.Name}:{p.Path}"));
        Assert.Empty(form.DecodeNamedAhead("f"));
        // False here means that decoding was already started by the template, and true on the next
        // line means that the unnamed picture had been left alone.
        Assert.False(held.DecodeAhead("icons/coin.png"));
        Assert.True(held.DecodeAhead("icons/unnamed.png"), "a picture the template does not name was decoded");
        Assert.True(FramesUntil(() => started.All(p => p.Bundle.IsParsed(p.Path))), "the pictures were not decoded within a minute");
        Assert.Equal(expected, Shot(form));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Text stands in for the sprite because two loads give two objects. A sprite that failed to
    /// load is described as null, so failures can be compared as well.
    /// </summary>
    private static string? Describe(Sprite? s) =>
        s is null ? null : $"{s.Texture.Width}x{s.Texture.Height} rect {s.Rect} pivot {s.Pivot} ppu {s.PixelsPerUnit} border {s.Border}";

    [Theory]
    [InlineData("a document read", "Root", "Boot")]
    [InlineData("a picture decoded", "star", "star")]
    public void A_bundle_unloaded_while_an_asset_is_read_ahead_gives_nothing_and_says_nothing(string what, string name, string another)
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixture.Common())!;
        // The wording of the row picks the call: a label that begins with "a picture" decodes, and
        // another one parses. Changing a label can therefore change what is tested.
        bool Ahead(string n) => what.StartsWith("a picture", StringComparison.Ordinal) ? bundle.DecodeAhead(n) : bundle.ParseAhead(n);
        Assert.True(Ahead(name), what);
        // Unloads at once, whether or not the pool thread has finished, so both orders of events
        // must pass.
        bundle.Unload();
        // IsParsed must be true after the unload, or a loop waiting on the asset would never end.
        Assert.True(bundle.IsParsed(name));
        Assert.Null(bundle.LoadAsset(name));
        // After the unload no new work may start. The document row tries a second asset, whose
        // read was never asked for.
        Assert.False(Ahead(another));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_broken_asset_document_is_logged_and_gives_nothing()
    {
        var w = new AssetBundleWriter("b");
        w.Add(new BundleAssetEntry { Path = "x.template", Kind = AssetKind.Template }, Encoding.UTF8.GetBytes("""{ "name": "x", "components": [ { "type": "NoSuchComponent" } ] }"""));
        // The bundle opens despite the unknown component, because the document is not built until
        // its asset is asked for.
        var bundle = AssetBundle.LoadFromMemory(w.ToBytes())!;
        Assert.Null(bundle.LoadAsset("x"));
        // The error must name both the asset and the component, so that the broken document can be
        // found from the log.
        Assert.Contains(_errors, e => e.Contains("x.template") && e.Contains("NoSuchComponent"));
    }

    [Fact]
    public void Scrambling_is_a_repeating_key_xor_and_its_own_inverse()
    {
        var key = Enumerable.Range(1, 22).Select(i => (byte)i).ToArray();
        var data = new byte[30];
        // Xor changes the array in place. Zeros take on the key itself, so with 22 key bytes, byte
        // 22 equals key[0] and byte 29 equals key[7].
        BundleScrambler.Xor(data, key);
        Assert.Equal(key[0], data[22]);
        Assert.Equal(key[7], data[29]);
        // A second pass with the same key brings back the zeros, and this time the returned array
        // is what is compared.
        Assert.Equal(new byte[30], BundleScrambler.Xor(data, key));
        Assert.Equal(key, BundleScrambler.ParseHexKey(Convert.ToHexString(key)));
        // Three digits cannot form whole bytes, so the parser must throw instead of dropping or
        // padding one.
        Assert.Throws<FormatException>(() => BundleScrambler.ParseHexKey("abc"));
    }

    [Fact]
    public void Building_the_same_bundle_twice_gives_the_same_bytes()
    {
        // Compares the complete files, so the order of entries and the zip headers must repeat as
        // well as the contents.
        Assert.Equal(BundleFixture.Common(), BundleFixture.Common());
    }

    /// <summary>
    /// Makes a plain zip without the bundle writer, so a test can leave out the manifest or put
    /// broken text in it. With no entries it gives an empty archive.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // The inner block closes the archive before the bytes are taken, because the zip directory
        // is written only then. The true keeps the memory stream open after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (n, t) in entries)
            {
                // The entry's stream closes at the end of each turn, as a zip being created can
                // have only one entry open for writing at a time.
                using var s = zip.CreateEntry(n).Open();
                s.Write(Encoding.UTF8.GetBytes(t));
            }
        return ms.ToArray();
    }
}
