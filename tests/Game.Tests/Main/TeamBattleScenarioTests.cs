/*
 * Runs one fight in a headless game from team assembly to the fall of both monsters. The team is
 * first completed and gathered on one spot, then the monsters are spawned on either side of it.
 * While the host steps, hurt handlers and the wait's own condition record what happens, and the
 * assertions read those records afterwards.
 */
using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// The whole team with the shipped scripts on the first map, headless: leader, a member and the dog against a
/// clever monster and a circling one at once; the circler is seen locking on, and both fall.
/// </summary>
public class TeamBattleScenarioTests(ITestOutputHelper output)
{
    private const int Mage = 1004201, CleverGoblin = 2002101, CirclingGoblin = 2009101, Dog = 1003201;

    [Fact]
    public async Task Leader_member_and_dog_beat_a_clever_and_a_circling_monster_together()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        // The dog is rented, as at the hub's stall.
        Assert.True(host.StepUntil(() => team.Captain is not null));
        global::TamselScript.Data.LeaseMgr.Current!.StartLeaseByConfig(1003);
        // The rented dog joins while the host steps, so the wait asks for its presence as well as
        // for each member's finished start; checking only the starts could pass before it arrived.
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.Any(m => m.ConfigId == Dog) && team.Members.All(m => m.Start.IsDone)));
        var mage = team.Members.FirstOrDefault(m => m.ConfigId == Mage) ?? team.Spawn(Mage, 1, team.LeaderPosition() + new Vector2(0.5f, 0), false)!;
        Assert.True(host.StepUntil(() => mage.Start.IsDone));
        var at = new Vector2(1.5f, 1.5f);
        foreach (var m in team.Members) m.SetPosition(at);

        var enemies = EnemySystem.Current!;
        var clever = enemies.Get(enemies.SpawnMonster(CleverGoblin, at + new Vector2(-1.5f, 0.5f), 1))!;
        var circling = enemies.Get(enemies.SpawnMonster(CirclingGoblin, at + new Vector2(1.5f, 0), 1))!;
        var locked = false;
        var hitters = new HashSet<int>();
        // The set keeps each uid once however many blows land, and blows with an amount of zero or
        // less are left out.
        void OnHurt(global::TamselScript.Battle.Creature c, int amount, int display, global::TamselScript.Battle.HurtFlag flag)
        {
            if (amount > 0) hitters.Add(c.Uid);
        }
        clever.Creature.Hurt += OnHurt;
        circling.Creature.Hurt += OnHurt;
        // The condition also watches for the lock, since that shows only during the fight. Once
        // set, locked stays true even if the board is cleared later.
        Assert.True(host.StepUntil(() =>
        {
            // Either sign counts as a lock: a stored target position other than zero, or a target
            // on the board.
            if (circling.Tree?.Positions.TryGetValue(AIBoardKeys.AI_InLockTargetPos, out var p) == true && p != Vector3.Zero) locked = true;
            if (circling.Tree?.Board.GetValueOrDefault(AIBoardKeys.InLockTarget) is not null) locked = true;
            return !clever.IsAlive && !circling.IsAlive;
        }, 12000, 120));
        Assert.True(locked);
        Assert.True(team.Captain!.Creature.IsAlive);
        Assert.Equal(2, hitters.Count);
        output.WriteLine($"both goblins fell; the circler locked on; team: {string.Join(", ", team.Members.Select(m => $"{m.ConfigId} {m.Creature.CurHp}"))}");
    }
}
