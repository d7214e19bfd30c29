/*
 * Covers the tower run through the real dungeon service on a fake rig: how a floor's level,
 * monsters and counters come from the tables, what a finished floor pays and records, which floor
 * comes next, and the countdown that climbs on its own. Each test builds its own rig, which also
 * puts the tower rows into the shared table manager, and then enters, lands, finishes or leaves in
 * that order. The rows lack many floors on purpose, so the fallbacks are exercised along with the
 * plain lookups.
 */
using System.Numerics;
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// Week 1 has floors 1, 2 and 100, week 2 floor 1. Floor 1's room (map 931) sends three waves of two grunts and one
/// boss; floor 2 has no room of its own and takes the table's first.
/// </summary>
public class DungeonType4TowerFactoryTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. In Area1 the empty group and the group
    /// naming pool entry 7 are there to be skipped, as the pool has only two entries.
    /// </summary>
    private static DungeonRig Rig()
    {
        var rig = new DungeonRig();
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_Type4_EnterDBModel), [
                new Dungeon_Type4_EnterEntity { Id = 41, Floor = 1, Week = 1, Reward = "1:(5,7,100)" },
                new Dungeon_Type4_EnterEntity { Id = 42, Floor = 2, Week = 1 },
                new Dungeon_Type4_EnterEntity { Id = 43, Floor = 100, Week = 1 },
                new Dungeon_Type4_EnterEntity { Id = 51, Floor = 1, Week = 2 }]),
            (typeof(Dungeon_Type4_MonsterRoomInfoDBModel), [
                new Dungeon_Type4_MonsterRoomInfoEntity { Id = 1, DungeonId = 41, KillTarget = 931, MonsterPool = "(1001,5)|(1003,1)",
                    Area1 = "(1,2,3,4)|()|(2,1,1,0)|(7,1,1,0)", FloatPair = "(1.5,4)" }]));
        return rig;
    }

    /// <summary>
    /// Looks up by row id, not by floor number: Floor(43) is the row of floor 100.
    /// </summary>
    private static Dungeon_Type4_EnterEntity Floor(int id) => DataTableManager.Instance!.Dungeon_Type4_Enter!.Get(id)!;

    /// <summary>
    /// The rise steepens with height: floors 1 to 10 add 11 levels, while floors 50 to 100 add 125.
    /// A change to the formula has to keep all four points.
    /// </summary>
    [Theory]
    [InlineData(1, 18)]
    [InlineData(10, 29)]
    [InlineData(50, 98)]
    [InlineData(100, 223)]
    public void The_floor_sets_the_monsters_level(int floor, int level) => Assert.Equal(level, DungeonType4TowerFactory.FloorLevel(floor));

    /// <summary>
    /// The vector passed on entry is (week, floor), and its floor sets the level and the caption.
    /// The row is that of floor 1 but the vector says 10, so the monsters come at level 29 and not
    /// at 18.
    /// </summary>
    [Fact]
    public void A_floor_spawns_its_room_at_the_floor_level_and_counts_waves_of_grunts_and_the_boss()
    {
        using var rig = Rig();
        Assert.True(rig.Service.EnterDungeon(DungeonType.Type4_Tower, Floor(41), "list-7", new Vector2(1, 10)));
        var run = (DungeonType4TowerFactory)rig.Service.CurrentRun!;
        // The group (1,2,3,4) sends 2 grunts in each of 3 waves, so 6 are left to kill. The boss
        // group (2,1,1,0) adds 1 boss, which is counted apart.
        Assert.Equal((931, 6, 1), (run.CurrentMapId(), run.NormalLeft, run.BossLeft));
        Assert.Equal((1.5f, 4f), run.SpawnRadius);
        var items = run.SpawnLayout().GetFloorItems(1)!;
        // A group reads as pool index counted from 1, count, waves, seconds between waves. So
        // (1,2,3,4) becomes monster 1001, 2 at a time, 3 waves, 4 s apart, and only two of the
        // four groups give an item.
        Assert.Equal([(1001, 29, 2, 3, 4f), (1003, 29, 1, 1, 0f)], items.Select(i => (i.ConfigId, i.Level, i.Count, i.WaveCount, i.WaveInterval)));
        Assert.All(items, i => Assert.Equal((1.5f, 4f), (i.MinRadius, i.MaxRadius)));
        Assert.Equal([-1, 6, 1, 10], new[] { 5, 3, 4, 2 }.Select(k => rig.Forms.Counters[k]));
        // Landing on the floor shows its caption.
        Assert.DoesNotContain("floor 10", rig.Forms.Opened);
        rig.WorldSide.Land();
        Assert.Contains("floor 10", rig.Forms.Opened);

        // A floor without a room of its own takes the first; without the (week, floor) the level is 1.
        rig.Service.LeaveCurrentRun();
        // The shared panel opens next for runs that are no tower floor.
        Assert.Equal(-1, rig.Forms.Counters[2]);
        // Row 42 has no room whose DungeonId matches, so it gets the room of row 41. The null
        // vector is what brings the level down to 1.
        Assert.True(rig.Service.EnterDungeon(DungeonType.Type4_Tower, Floor(42), "", null));
        Assert.Equal(1, rig.Service.CurrentRun!.SpawnLayout()!.GetFloorItems(1)![0].Level);
    }

    /// <summary>
    /// Finishing is called twice to show that the second call does nothing: item 5 stays at 7, and
    /// the exit form opens a single time.
    /// </summary>
    [Fact]
    public void A_cleared_floor_grants_its_rewards_once_and_records_week_and_floor()
    {
        using var rig = Rig();
        rig.Service.EnterDungeon(DungeonType.Type4_Tower, Floor(41), "list-7", new Vector2(1, 1));
        rig.WorldSide.Land();
        rig.Service.FinishCurrentRun();
        rig.Service.FinishCurrentRun();
        Assert.Equal(7, rig.Bag.Bag[5]);
        Assert.Single(rig.Forms.Opened, o => o == "exit 41");
        Assert.Equal((1, 1), DungeonMgr.UnpackKey(rig.Progress.GetProgress(DungeonMgr.Type4NewestKey)));
        // The score is the floor, the vector's second part. The week does not appear in the body.
        var body = DungeonType4TowerFactory.RankingBody(new Vector2(1, 12), "list-7");
        Assert.Equal("{\"ranking_list_type\":\"dun_tower_ranking_list\",\"ranking_list_score\":12,\"ranking_list_id\":\"list-7\"}", body.ToJsonString());
    }

    [Theory]
    // weekly index (0 → week 1), stored (week, floor) or none, next floor, row id
    [InlineData(0, 0, 0, 1, 41)]
    [InlineData(0, 1, 1, 2, 42)]
    [InlineData(0, 1, 2, 3, 41)]
    [InlineData(0, 1, 99, 100, 43)]
    [InlineData(0, 1, 100, 101, 41)]
    [InlineData(1, 1, 5, 1, 51)]
    [InlineData(2, 1, 5, 1, 41)]
    public void The_next_floor_follows_the_stored_floor_of_this_season(int weeklyIndex, int storedWeek, int storedFloor, long next, int rowId)
    {
        using var rig = Rig();
        rig.Progress.SetWeeklyIndex(weeklyIndex);
        if (storedWeek > 0) rig.Progress.SetProgressLocal(DungeonMgr.Type4NewestKey, DungeonMgr.PackKey(storedWeek, storedFloor));
        rig.Service.GetTowerFloorConfig(out var week, out var floor, out var row);
        // The stored floor counts only if its week is the current one: stored (1, 5) in week 2
        // starts again at floor 1, row 51. When no row exists for the week and floor, as for
        // floors 3 and 101 or for week 3, the row falls back to 41 while the floor number is kept.
        Assert.Equal((weeklyIndex % 3 + 1, next, rowId), (week, floor, row!.Id));
    }

    [Theory]
    // finished floor's week, frames of 0.6 s, closes, back-to-map events
    [InlineData(1, 8, 0, 0)]
    [InlineData(1, 10, 1, 1)]
    [InlineData(1, 30, 1, 1)]
    [InlineData(2, 30, 0, 0)]
    public void The_result_countdown_climbs_once_and_only_within_the_week(int finishedWeek, int frames, int closes, int backs)
    {
        using var rig = Rig();
        rig.Service.EnterDungeon(DungeonType.Type4_Tower, Floor(41), "list-7", new Vector2(1, 1));
        rig.WorldSide.Land();
        rig.Service.FinishCurrentRun();
        var back = 0;
        rig.Events.AddListener(GameEventId.DungeonCloseAndBackToMain, _ => back++);
        var closed = 0;
        var next = new TowerNextFloor(rig.Service, new Dungeon_Type4_EnterEntity { Id = 41, Floor = 1, Week = finishedWeek }, () => closed++);
        Assert.Equal(TowerNextFloor.CountdownSeconds, next.Countdown);
        // 8 frames make 4.8 s, short of the countdown's end, and 10 make 6 s, past it. 30 frames
        // make 18 s, which would show a second climb if the countdown fired again.
        for (var i = 0; i < frames; i++) next.Step(0.6f);
        // Without a server there is no ranking list: the reply sends the team back instead of up.
        Assert.Equal((closes, backs), (closed, back));
        Assert.False(next.Busy);
        // The run is gone exactly when the countdown has closed the panel; otherwise the finished
        // run is still the current one.
        Assert.Equal(closes == 1, rig.Service.CurrentRun is null);
    }
}
