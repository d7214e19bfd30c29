using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.Data.NetData;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace Game.Tests.TamselScript.Mission;

/// <summary>
/// A run's first kills, against the real game server: a kill mission's first save (its record new to the store), a
/// stored one's and the main line's first saves of the run, and the sends and answers that follow, make nothing on
/// the main thread; the server holds every count as before.
/// </summary>
public class FirstKillSavesTests
{
    private const int Slime = 2001, Goblin = 2002, Bat = 2003;
    // Ids no other test boxes: a mission's id is boxed when it progresses.
    private const int KillSlimes = 7701, KillGoblins = 7702, KillBats = 7703;

    private static Sys_SceneMissionEntity Kill(int id, int monster) =>
        new() { Id = id, MissionTypeName = "KillMonster", CompleteKind = (int)SceneMissionFinishType.KillMonster, TargetsText = $"({monster},5)", UseTaskRecord = true, MapId = 331 };

    private sealed record Run(MissionService Missions, WorldEvent Deaths, TaskMgr Tasks);

    // A run's missions over its task store, as the game starts them.
    private static Run Start(WorldStores stores)
    {
        var world = new FakeMissionWorld();
        (world.ConfigIds[1], world.ConfigIds[2], world.ConfigIds[3]) = (Slime, Goblin, Bat);
        var deaths = new WorldEvent();
        var missions = new MissionService(stores.TaskMgr, world, new CommonEvent(), deaths);
        stores.TaskMgr.Missions = missions;
        missions.Reset();
        world.Clock.Advance(0.01f);
        return new Run(missions, deaths, stores.TaskMgr);
    }

    // Frames until every save has gone and been answered (the scene missions' gather 3 s each): their main-thread bytes.
    private static long Sent(WorldStateFixture world, TaskMgr tasks)
    {
        long bytes = 0;
        ThreadBytes.Held(() =>
        {
            var until = Environment.TickCount64 + 60_000;
            while (tasks.Pending.Count > 0 || tasks.Sending || world.Net.InFlightCount > 0)
            {
                if (Environment.TickCount64 > until) throw new TimeoutException("the saves were not all answered in time");
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Frame(tasks.Sending || world.Net.InFlightCount > 0 ? 0 : 0.5);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Thread.Sleep(1);
            }
        });
        return bytes;
    }

    [Fact]
    public async Task A_runs_first_kills_save_a_new_mission_a_stored_one_and_the_main_line_making_nothing()
    {
        await using var world = await WorldStateFixture.StartAsync();
        TableFixture.AddTo(world.Tables,
            (typeof(Sys_SceneMissionDBModel), [Kill(KillSlimes, Slime), Kill(KillGoblins, Goblin), Kill(KillBats, Bat)]),
            (typeof(Sys_MainlineMissionDBModel), [new Sys_MainlineMissionEntity { Id = 8, TargetType = 1, TargetsText = $"(1,{Slime})", TargetCount = 5, MapId = 331 }]));
        // The code's own first run: a run whose first kills save a new record of each kind and the main line.
        var first = Start(world.NewRun());
        first.Deaths.Dispatch(WorldEventDefine.EntityDead, 1);
        first.Deaths.Dispatch(WorldEventDefine.EntityDead, 2);
        Sent(world, first.Tasks);
        first.Missions.Dispose();

        var run = Start(world.NewRun());
        var newMission = ThreadBytes.Of(() => run.Deaths.Dispatch(WorldEventDefine.EntityDead, 3));
        var storedAndMainline = ThreadBytes.Of(() => run.Deaths.Dispatch(WorldEventDefine.EntityDead, 1));
        var sends = Sent(world, run.Tasks);
        world.Settle();

        Assert.True(newMission == 0 && storedAndMainline == 0 && sends == 0,
            $"{newMission} B in a new mission's first kill, {storedAndMainline} B in a stored one's with the main line's, {sends} B in their sends and answers");
        long Left(int mission) => world.Query<long>($"SELECT json_extract(progress, '$[0].mainLine_value') FROM task_scene WHERE mission_id = {mission}");
        Assert.Equal((3L, 4L, 4L), (Left(KillSlimes), Left(KillGoblins), Left(KillBats)));
        Assert.Equal(2L, world.Query<long>("SELECT json_extract(progress, '$[0].mainLine_value') FROM task_mainline WHERE mission_id = 8"));
        run.Missions.Dispose();
    }
}
