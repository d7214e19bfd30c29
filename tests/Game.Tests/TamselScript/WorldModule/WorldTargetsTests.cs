using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.CameraModule;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>The world's target search, role deaths, buildings by uid and the captain-down camera on the real first map.</summary>
public class WorldTargetsTests
{
    [Fact]
    public async Task Targets_deaths_and_the_fallen_leader_camera_on_the_first_map()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && EnemySystem.Current?.Enemies.Count > 0));
        var enemies = EnemySystem.Current!.Enemies;

        var list = world.TargetListBuffer(1);
        Assert.Same(list, world.TargetListBuffer(1));
        Assert.True(world.FindTargets(list, CreateType.Team | CreateType.Monster, static _ => true));
        Assert.Equal(team.Members.Cast<IRoleEntity>().Concat(enemies), list);
        // The team needs a filter; monsters come all without one; kind 0 empties the list; no list, no targets.
        Assert.True(world.FindTargets(list, CreateType.Team | CreateType.Monster, null));
        Assert.Equal(enemies, list);
        Assert.False(world.FindTargets(list, CreateType.Team, null));
        Assert.False(world.FindTargets(list, 0, static _ => true));
        Assert.Empty(list);
        Assert.False(world.FindTargets(null, CreateType.Team, static _ => true));
        // Trees and stones come after the monsters, all of them without a filter; summons are no kind of this search.
        Assert.True(host.StepUntil(() => global::TamselScript.WorldModule.Collect.CollectSystem.Current?.Collects.Count > 0));
        var collects = global::TamselScript.WorldModule.Collect.CollectSystem.Current!.Collects;
        Assert.True(world.FindTargets(list, CreateType.Monster | CreateType.Collect, null));
        Assert.Equal(enemies.Cast<IRoleEntity>().Concat(collects), list);
        Assert.True(world.FindTargets(list, CreateType.Collect, e => e.Uid == collects[0].Uid));
        Assert.Equal([collects[0]], list);
        Assert.False(world.FindTargets(list, CreateType.Summon, static _ => true));

        Assert.Contains(BuildingSystem.Current!.Buildings, b => world.Data.Entities.TryGetEntity(b.Uid, out var e) && ReferenceEquals(e, b));

        // The hero choice stone: standing on its board opens the choice of its HeroChoice row. The first map's story
        // and popups stay open in this game, with no player to tap them away: the boards are told nothing covers them.
        foreach (var b in BuildingSystem.Current!.Buildings) if (b.Board is { } board) board.FormOpen = static () => false;
        foreach (var m in team.Members) m.SetPosition(new System.Numerics.Vector2(4, 0));
        Assert.True(host.StepUntil(() => GameEntry.UI?.IsFormOpen(21113) == true));
        Assert.Equal(2, GameEntry.UI!.GetForm<global::TamselScript.UI.FormHeroChoice>("FormHeroChoice")!.Cards.Count);

        var monster = enemies[0];
        world.OnRoleDead(monster.Uid);
        Assert.Equal(EntityLifeState.DEAD, monster.Life.State);
        world.OnRoleDead(-12345);

        var opened = false;
        team.OpenTeamDead = () => opened = true;
        var leader = team.Captain!.Creature;
        leader.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(leader.OnDamage(0));
        Assert.True(host.StepUntil(() => world.DirectorModeOn));
        Assert.Same(world.Camera.GetCamera(CameraManager.VCameraCaptainDown), world.Camera.CurrentCamera);
        Assert.False(opened);
        Assert.True(host.StepUntil(() => opened));
        Assert.False(world.DirectorModeOn);
        Assert.Same(world.Camera.GetCamera(CameraManager.VCameraCaptainDown), world.Camera.CurrentCamera);
    }
}
