/*
 * Loads the shipped UI bundle from disk and checks that the actor colour material is in it with
 * the expected shader, render queue and colour type, next to the grey UI material.
 */
using Engine.Assets.Bundles;
using Engine.Effects;
using Game.Tests.Support;

namespace Game.Tests.TamselScript.Battle;

public class ColorMaterialContentTests
{
    // Actors take their colour material from the UI bundle by the Sys_AtlasPath row of "Rerediv_ColorGradation_HSV".
    [Fact]
    public void The_actor_colour_material_ships_in_the_ui_bundle_with_the_colour_shader()
    {
        const string Name = "game/download0/ui.assetbundle";
        // Another test may have the bundle loaded already, so a loaded one is used before opening
        // the file.
        var open = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == Name);
        var bundle = open ?? AssetBundle.LoadFromFile(Path.Combine(TestHost.ShippedContent, Name));
        Assert.NotNull(bundle);
        try
        {
            var material = bundle!.LoadAsset<Material>("Assets/Game/Download0/UI/Materials/Rerediv_ColorGradation_HSV.mat");
            Assert.NotNull(material);
            Assert.Equal(Shaders.ColorGradation, material!.Shader);
            Assert.Equal(3000, material.RenderQueue);
            Assert.Equal(-1, material.GetInt(Shaders.ColorType));
            Assert.NotNull(bundle.LoadAsset<Engine.UI.UIMaterial>("Assets/Game/Download0/UI/Materials/UIGrayMaterial.mat"));
        }
        finally { if (open is null) bundle!.Unload(); }
    }
}
