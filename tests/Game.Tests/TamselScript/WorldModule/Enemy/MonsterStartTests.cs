using System.Numerics;
using Engine.Logging;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.TaskKillEnemy;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// A monster keeps a plate beside it shut only while the team can fight it off; one whose start fails leaves the
/// map instead of standing there, half made, for good.
/// </summary>
public class MonsterStartTests
{
    private const int Slime = 2001101;

    private static async Task<(HeadlessGame Game, TeamEntry Team)> StartAsync()
    {
        var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "the team did not stand ready on the hub");
        return (game, team);
    }

    private static bool Blocks(Vector2 at) => GameInteractLogic.HasEnemyNear(new Vector3(at, 0), 0.5f);

    [Fact]
    public async Task Only_a_started_monster_with_hit_points_left_keeps_a_plate_beside_it_shut()
    {
        var (game, team) = await StartAsync();
        await using var _ = game;
        var enemies = EnemySystem.Current!;
        // Far from the team, so only the test touches it.
        var at = team.LeaderPosition() + new Vector2(9f, 0f);
        var slime = enemies.Get(enemies.SpawnMonster(Slime, at, 1))!;

        // Still starting it has no hit points and is no target yet.
        Assert.False(slime.Start.IsDone);
        Assert.False(Blocks(slime.Position), $"a slime at start step {slime.Start.Step} with {slime.Creature.CurHp} HP blocks the plate");
        Assert.True(game.Host.StepUntil(() => slime.Start.IsDone, 600), $"the slime's start stopped at step {slime.Start.Step}");
        Assert.True(Blocks(slime.Position), "a started slime at full HP does not block the plate");
        // Beaten to no hit points, its death not (or never) come: nothing is left to fight off.
        slime.Creature.OnHurt(slime.Creature.CurHp, 0, 0, HurtFlag.None, 0);
        Assert.Equal(0, slime.Creature.CurHp);
        Assert.True(slime.Creature.IsAlive);
        Assert.False(Blocks(slime.Position), $"a slime at 0 HP in state {slime.Creature.State} blocks the plate");
    }

    [Fact]
    public async Task A_monster_whose_start_throws_goes_with_a_log_line_and_its_point_spawns_no_more()
    {
        var (game, team) = await StartAsync();
        await using var _ = game;
        var enemies = EnemySystem.Current!;
        var map = GameEntry.World!.Data.CurrentMapId;
        var uid = UidSpawner.LastUid(map);
        var at = team.LeaderPosition() + new Vector2(1.5f, 0f);
        // Its skill list is broken: the step that gives it its skills throws, every time it runs.
        var skills = team.Battle!.Skills.SkillsByCreature;
        skills[uid] = null!;
        // The removal takes the broken list with it (as the creature's other leftovers).
        void OnLine(LogMessage m)
        {
            if (m.Message.Contains($"monster {uid} ({Slime}) failed at step", StringComparison.Ordinal)) skills.Remove(uid);
        }
        EngineLog.MessageLogged += OnLine;
        // It never dies: the map is told it was taken off instead, so a dungeon floor can count it out.
        var takenOff = new List<(int, int)>();
        void OnTakenOff(int gone, int role) => takenOff.Add((gone, role));
        enemies.TakenOff += OnTakenOff;
        try
        {
            var units = enemies.MapUnits;
            enemies.MapUnits = () => [new() { Uid = uid, ConfigID = Slime, WorldPoint = at, Level = 1 }];
            enemies.LoadMap(map);
            enemies.MapUnits = units;
            var spawner = enemies.GetSpawner(uid)!;
            Assert.True(game.Host.StepUntil(() => spawner.Has(SpawnerLock.DeadSave), 600),
                $"the point's monster did not go: {(enemies.Get(uid) is { } e ? $"start step {e.Start.Step}, {e.Creature.CurHp} HP, {e.Creature.State}" : "none listed")}, locks {spawner.Locks}");
            Assert.Null(enemies.Get(uid));
            Assert.Contains(game.Log.Errors, l => l.Contains($"monster {uid} ({Slime}) failed at step 2 of its start", StringComparison.Ordinal));
            Assert.False(Blocks(at), "the failed monster still blocks a plate");
            game.Host.Step(120);
            Assert.Null(enemies.Get(uid));
            Assert.Equal([(uid, Slime)], takenOff);
        }
        finally
        {
            enemies.TakenOff -= OnTakenOff;
            EngineLog.MessageLogged -= OnLine;
            skills.Remove(uid);
        }
    }
}
