using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// A hub entry takes no press while the team's leader is down and takes presses again once the leader stands: also
/// when the leader stands up not by a revive but because the team is placed anew (a dungeon left after the team fell).
/// </summary>
public sealed class HubEntryLeaderFallTests
{
    [Fact]
    public async Task The_draw_entry_is_pressable_again_once_the_team_stands_on_the_next_map_after_the_leader_fell()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        var bar = HubScreen.TopBar!;
        var draw = bar.btnDrawCard!;
        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableDrawCard);
        draw.SceneObject.GetComponent<AutoShowEntry>()!.RefreshVisibility(true, false);
        host.Step(5);
        Assert.True(draw.SceneObject.ActiveInHierarchy);
        Assert.True(draw.Button!.IsInteractable());

        // The leader falls in a run that is simply left: no revive, no defeat screen.
        team.CurrentDungeonType = static () => DungeonType.Type5_Roguelike;
        var fallen = team.Captain!;
        fallen.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(fallen.Creature.OnDamage(0));
        host.Step(5);
        Assert.False(draw.Button.IsInteractable());

        // The way out of the run: the team is placed on the next map, its leader standing.
        team.CurrentDungeonType = static () => null;
        WorldManager.Current!.SwitchMap(FeatureUnlockActions.HomeMapId);
        Assert.True(host.StepUntil(() => WorldManager.Current?.Data.CurrentMapId == FeatureUnlockActions.HomeMapId
            && team.Captain is { Start.IsDone: true } c && !ReferenceEquals(c, fallen) && c.Creature.IsAlive, 3000, 10));
        host.Step(5);
        Assert.True(draw.SceneObject.ActiveInHierarchy);
        Assert.True(draw.Button.IsInteractable(), "the draw entry stayed dead after the leader stood again");
    }
}
