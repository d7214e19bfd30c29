using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Game.Tests.TamselFramework.Managers.Pool;
using Game.Tests.TamselFramework.Managers.Resource;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Procedure;

public sealed class GameAssetWarmupTests : IDisposable
{
    private const string Bundle = "game/download0/ui/warm.assetbundle";
    private readonly ContentFixture _c = new();
    private readonly List<string> _logged = new();

    public GameAssetWarmupTests() => EngineLog.MessageLogged += OnLog;

    private void OnLog(LogMessage m) { if (m.Kind >= LogKind.Error) _logged.Add(m.Message); }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        _c.Dispose();
    }

    [Fact]
    public void The_warm_up_reads_documents_on_a_pool_thread_and_leaves_them_built_in_their_bundle()
    {
        _c.Ship(Bundle, ContentFixture.Bundle(Bundle,
            ("Assets/UI/FormA.template", AssetKind.Template, """{ "name": "FormA", "children": [ { "name": "Title" } ] }"""),
            ("Assets/UI/Broken.template", AssetKind.Template, """{ "name": "Broken", """),
            ("Assets/Scenes/Hub.scene", AssetKind.Scene, """{ "objects": [ { "name": "Ground" } ] }""")));
        foreach (var path in new[] { "Assets/UI/FormA.template", "Assets/UI/Broken.template", "Assets/Scenes/Hub.scene" }) _c.Asset(path, Bundle);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        var warm = new GameAssetWarmup(_c.Loader, ["Assets/UI/FormA.template", "Assets/UI/Broken.template", "Assets/Scenes/Hub.scene", "Assets/UI/NotListed.template"]);
        var frames = 0;
        Assert.True(_c.Until(() =>
        {
            warm.Step();
            frames++;
            return warm.IsDone;
        }), $"the warm-up was not done after {frames} frames");
        var bundle = Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == Bundle);
        // Built already: nothing is left to read ahead, and the load hands over the built asset.
        Assert.False(bundle.ParseAhead("Assets/UI/FormA.template"));
        var form = bundle.LoadAsset<Template>("Assets/UI/FormA.template")!;
        Assert.Equal("Title", form.Root.Transform.GetChild(0).SceneObject.Name);
        // Its first open places the copy started with its build; the next copies on the spot, the same tree.
        Assert.True(form.HasCopyAhead);
        var first = Engine.Objects.SceneObject.Instantiate(form);
        Assert.False(form.HasCopyAhead);
        var second = Engine.Objects.SceneObject.Instantiate(form);
        Assert.Equal(["FormA/Title", "True"], new[] { first.Name + "/" + first.Transform.GetChild(0).SceneObject.Name, first.ActiveInHierarchy.ToString() });
        Assert.Equal(second.Name + "/" + second.Transform.GetChild(0).SceneObject.Name, first.Name + "/" + first.Transform.GetChild(0).SceneObject.Name);
        Assert.False(first.IsPrototype);
        Assert.Equal("Ground", Assert.Single(bundle.LoadAsset<SceneAsset>("Assets/Scenes/Hub.scene")!.Document.Root)["name"]!.ToString());
        // The broken one said so, as its load says it, and gave nothing.
        Assert.Contains(_logged, m => m.Contains("Assets/UI/Broken.template") && m.Contains("not valid JSON"));
        Assert.Null(bundle.LoadAsset("Assets/UI/Broken.template"));
    }

    [Fact]
    public void The_warm_up_brings_in_the_sounds_the_scene_group_keeps_voices_of_after_the_atlases()
    {
        var tables = new DataTableManager()
            .Fill<global::TamselScript.Data.Sys_AudioDBModel>([new global::TamselScript.Data.Sys_AudioEntity { Id = 116, Path = "Assets/Audio/click.wav" },
                .. AudioManager.BurstSounds.Select(static id => new global::TamselScript.Data.Sys_AudioEntity { Id = (int)id, Path = $"Assets/Audio/burst{(int)id}.wav" })])
            .Fill<global::TamselScript.Data.Sys_AtlasPathDBModel>(new global::TamselScript.Data.Sys_AtlasPathEntity { Id = 1, AtlasName = GameAssetWarmup.FirstAtlases[0], Path = "Assets/UI/Atlas/Loading.atlas" });
        var paths = GameAssetWarmup.PathsForGame(SceneId.Main, tables);
        Assert.Equal(["Assets/UI/Atlas/Loading.atlas", .. AudioManager.BurstSounds.Select(static id => $"Assets/Audio/burst{(int)id}.wav")], paths);
    }

    [Fact]
    public void Each_frame_builds_one_asset_and_starts_the_next_so_no_frame_only_starts_one()
    {
        // The bar's last stretch has some 35 frames for the whole list: a frame spent only starting each asset left
        // the atlases, last in the list, to the first map. A template's pictures decode on pool threads a frame ahead
        // of its build, while the next asset is read.
        const string pictures = "game/download0/ui_pictures.assetbundle";
        _c.Ship(pictures, ContentFixture.Pictures(pictures, ("Assets/UI/Sprites/coin.png", 12, 6)));
        const string named = """{ "name": "F2", "children": [ { "name": "Coin", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "Assets/UI/Sprites/coin.png" } } } ] } ] }""";
        string[] paths = ["Assets/UI/F0.template", "Assets/UI/F1.template", "Assets/UI/F2.template", "Assets/UI/F3.template", "Assets/Config/C.asset", "Assets/UI/F4.template"];
        _c.Ship(Bundle, ContentFixture.Bundle(Bundle, paths.Select(p => p.EndsWith(".asset", StringComparison.Ordinal)
            ? (p, AssetKind.Settings, """{ "type": "MapConstDefine", "fields": { "MapIdDefaultEnter": 7, "SpaceIslandTransform": [1, -2] } }""")
            : (p, AssetKind.Template, p.EndsWith("F2.template", StringComparison.Ordinal) ? named : $$"""{ "name": "{{Path.GetFileNameWithoutExtension(p)}}" }""")).ToArray()));
        foreach (var path in paths) _c.Asset(path, Bundle);
        _c.Asset("Assets/UI/Sprites/coin.png", pictures);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        // The bundles are in before the warm-up starts, so the frames count only the warm-up's own pace.
        var bundle = _c.Loader.LoadAssetBundle(Bundle)!;
        var held = _c.Loader.LoadAssetBundle(pictures)!;
        var warm = new GameAssetWarmup(_c.Loader, paths);
        var frames = 0;
        while (!warm.IsDone && frames < 100)
        {
            // What pool threads were given has ended before each frame: a frame waits for nothing but the warm-up's pace.
            Assert.True(SpinWait.SpinUntil(() => paths.All(bundle.IsParsed) && held.IsParsed("coin"), TimeSpan.FromSeconds(60)), "a document or picture was not read within a minute");
            warm.Step();
            _c.Host.RunFrame();
            _c.Loader.OnUpdate();
            frames++;
        }
        // A frame to start the first, one a build, and one for the pictures' decode.
        Assert.True(frames <= paths.Length + 2, $"{paths.Length} assets took {frames} frames");
        Assert.All(paths.Where(p => p.EndsWith(".template", StringComparison.Ordinal)), p => Assert.False(bundle.ParseAhead(p), $"{p} was not built"));
        var coin = SceneObject.Instantiate(bundle.LoadAsset<Template>("Assets/UI/F2.template")!).Transform.GetChild(0).SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!;
        Assert.Same(held.LoadAsset<Engine.Rendering.Sprite>("coin"), coin);
        Assert.Equal((12, 6), (coin.Texture.Width, coin.Texture.Height));
        var map = bundle.LoadAsset<global::TamselScript.Data.MapConstDefine>("Assets/Config/C.asset")!;
        Assert.Equal((7, new System.Numerics.Vector2(1, -2)), (map.MapIdDefaultEnter, map.SpaceIslandTransform));
        Assert.Empty(_logged);
    }

    [Fact]
    public void An_atlas_of_the_warm_up_decodes_its_pictures_from_the_start_and_its_sprites_load_as_on_the_spot()
    {
        const string atlasBundle = "game/download0/ui_atlas_warm.assetbundle";
        var w = new AssetBundleWriter(atlasBundle);
        w.Add(new BundleAssetEntry { Path = "Assets/UI/Atlas/Warm.atlas", Kind = AssetKind.Text }, "atlas"u8.ToArray());
        w.Add(new BundleAssetEntry { Path = "Assets/UI/Atlas/coin.png", Kind = AssetKind.Sprite }, Engine.Tests.Assets.BundleFixtureBridge.Png(12, 6));
        w.Add(new BundleAssetEntry { Path = "Assets/UI/Atlas/torn.png", Kind = AssetKind.Sprite }, Engine.Tests.Assets.BundleFixtureBridge.Png(4, 4)[..20]);
        _c.Ship(atlasBundle, w.ToBytes());
        _c.Ship(Bundle, ContentFixture.Bundle(Bundle, ("Assets/UI/FormA.template", AssetKind.Template, """{ "name": "FormA" }""")));
        _c.Asset("Assets/UI/FormA.template", Bundle);
        _c.Asset("Assets/UI/Atlas/Warm.atlas", atlasBundle);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        var warm = new GameAssetWarmup(_c.Loader, ["Assets/UI/FormA.template", "Assets/UI/Atlas/Warm.atlas"]);
        // Before the queue reaches it: its bundle comes in, its pictures are under way and none is built.
        Assert.True(_c.Until(() => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.Name == atlasBundle)), "the atlas's bundle did not come in");
        var atlas = AssetBundle.GetAllLoadedAssetBundles().Single(b => b.Name == atlasBundle);
        Assert.False(atlas.DecodeAhead("coin"), "the atlas's pictures were not decoded from the warm-up's start");
        Assert.True(_c.Until(() =>
        {
            warm.Step();
            return warm.IsDone;
        }), "the warm-up was not done");
        var coin = atlas.LoadAsset<Engine.Rendering.Sprite>("coin")!;
        Assert.Equal((12, 6), (coin.Texture.Width, coin.Texture.Height));
        // The torn one said so, as its load on the spot says it, and gave nothing.
        Assert.Contains(_logged, m => m.Contains("Assets/UI/Atlas/torn.png") && m.Contains("Not a PNG"));
        Assert.Null(atlas.LoadAsset("torn"));
    }
}
