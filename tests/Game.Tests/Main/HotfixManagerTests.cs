/*
 * Loads the boot scene in a headless host and checks that a framework root is left with its
 * content, while the bundle is no longer loaded.
 */
using Engine.Assets.Bundles;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.Main;

public class HotfixManagerTests
{
    [Fact]
    public void The_root_comes_from_the_common_bundle_which_is_unloaded_after_the_launch()
    {
        // Opened before the host and, since usings dispose in reverse, closed after it.
        using var log = new LogCapture();
        using var host = new TestHost();
        BootScene.Load();

        var root = GameEntry.Instance!;
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == HotfixManager.CommonBundlePath);
        Assert.True(root);
        Assert.NotNull(root.MonsterMixer);
        Assert.Equal(new byte[] { 1, 2, 3 }, root.SceneObjectPoolGroups.Select(g => g.PoolId));
        Assert.Empty(log.Errors);
    }
}
