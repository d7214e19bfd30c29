/*
 * Runs one kill through the started headless game and checks both places that count it. The test
 * steps the host until the leader, the daily-task records and the spawned slime are ready, strikes
 * the slime directly, then steps on until the main-line target and the weekly task have both
 * moved. Counters are read through the live services, so the order matters: the baseline is taken
 * before the spawn, and exact values are compared only after extra steps.
 */
using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DailyTask;
using TamselScript.Mission;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.Mission;

/// <summary>
/// A monster felled in the running game reaches the missions and the daily tasks only through the world's event
/// bus: the first main-line step (two slimes) and the weekly kill task each count it once.
/// </summary>
public class MonsterKillCountTests
{
    private const int Slime = 2001101, WeeklyKills = 8;

    [Fact]
    public async Task A_slime_felled_in_the_hub_counts_once_for_the_first_main_line_step_and_the_weekly_kill_task()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        var missions = GameEntry.Mission!;
        var tasks = DailyTaskService.Instance!;
        // The weekly record must exist before it is indexed below, and an idle batch means no task
        // update is still pending when the baseline is read.
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true } && tasks.Data.Records.ContainsKey(WeeklyKills) && tasks.BatchIdle),
            $"awaited the leader and the day's task lists; leader {team.Captain is not null}, task records [{string.Join(",", tasks.Data.Records.Keys)}]");
        // No other monster or gathering spot nearby, so the one slime is the only death.
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        GameEntry.Guide?.StopGuide();
        Assert.Equal(MissionModel.FirstMainlineMissionId, missions.CurrentMainlineId);
        Assert.Equal((0, 2), (missions.CurrentMainline.Targets[0].Progress, missions.CurrentMainline.Targets[0].Count));
        // The weekly check is relative to this value, so it does not depend on the record starting
        // at zero.
        var killsBefore = tasks.Data.Records[WeeklyKills].Current;

        var enemies = EnemySystem.Current!;
        var slime = enemies.Get(enemies.SpawnMonster(Slime, team.LeaderPosition() + new Vector2(1.2f, 0.3f), 1))!;
        // Health is waited for as well as the start, because the blow below is sized from CurHp.
        Assert.True(host.StepUntil(() => slime.Start.IsDone && slime.Creature.CurHp > 0),
            $"awaited the slime's start; done {slime.Start.IsDone}, hp {slime.Creature.CurHp}");
        // Ten more than the remaining health, credited to the leader's Uid.
        slime.Creature.OnHurt(slime.Creature.CurHp + 10, 0, 0, HurtFlag.None, team.Captain!.Uid);
        Assert.True(slime.Creature.OnDamage(team.Captain.Uid), "the blow did not fell the slime");

        Assert.True(host.StepUntil(() => missions.CurrentMainline.Targets[0].Progress >= 1 && tasks.Data.Records[WeeklyKills].Current > killsBefore && tasks.BatchIdle, 1200),
            $"awaited the kill counted; main line {missions.CurrentMainline.Targets[0].Progress}, weekly kills {killsBefore} -> {tasks.Data.Records[WeeklyKills].Current}");
        // The wait above ends at the first count; sixty more steps give a second, mistaken count
        // time to show in the exact checks.
        host.Step(60);
        Assert.Equal(1, missions.CurrentMainline.Targets[0].Progress);
        Assert.Equal(MissionState.Deliver, missions.CurrentMainline.State);
        Assert.Equal(killsBefore + 1, tasks.Data.Records[WeeklyKills].Current);
    }
}
