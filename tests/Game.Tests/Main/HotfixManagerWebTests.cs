/*
 * Runs the URL launch as a routine against a loopback server that is handed the shipped common
 * bundle. The two bad addresses go first, while no GameEntry exists, so finding none proves they
 * created nothing; the good address then runs on the same HotfixManager.
 */
using Engine;
using Game.Tests.Main.Manager.Download;
using Game.Tests.Support;
using Main;
using TamselFramework;

namespace Game.Tests.Main;

/// <summary>The framework root from a common bundle fetched over loopback HTTP.</summary>
public sealed class HotfixManagerWebTests(ContentServerFixture content) : IClassFixture<ContentServerFixture>
{
    [Fact]
    public void The_web_launch_creates_the_root_from_the_fetched_bundle_and_a_missing_or_odd_address_creates_none()
    {
        using var log = new LogCapture();
        using var host = new TestHost();
        content.TestFiles["web/common.assetbundle"] = File.ReadAllBytes(Path.Combine(TestHost.ShippedContent, HotfixManager.CommonBundlePath));
        var hotfix = new HotfixManager();
        string Url(string file) => $"{content.TestCdnBase}/{ContentServerFixture.Channel}/{ContentServerFixture.SourceVersion}/Android/{file}";

        // Errors add up across both addresses: the wait ends at one or more for the first, two or
        // more for the second.
        var bad = new[] { Url("web/missing.assetbundle"), "file:///etc/passwd" };
        for (var i = 0; i < bad.Length; i++)
        {
            EngineRuntime.Current.Routines.Start(null, hotfix.LaunchFrameworkFromUrl(bad[i]));
            var errors = i + 1;
            Assert.True(host.StepUntil(() => log.Errors.Count() >= errors));
            Assert.Null(EngineRuntime.Current.Scenes.FindFirst<GameEntry>());
        }
        // The failed launches' errors stay in the log, so the good one is held to adding none.
        var before = log.Errors.Count();

        EngineRuntime.Current.Routines.Start(null, hotfix.LaunchFrameworkFromUrl(Url("web/common.assetbundle")));
        Assert.True(host.StepUntil(() => EngineRuntime.Current.Scenes.FindFirst<GameEntry>() is not null));
        Assert.Contains("成功", log.Lines);
        Assert.Equal(before, log.Errors.Count());
    }
}
