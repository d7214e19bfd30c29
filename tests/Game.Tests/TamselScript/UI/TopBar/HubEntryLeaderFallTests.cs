using Engine.Rendering;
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
        var (team, draw) = OpenDrawEntry(host);

        // The leader falls in a run that is simply left: no revive, no defeat screen.
        team.CurrentDungeonType = static () => DungeonType.Type5_Roguelike;
        var fallen = team.Captain!;
        fallen.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(fallen.Creature.OnDamage(0));
        host.Step(5);
        Assert.False(draw.Button!.IsInteractable());

        // The way out of the run: the team is placed on the next map, its leader standing.
        team.CurrentDungeonType = static () => null;
        WorldManager.Current!.SwitchMap(FeatureUnlockActions.HomeMapId);
        Assert.True(host.StepUntil(() => WorldManager.Current?.Data.CurrentMapId == FeatureUnlockActions.HomeMapId
            && team.Captain is { Start.IsDone: true } c && !ReferenceEquals(c, fallen) && c.Creature.IsAlive, 3000, 10));
        host.Step(5);
        Assert.True(draw.SceneObject.ActiveInHierarchy);
        Assert.True(draw.Button.IsInteractable(), "the draw entry stayed dead after the leader stood again");
    }

    [Fact]
    public async Task Entries_the_fall_greys_are_drawn_whole_under_the_defeat_screens_dim_not_half_see_through()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        (host.Host.Recorder.Width, host.Host.Recorder.Height) = (540, 960);
        var (team, draw) = OpenDrawEntry(host);

        var fallen = team.Captain!;
        fallen.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(fallen.Creature.OnDamage(0));
        var image = draw.SceneObject.GetComponent<Engine.UI.Image>()!;
        Assert.True(host.StepUntil(() => GameEntry.UI!.GetForm<FormTeamDead>(nameof(FormTeamDead)) is { } f && f.IsActive() && image.OverrideSprite is not null, 2000),
            "no defeat screen over a greyed draw entry");
        host.Step(40);
        var grey = image.OverrideSprite!;

        var frame = host.Host.Recorder.LastFrame;
        var dim = -1;
        for (var i = 0; i < frame.Count && dim < 0; i++)
            if (frame[i] is { Kind: RenderCommandKind.Rectangle, Dest: { X: <= 0.5f, Y: <= 0.5f, Width: >= 539.5f, Height: >= 959.5f }, Color.A: > 0 and < 255 }) dim = i;
        Assert.True(dim >= 0, "the defeat screen drew no dim over the window");
        var greyed = Enumerable.Range(0, frame.Count).Where(i => frame[i] is { Kind: RenderCommandKind.Texture } c && ReferenceEquals(c.Texture, grey.Texture)).ToList();
        Assert.NotEmpty(greyed);
        Assert.All(greyed, i => Assert.True(i < dim, "a greyed entry is drawn over the dim"));
        // Under the dim, what shows through a part-transparent button is the bright map, not the dark HUD around it.
        Assert.All(greyed, i => Assert.True(frame[i].Color.A == 255, $"a greyed entry is drawn at alpha {frame[i].Color.A}: the map shows through it"));
    }

    // The recruitment's entry, open and pressable with the team standing on the hub.
    private static (TeamEntry Team, UIAnimButton Draw) OpenDrawEntry(TestHost host)
    {
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        var draw = HubScreen.TopBar!.btnDrawCard!;
        GameProgressDataMgr.Instance.UnlockFeature(FeatureSwitch.EnableDrawCard);
        draw.SceneObject.GetComponent<AutoShowEntry>()!.RefreshVisibility(true, false);
        host.Step(5);
        Assert.True(draw.SceneObject.ActiveInHierarchy);
        Assert.True(draw.Button!.IsInteractable());
        return (team, draw);
    }
}
