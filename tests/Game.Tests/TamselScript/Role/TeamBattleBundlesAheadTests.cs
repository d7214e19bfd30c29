using Engine.Assets.Bundles;
using Game.Tests.Support;
using global::TamselScript.Data;
using global::TamselScript.Role;
using TamselFramework;

namespace Game.Tests.TamselScript.Role;

/// <summary>The first map's battle reads the AI scripts and builds the leader's body: their bundles come in ahead, while the map is prepared.</summary>
public sealed class TeamBattleBundlesAheadTests
{
    [Fact]
    public async Task The_ai_scripts_and_the_leaders_body_have_their_bundles_in_before_the_first_battle_is_made()
    {
        string? aiBundle = null, bodyBundle = null;
        var inBefore = new List<string>();
        var made = false;
        await using var game = await HeadlessGame.StartAsync(eachBootFrame: _ =>
        {
            if (made || GameEntry.Resource is not { } loader) return;
            aiBundle ??= loader.GetAssetEntity(AIDefine.AssetPath(AIDefine.ScriptNames[0]))?.AssetBundleName;
            bodyBundle ??= TeamEntry.LeaderBodyPath() is { } body ? loader.GetAssetEntity(body)?.AssetBundleName : null;
            // Read at the end of each frame: a bundle first seen in the frame that made the battle was loaded there.
            if (GameEntry.World?.Comps.Find<TeamEntry>() is { Battle: not null })
            {
                made = true;
                return;
            }
            inBefore.Clear();
            inBefore.AddRange(AssetBundle.GetAllLoadedAssetBundles().Select(static b => b.Name));
        });
        Assert.True(made, "the first map made no battle");
        Assert.NotNull(aiBundle);
        Assert.NotNull(bodyBundle);
        Assert.Contains(aiBundle, inBefore);
        Assert.Contains(bodyBundle, inBefore);
    }
}
