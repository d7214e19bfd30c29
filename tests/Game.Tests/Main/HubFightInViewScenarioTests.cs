using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.CameraModule;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The hub in a 540×960 window shows about three units across: a monster the team hit just past the screen's side
/// once took its damage unseen. The follow camera now brings it in.
/// </summary>
public class HubFightInViewScenarioTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task A_slime_hit_past_the_side_of_a_portrait_screen_is_brought_into_view()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var world = WorldManager.Current!;
        var follow = world.CamFollow!;
        var half = new Vector2(CameraManager.FieldLensSize * 540f / 960f, CameraManager.FieldLensSize);
        follow.ViewHalfSize = () => half;
        // The lean moves the camera's anchor, which the follow camera gets once the map's camera is up.
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && EnemySystem.Current?.Enemies.Any(e => e.IsAlive) == true && follow.CameraAnchor is not null));
        // Everything stands still, so only the camera moves.
        world.SetPauseAI(true, "test");
        var leader = Team.Captain!;
        var slime = EnemySystem.Current!.Enemies.Where(e => e.IsAlive).MinBy(e => Vector2.Distance(e.Position, leader.Position))!;
        // Past the view's side yet near enough to share it with the leader, wherever within 0.2 of the point asked
        // the put-down lands the leader.
        var stand = slime.Position - new Vector2(2.3f, 0f);
        foreach (var m in Team.Members) m.SetPosition(stand);
        host.Step(40);
        var camera = world.Camera.FollowCamera;
        Assert.True(Vector2.Distance(new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y), leader.Position) < 0.05f, $"the camera leans with nobody hit: {camera.Transform.Position} for the leader at {leader.Position} (put at {stand}), slime {slime.Position}");

        var hpBefore = slime.Creature.CurHp;
        slime.Creature.OnHurt(1, 0, 0, HurtFlag.None, leader.Uid);
        // A second blow a moment later, as a fight deals them: the framing counts a fall in health it has watched.
        host.Step(10);
        slime.Creature.OnHurt(1, 0, 0, HurtFlag.None, leader.Uid);
        // The camera eases over; the lean must have shown the slime well within the 4 s a blow counts.
        host.StepUntil(() => slime.Position.X <= camera.Transform.Position.X + half.X - FightFraming.SideMargin + 0.05f, 180, 0);
        var view = camera.Transform.Position;
        Assert.True(slime.Position.X <= view.X + half.X - FightFraming.SideMargin + 0.05f, $"the slime at {slime.Position} (hp {hpBefore} -> {slime.Creature.CurHp}, framed {follow.Fight.Framed}, leader at {leader.Position}) is off the view centred at {view}");
        Assert.True(leader.Position.X >= view.X - half.X + FightFraming.SideMargin - 0.05f, $"the leader at {leader.Position} is off the view centred at {view}");
        world.SetPauseAI(false, "test");
    }
}
