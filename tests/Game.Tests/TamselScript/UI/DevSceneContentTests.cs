using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.TamselScript.UI;

public class DevSceneContentTests
{
    public static TheoryData<string> DevScenes()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(TestHost.RepoContent, "ui"), "Dev*.scene.json").Order())
            data.Add(Path.GetFileName(path));
        return data;
    }

    // A developer scene without the boot component shows an empty window: nothing reads the device grade and
    // the start-up never gets past its version check.
    [Theory]
    [MemberData(nameof(DevScenes))]
    public void Every_developer_scene_starts_the_boot_component(string scene)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(TestHost.RepoContent, "ui", scene)))!;
        var types = root["objects"]!.AsArray()
            .SelectMany(o => o!["components"]?.AsArray() ?? [])
            .Select(c => (string?)c!["type"]);
        Assert.Contains("Main.MainEntry", types);
    }
}

public class UIMaterialContentTests
{
    // Greyed buttons and portraits ask the UI bundle for this material by its Sys_AtlasPath row.
    [Fact]
    public void The_grey_material_of_the_atlas_paths_ships_in_the_ui_bundle()
    {
        const string Name = "game/download0/ui.assetbundle";
        // An earlier test of this run may hold the bundle open already.
        var open = Engine.Assets.Bundles.AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == Name);
        var bundle = open ?? Engine.Assets.Bundles.AssetBundle.LoadFromFile(Path.Combine(TestHost.ShippedContent, Name));
        Assert.NotNull(bundle);
        try
        {
            var material = bundle!.LoadAsset<Engine.UI.UIMaterial>("Assets/Game/Download0/UI/Materials/UIGrayMaterial.mat");
            Assert.NotNull(material);
            Assert.True(material!.Grayscale);
        }
        finally { if (open is null) bundle!.Unload(); }
    }
}
