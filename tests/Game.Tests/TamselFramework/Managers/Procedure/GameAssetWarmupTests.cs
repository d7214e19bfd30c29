using Engine.Assets;
using Engine.Assets.Bundles;
using Engine.Logging;
using Engine.Serialization;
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
        Assert.Equal("Title", bundle.LoadAsset<Template>("Assets/UI/FormA.template")!.Root.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("Ground", Assert.Single(bundle.LoadAsset<SceneAsset>("Assets/Scenes/Hub.scene")!.Document.Root)["name"]!.ToString());
        // The broken one said so, as its load says it, and gave nothing.
        Assert.Contains(_logged, m => m.Contains("Assets/UI/Broken.template") && m.Contains("not valid JSON"));
        Assert.Null(bundle.LoadAsset("Assets/UI/Broken.template"));
    }
}
