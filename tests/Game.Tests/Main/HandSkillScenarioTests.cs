using System.Numerics;
using Engine.Input;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule.TreasureBox;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The firecracker box of the first map, headless with the shipped content: walked through while the player steers,
/// it hands the leader its blast, held in the figure's hand in place of the sword, and thrown once the steering is let go.
/// </summary>
public class HandSkillScenarioTests
{
    private const int BoxUid = 3310057, Blast = 14101;

    [Fact]
    public async Task Steering_through_the_firecracker_box_puts_the_blast_in_the_leaders_hand_until_the_player_lets_go()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true } && TreasureBoxSystem.Current?.Get(BoxUid)?.Feature?.IsIdle() == true));
        var leader = team.Captain!;
        var box = TreasureBoxSystem.Current!.Get(BoxUid)!;
        leader.SetPosition(box.CurrentPosition() + new Vector2(2.5f, 0f));
        var casting = team.Battle!.Casting;

        host.Host.SimulatedInput.Press(Key.A);
        Assert.True(host.StepUntil(() => casting.PendingHandSkillId == Blast, 600), $"no blast in hand: pending {casting.PendingHandSkillId}, leader at {leader.Position} (box at {box.CurrentPosition()}), {Popups.Cover()}");
        Assert.True(host.StepUntil(() => leader.Figure.HandThing is not null, 120), "the blast never showed in the leader's hand");
        Assert.False(leader.Figure.ToolsShown);

        host.Host.SimulatedInput.Release(Key.A);
        Assert.True(host.StepUntil(() => casting.PendingHandSkillId == 0, 60, 10), $"the blast stayed in hand after the keys were let go: pending {casting.PendingHandSkillId}");
        Assert.Null(leader.Figure.HandThing);
        Assert.True(leader.Figure.ToolsShown);
    }

    // What the leader's hand holds reaches the lead-role bar by the bus as its icon's number, in a box the bus keeps:
    // the hand emptied at every release makes nothing.
    [Fact]
    public async Task The_leaders_hand_told_to_the_bar_comes_as_its_number_and_makes_nothing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is { Start.IsDone: true } && team.Battle is not null));
        var battle = team.Battle!;
        var heard = new List<int>(8);
        global::Main.OnActionHandler listen = p => heard.Add(p is int n ? n : 0);
        GameEntry.Event!.CommonEvent.AddListener(global::Main.CommonEventDefine.UITipsShowHandThings, listen);
        battle.RaiseHandThings(-1);

        Assert.Equal(0, ThreadBytes.Of(() => battle.RaiseHandThings(-1)));
        Assert.Equal([-1, -1], heard);
        Assert.Null(team.Captain!.Figure.HandThing);
    }

    [Fact]
    public async Task A_second_game_in_one_process_loads_its_icons_through_its_own_loader()
    {
        await using (await HeadlessGame.StartAsync()) { }
        await using var game = await HeadlessGame.StartAsync();
        // The last game's loader is no longer driven: a load queued there would never be answered.
        Assert.Same(GameEntry.Resource, GameEntry.UI!.Resources);
        Engine.Rendering.Sprite? icon = null;
        var answered = false;
        global::TamselScript.UI.UIExtension.LoadIcon(1191, s => { icon = s; answered = true; });
        Assert.True(game.Host.StepUntil(() => answered, 120), "the second game's icon load was never answered");
        Assert.NotNull(icon);
    }
}
