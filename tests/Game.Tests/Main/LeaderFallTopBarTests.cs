using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.Main;

/// <summary>
/// The hub's entries take no press while the leader lies fallen; a team that stands again without a revive on the
/// map (a run left after its fall, a map switch) frees them as a revive does.
/// </summary>
public class LeaderFallTopBarTests
{
    [Fact]
    public async Task Entries_greyed_by_the_leaders_fall_open_again_when_the_team_stands_on_another_map()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        host.Step(30);
        static bool Pressable(AutoShowEntry e) => e.SceneObject.GetComponent<UIAnimButton>()?.Interactable.Value == true;
        // The recruitment's entry, open.
        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableDrawCard);
        HubScreen.TopBar!.btnDrawCard!.SceneObject.GetComponent<AutoShowEntry>()!.RefreshVisibility(true, false);
        host.Step(30);
        var entries = HubScreen.TopBar.SceneObject.GetComponentsInChildren<AutoShowEntry>(includeInactive: false)
            .Where(e => e.DisableWhenActorDie && e.Shown && Pressable(e)).ToList();
        Assert.Contains(entries, e => e.SceneObject == HubScreen.TopBar.btnDrawCard.SceneObject);

        var leader = team.Captain!.Creature;
        leader.OnHurt(leader.CurHp, 0, 0, HurtFlag.None, 0);
        leader.OnDamage(0);
        host.Step(5);
        Assert.All(entries, e => Assert.False(Pressable(e), e.Name + " still takes a press under a fallen leader"));

        GameEntry.World.SwitchMap(101);
        Assert.True(host.StepUntil(() => GameEntry.World.Data.CurrentMapId == 101 && team.Captain is { IsAlive: true, Start.IsDone: true }, 3000));
        host.Step(30);
        Assert.All(entries.Where(e => e.SceneObject.ActiveInHierarchy && e.Shown),
            e => Assert.True(Pressable(e), e.Name + " stayed greyed with the leader standing"));
    }
}
