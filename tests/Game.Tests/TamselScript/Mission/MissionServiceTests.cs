/*
 * Exercises the mission service from commit to reward, together with the cutting of deliveries
 * into pieces and the building level that results give. Tests build a MissionFixture, often with a
 * saved record, then commit missions or raise kills and compare the answer, the record and the
 * fixture's logs. CommitMission answers 1 when the mission is finished, 2 when a part was taken
 * and -1 when it is refused. Items are charged only when the store publishes the saved record, so
 * a commit by itself leaves the bag unchanged.
 */
using System.Numerics;
using Main;
using R3;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.SceneMission;
using static Game.Tests.TamselScript.Mission.MissionFixture;
using static TamselScript.Data.TaskMgr;

namespace Game.Tests.TamselScript.Mission;

public class MissionServiceTests
{
    /// <summary>
    /// The resources are what the commit brings, and null leaves the choice to the service. The
    /// repeatable delivery answers 1 like any finished mission but is back in Accept afterwards.
    /// The last column is the local flag expected on the save, read only for finished missions that
    /// do not repeat.
    /// </summary>
    public static TheoryData<string, int, (int, int)[]?, int, MissionState, bool> Commits => new()
    {
        // case, mission, resources, answer, state after, confirmed locally
        { "all items delivered", Npc, [(Wood, 3)], 1, MissionState.Finish, false },
        { "some items delivered", Npc, [(Wood, 1)], 2, MissionState.Deliver, false },
        { "one kill of two", Kill, [(Slime, 1)], 2, MissionState.Deliver, false },
        { "a kill without the monster", Kill, null, -1, MissionState.Accept, false },
        { "the main line not reached yet", WaitMain, null, -1, MissionState.Accept, false },
        { "another mission finished", AfterNpc, null, 1, MissionState.Finish, true },
        { "a tile unlocked", Tile, null, 1, MissionState.Finish, false },
        { "a box opened", Box, null, 1, MissionState.Finish, false },
        { "a dungeon passed", Dungeon, null, 1, MissionState.Finish, false },
        { "an item first got", FirstGet, null, 1, MissionState.Finish, true },
        { "a repeatable delivery starts again", Repeat, [(Wood, 1)], 1, MissionState.Accept, false },
        { "a mission without a row", 99, null, -1, MissionState.UnAccept, false },
    };

    [Theory]
    [MemberData(nameof(Commits))]
    public void A_commit_answers_and_saves_by_its_finish_type(string name, int id, (int, int)[]? resources, int answer, MissionState state, bool local)
    {
        using var f = new MissionFixture();
        // Ten wood cover the item missions here, so a partial answer comes from the resources
        // passed and not from an empty bag.
        f.World.Held[Wood] = 10;

        Assert.True(answer == f.Missions.CommitMission(id, resources?.ToList()), name);

        var record = f.Missions.GetMission(id, MissionType.MissionType0);
        // Mission 99 has no row and so no record; that null is read as UnAccept to let the case
        // share this check.
        Assert.Equal(state, record?.State ?? MissionState.UnAccept);
        // A repeatable mission is left out because it has already started again; the check below
        // looks at its refilled requirement instead.
        if (answer == 1 && !f.Record(id).Repeatable)
            Assert.Contains((MissionKind.SceneMission, id, 1, local), f.Store.Saves.Select(s => (s.Kind, s.Id, s.Finish, s.Local)));
        // A refused commit must leave no trace in the store, not even a save with unchanged
        // progress.
        if (answer == -1) Assert.DoesNotContain(f.Store.Saves, s => s.Id == id);
        if (id == Repeat) Assert.Equal([(Wood, 1)], f.Record(id).Remaining!);
    }

    /// <summary>
    /// Kill asks for two slimes, so the answers run 2, 1, -1: a part, the end, then a refusal.
    /// Dungeon is met by one commit and so refuses the second.
    /// </summary>
    [Fact]
    public void A_finished_kill_or_dungeon_mission_takes_no_further_commit()
    {
        using var f = new MissionFixture();
        Assert.Equal(2, f.Missions.CommitMission(Kill, [(Slime, 1)]));
        Assert.Equal(1, f.Missions.CommitMission(Kill, [(Slime, 1)]));
        Assert.Equal(-1, f.Missions.CommitMission(Kill, [(Slime, 1)]));
        Assert.Equal(1, f.Missions.CommitMission(Dungeon, null));
        Assert.Equal(-1, f.Missions.CommitMission(Dungeon, null));
    }

    /// <summary>
    /// For one item the first five go one by one and the rest as a single piece: 12 gives five of 1
    /// and one of 7, and 6 gives five of 1 and one of 1. A count of zero gives no piece at all.
    /// </summary>
    [Theory]
    [InlineData("3 of one item", new[] { 5, 3 }, "5x1 5x1 5x1")]
    [InlineData("12 of one item", new[] { 5, 12 }, "5x1 5x1 5x1 5x1 5x1 5x7")]
    [InlineData("6 of one item", new[] { 5, 6 }, "5x1 5x1 5x1 5x1 5x1 5x1")]
    [InlineData("two items in order", new[] { 5, 2, 6, 3 }, "5x1 5x1 6x1 6x1 6x1")]
    [InlineData("nothing held", new[] { 5, 0 }, "")]
    public void A_delivery_is_cut_into_single_pieces_then_the_rest(string name, int[] pairs, string expected)
    {
        // Attribute arguments cannot hold tuples, so each case is a flat array of id, count, id,
        // count that is paired up here.
        var list = Enumerable.Range(0, pairs.Length / 2).Select(i => (pairs[2 * i], pairs[2 * i + 1]));
        Assert.True(expected == string.Join(" ", DeliverMgr.CutPieces(list).Select(p => $"{p.ItemId}x{p.Count}")), name);
    }

    /// <summary>
    /// Reports the player as standing on the spot for as long as the delivery asks.
    /// </summary>
    private sealed class OnBoard : global::TamselScript.WorldModule.SceneMission.IEntityIsInteract
    {
        public bool IsInteract => true;
    }

    [Fact]
    public void Standing_on_a_hand_in_with_none_of_what_it_takes_says_what_is_missing_and_commits_nothing()
    {
        using var f = new MissionFixture();
        var tips = new List<int>();
        // The service is passed as a function, and ShowLack records the text id in place of
        // showing a tip.
        var deliver = new DeliverMgr(() => f.Missions) { ShowLack = (id, _) => tips.Add(id) };
        // Saves made while the fixture was starting are dropped, so an empty list below speaks
        // only of the delivery.
        f.Store.Saves.Clear();
        deliver.StartDeliver(MissionFixture.Build, static () => System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new OnBoard(), null);
        Assert.Equal([DeliverMgr.LackTextId], tips);
        Assert.Empty(f.Store.Saves);
        Assert.False(deliver.Running);
        // With some of it held the pieces fly and no tip is shown.
        f.World.Held[MissionFixture.Wood] = 3;
        deliver.StartDeliver(MissionFixture.Build, static () => System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new OnBoard(), null);
        // The list still holds the one tip from the first attempt, so the second attempt added
        // none.
        Assert.Single(tips);
        Assert.True(deliver.Running);
        // The delivery is still running at this point and is stopped before the fixture is
        // disposed.
        deliver.StopRoutine();
    }

    /// <summary>
    /// Step 8 is the first row of the table. Id 0 does not count as reached, the current step does,
    /// and the next one does not.
    /// </summary>
    [Fact]
    public void A_new_account_starts_the_main_line_at_8_with_nothing_counted()
    {
        using var f = new MissionFixture();
        var main = f.Missions.CurrentMainline;
        Assert.Equal((8, MissionState.Deliver, 0, 2), (main.Id, main.State, main.Targets[0].Progress, main.Targets[0].Count));
        Assert.Contains(CommonEventDefine.MissionChanged, f.Events);
        Assert.False(f.Missions.IsMainlineReached(0));
        Assert.True(f.Missions.IsMainlineReached(8));
        Assert.False(f.Missions.IsMainlineReached(9));
    }

    /// <summary>
    /// The saved step is finished, so the current one is the next: 7 gives 8, which is too early
    /// for mission 5, while 8 gives 9 and 9 gives 10, which are both far enough.
    /// </summary>
    [Theory]
    // the main line's saved step (finished) -> the answer of mission 5, which waits for step 9
    [InlineData(7, -1)]
    [InlineData(8, 1)]
    [InlineData(9, 1)]
    public void A_mission_waiting_for_a_main_line_step_is_handed_in_once_that_step_is_current(int savedStep, int answer)
    {
        using var f = new MissionFixture(s => s.Main = new TaskData { Id = savedStep, Finish = 1, Progress = [(0, 0)], IsMainline = true });
        Assert.Equal(answer, f.Missions.CommitMission(WaitMain, null));
        Assert.Equal(answer == 1 ? MissionState.Finish : MissionState.Accept, f.Record(WaitMain).State);
        // Once handed in, the mission refuses a second commit although the main line still
        // satisfies it.
        if (answer == 1) Assert.Equal(-1, f.Missions.CommitMission(WaitMain, null));
    }

    /// <summary>
    /// Moving on from 8 makes step 9 current, but that alone does not hand in mission 5; it stays
    /// open until CompleteMainlineStep is called while 9 is the current step.
    /// </summary>
    [Theory]
    // the main-line step completed by a tap -> the state of mission 5, which waits for step 9
    [InlineData(8, MissionState.Accept)]
    [InlineData(9, MissionState.Finish)]
    public void Completing_a_main_line_step_hands_in_the_missions_waiting_for_that_step(int step, MissionState state)
    {
        // For step 8 the saved count is already 2 of 2, so one call completes it. For step 9 the
        // record of 8 is saved as finished, so the service opens on 9.
        using var f = new MissionFixture(s => s.Main = step == 8
            ? new TaskData { Id = 8, Finish = 0, Progress = [(0, 2)], IsMainline = true }
            : new TaskData { Id = 8, Finish = 1, Progress = [(0, 0)], IsMainline = true });
        Assert.Equal(step, f.Missions.CurrentMainlineId);
        f.Missions.CompleteMainlineStep();
        Assert.Equal(state, f.Record(WaitMain).State);
    }

    /// <summary>
    /// The saved count is compared with the target of 2: 1 leaves the step open, while 2 and 3 both
    /// give Delivered, which still has to be claimed. Finish 1 moves to the next row, and id 5,
    /// which lies before the table, leads to 8 and not to 6.
    /// </summary>
    public static TheoryData<string, int, int, int, int, MissionState> Restores => new()
    {
        // case, saved id, saved finish, saved progress, current id, state
        { "finished 8 goes on at 9", 8, 1, 2, 9, MissionState.Deliver },
        { "8 counted to its target is delivered", 8, 0, 2, 8, MissionState.Delivered },
        { "8 part counted goes on", 8, 0, 1, 8, MissionState.Deliver },
        { "8 counted past its target is delivered", 8, 0, 3, 8, MissionState.Delivered },
        { "an id before the main line starts at 8", 5, 1, 0, 8, MissionState.Deliver },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void The_main_line_is_restored_from_the_saved_record(string name, int id, int finish, int progress, int current, MissionState state)
    {
        using var f = new MissionFixture(s => s.Main = new TaskData { Id = id, Finish = finish, Progress = [(0, progress)], IsMainline = true });
        Assert.True((current, state) == (f.Missions.CurrentMainlineId, f.Missions.CurrentMainline.State), name);
    }

    [Fact]
    public void Scene_missions_come_back_finished_delivered_or_from_their_rows()
    {
        // The records are put in before the service is built, because it reads them in its first
        // Reset.
        using var f = new MissionFixture(s =>
        {
            s.Scenes[Npc] = new TaskData { Id = Npc, Finish = 1, Progress = [(Wood, 0)] };
            s.Scenes[Build] = new TaskData { Id = Build, Finish = 0, Progress = [(Wood, 4)] };
            s.Scenes[NoRecord] = new TaskData { Id = NoRecord, Finish = 1 };
        });

        Assert.Equal(MissionState.Finish, f.Record(Npc).State);
        // A finished mission has no Remaining list at all, even though its saved record carried a
        // pair.
        Assert.Null(f.Record(Npc).Remaining);
        Assert.Equal([(Wood, 4)], f.Record(Build).Remaining!);
        Assert.True(f.Missions.TryGetDeliverProgress(Build, MissionType.Building, out _, out var ratio));
        // A scene record stores what is still missing, unlike the main line, which stores what is
        // counted: 4 of 12 missing shows as 8 / 12.
        Assert.Equal(8f / 12f, ratio, 3);
        // A mission that keeps no progress starts again from its full requirement.
        Assert.Equal(MissionState.Accept, f.Record(NoRecord).State);
        Assert.Equal([(Wood, 4)], f.Record(NoRecord).Remaining!);
    }

    /// <summary>
    /// The five pieces count together, so 2 wood in is 2 / 5 = 0.4 and one wood is 0.2. In the last
    /// row 9 wood are given but only the 2 needed are taken, and with 1 stone that makes 3 / 5 =
    /// 0.6. An empty bag still answers 2 and changes nothing.
    /// </summary>
    [Theory]
    // mission 4 takes 2 wood and 3 stone: wood and stone held, what is handed in -> what can be given, whether all of it,
    // the answer, what remains, the progress shown
    [InlineData(0, 0, null, "", false, 2, "5x2 6x3", 0f)]
    [InlineData(5, 0, null, "5x2", false, 2, "5x0 6x3", 0.4f)]
    [InlineData(1, 1, null, "5x1 6x1", false, 2, "5x1 6x2", 0.4f)]
    [InlineData(9, 9, null, "5x2 6x3", true, 1, "5x0 6x0", 1f)]
    [InlineData(9, 9, "5x1", "5x2 6x3", true, 2, "5x1 6x3", 0.2f)]
    [InlineData(9, 9, "5x9 6x1", "5x2 6x3", true, 2, "5x0 6x2", 0.6f)]
    public void A_hand_in_takes_what_is_held_up_to_what_remains_and_counts_it(int wood, int stone, string? given, string deliverable, bool all,
        int answer, string remains, float ratio)
    {
        using var f = new MissionFixture();
        f.World.Held[Wood] = wood;
        f.World.Held[Stone] = stone;
        static string Text(IEnumerable<(int, int)>? pairs) => string.Join(" ", (pairs ?? []).Select(p => $"{p.Item1}x{p.Item2}"));
        // Turns "5x9 6x1" into (5, 9) and (6, 1). A null text stays null, which tells the commit
        // to take from the bag.
        static List<(int, int)>? Pairs(string? text) => text?.Split(' ').Select(p => p.Split('x')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToList();

        // The offer is read before the commit, since the commit lowers what remains and with it
        // what can be offered.
        Assert.Equal(all, f.Missions.CanDeliverAll(Build2, MissionType.Building, out var can));
        Assert.Equal(deliverable, Text(can));
        Assert.Equal(answer, f.Missions.CommitMission(Build2, Pairs(given)));
        Assert.Equal(remains, Text(f.Record(Build2).Remaining));
        // The row that hands in everything ends the mission, so the progress of an open delivery
        // is checked only for the others.
        if (answer == 1) return;
        Assert.True(f.Missions.TryGetDeliverProgress(Build2, MissionType.Building, out _, out var shown));
        Assert.Equal(ratio, shown, 3);
    }

    /// <summary>
    /// Weekly rows are mapped to the first week so that a mission can name one fixed key. Row 4201
    /// is floor 1 of week 2 and becomes 4101, the same floor in week 1; row 4102 is already in week
    /// 1 and keeps its id. Both type 3 rows lead to row 1, and a type 1 dungeon has no weekly
    /// equivalent, so the answer is null.
    /// </summary>
    [Fact]
    public void The_weekly_boss_and_a_tower_floor_count_in_any_week_as_the_first_weeks_row()
    {
        using var f = new MissionFixture();
        // The dungeon tables are added to the manager the fixture has loaded, so the fixture must
        // be created first.
        var t = Game.Tests.TamselScript.Data.TableFixture.AddTo(global::TamselFramework.DataTableManager.Instance!,
            (typeof(Dungeon_Type3_EnterDBModel), [new Dungeon_Type3_EnterEntity { Id = 1 }, new Dungeon_Type3_EnterEntity { Id = 2 }]),
            (typeof(Dungeon_Type4_EnterDBModel), [
                new Dungeon_Type4_EnterEntity { Id = 4101, Floor = 1, Week = 1 }, new Dungeon_Type4_EnterEntity { Id = 4102, Floor = 2, Week = 1 },
                new Dungeon_Type4_EnterEntity { Id = 4201, Floor = 1, Week = 2 },
            ]),
            (typeof(Dungeon_Type1_EnterDBModel), [new Dungeon_Type1_EnterEntity { Id = 2 }]));
        Assert.Equal("4_1", MissionService.WeeklyEquivalent(t.Dungeon_Type3_Enter!.Get(2)!));
        Assert.Equal("5_4101", MissionService.WeeklyEquivalent(t.Dungeon_Type4_Enter!.Get(4201)!));
        Assert.Equal("5_4102", MissionService.WeeklyEquivalent(t.Dungeon_Type4_Enter!.Get(4102)!));
        Assert.Null(MissionService.WeeklyEquivalent(t.Dungeon_Type1_Enter!.Get(2)!));
    }

    /// <summary>
    /// What can be offered is the bag less the pieces already handed in and not yet saved. With 8
    /// held and 8 waiting that is nothing; with 12 held and 8 waiting it is 4, exactly what the hut
    /// still needs.
    /// </summary>
    [Fact]
    public void Logs_handed_in_and_waiting_for_their_save_are_not_offered_again()
    {
        using var f = new MissionFixture();
        f.World.Held[Wood] = 8;
        // 8 of the hut's 12 logs go in; they stay in the bag until the save is confirmed.
        Assert.True(f.Missions.HasDeliverable(Build, MissionType.Building));
        Assert.False(f.Missions.MissionCommit(Build, MissionType.Building, [(Wood, 8)], null));
        Assert.Equal(8, f.World.Held[Wood]);
        Assert.False(f.Missions.HasDeliverable(Build, MissionType.Building));
        Assert.False(f.Missions.CanDeliverAll(Build, MissionType.Building, out var offered));
        Assert.Empty(offered!);

        // Four more come into the bag: those four are offered, and they finish the hut.
        f.World.Held[Wood] = 12;
        Assert.True(f.Missions.CanDeliverAll(Build, MissionType.Building, out offered));
        Assert.Equal([(Wood, 4)], offered!);
        Assert.True(f.Missions.MissionCommit(Build, MissionType.Building, offered, null));
        // One publish settles both hand-ins, 8 and 4, and takes all 12 logs.
        f.Store.Publish(Build);
        Assert.Equal(0, f.World.Held[Wood]);
    }

    /// <summary>
    /// Three pieces are committed one by one without a publish between them, so their cost has to
    /// add up until the store confirms.
    /// </summary>
    [Fact]
    public void Delivered_items_leave_the_bag_once_when_the_store_saves_even_after_a_failed_save()
    {
        using var f = new MissionFixture();
        f.World.Held[Wood] = 20;
        foreach (var _ in Enumerable.Range(0, 3)) f.Missions.MissionCommit(Npc, MissionType.MissionNPC, [(Wood, 1)], null);
        Assert.Equal(MissionState.Finish, f.Record(Npc).State);
        // The save of the pieces failed: nothing is published and nothing is taken yet.
        Assert.DoesNotContain(f.World.Calls, c => c.StartsWith("cost", StringComparison.Ordinal));

        f.Store.Publish(Npc);
        // The second publish finds nothing left to charge; if the waiting cost were not cleared,
        // another three logs would go.
        f.Store.Publish(Npc);

        // The three pieces are charged as one sum, and 20 - 3 leaves 17.
        Assert.Equal(["cost 5x3"], f.World.Calls.Where(c => c.StartsWith("cost", StringComparison.Ordinal)));
        Assert.Equal(17, f.World.Held[Wood]);
    }

    [Fact]
    public void Kills_count_for_the_main_line_and_a_completed_step_saves_twice_and_moves_on()
    {
        using var f = new MissionFixture();
        f.World.ConfigIds[77] = Slime;
        f.World.ConfigIds[78] = Slime;

        f.Missions.OnEntityDead(77);
        Assert.Equal(1, f.Missions.CurrentMainline.Targets[0].Progress);
        Assert.Contains(CommonEventDefine.MissionProcessChanged, f.Events);
        f.Missions.OnEntityDead(78);
        Assert.Equal(MissionState.Delivered, f.Missions.CurrentMainline.State);
        Assert.Contains(CommonEventDefine.MissionProcessDeliverd, f.Events);
        Assert.Equal(MissionState.Finish, f.Record(Kill).State);
        // Uid 99 has no entry in ConfigIds and maps to 0, so this death must pass without an
        // effect or an error.
        f.Missions.OnEntityDead(99);

        f.Store.Saves.Clear();
        f.Missions.CompleteMainlineStep();

        Assert.Equal(9, f.Missions.CurrentMainlineId);
        Assert.Contains("reward 8", f.World.Calls);
        // Distinct allows the same save to be made more than once; what is fixed is that finished
        // step 8 comes before open step 9.
        Assert.Equal([(MissionKind.MainLine, 8, 1), (MissionKind.MainLine, 9, 0)],
            f.Store.Saves.Where(s => s.Kind == MissionKind.MainLine).Select(s => (s.Kind, s.Id, s.Finish)).Distinct());
        // Step 9 has a build target, so the monster key that step 8 counted is now refused.
        Assert.Equal(-1, f.Missions.AddProgressByKey(MissionTargetType.Monster, "2001", 1));
    }

    /// <summary>
    /// Step 9 targets scene mission 1, so its plate on the map comes first. Without a plate the
    /// guide falls back to the row's trace point, (-3, -2).
    /// </summary>
    [Theory]
    [InlineData("a plate on the map: the guide points at it", true, 4f, 0.3f)]
    [InlineData("no plate on the map: the row's own point", false, -3f, -2f)]
    public void A_hand_in_step_points_the_guide_at_the_plate_it_counts_on(string name, bool plate, float x, float y)
    {
        using var f = new MissionFixture(s => s.Main = new TaskData { Id = 8, Finish = 1, IsMainline = true });
        if (plate) f.World.HandIns[Npc] = new Vector2(4f, 0.3f);
        Assert.Equal(9, f.Missions.CurrentMainlineId);
        Assert.True(f.Missions.TryGetTracePosition(false, out var at), name);
        Assert.Equal(new Vector3(x, y, 0), at);
    }

    [Fact]
    public void A_finished_delivery_counts_for_its_build_target_and_its_follow_ups()
    {
        using var f = new MissionFixture(s => s.Main = new TaskData { Id = 8, Finish = 1, IsMainline = true });
        f.World.Held[Wood] = 3;
        // The timer is started as for a real hand-in, so that the confirmation has something to
        // stop.
        f.Missions.StartMissionTimer(Npc, MissionService.NpcWatchdogSeconds);
        var finished = new List<int>();
        using var watch = f.Missions.FinishedMissionId.Subscribe(finished.Add);

        Assert.True(f.Missions.MissionCommit(Npc, MissionType.MissionNPC, null, null));
        // Confirming does four things checked below: it announces the id, stops the timer, counts
        // for step 9 and finishes mission 2 that waits for mission 1, AfterNpc.
        f.Confirm(Npc);

        Assert.Equal([Npc], finished);
        Assert.Empty(f.Missions.MissionTimers);
        Assert.Equal(MissionState.Delivered, f.Missions.CurrentMainline.State);
        Assert.Equal(MissionState.Finish, f.Record(AfterNpc).State);
        // Advancing the clock lets a timer that was only dropped from the list, but not cancelled,
        // still show its tip.
        f.World.Clock.Advance(5f);
        Assert.DoesNotContain("wait tip", f.World.Calls);
    }

    /// <summary>
    /// The starts at 0 and 3 seconds would fall due at 7 and 10. The clock ends at 13, past both,
    /// so two live timers would give two tips.
    /// </summary>
    [Fact]
    public void A_watchdog_started_twice_fires_its_tip_once()
    {
        using var f = new MissionFixture();
        f.Missions.StartMissionTimer(Build, 7f);
        f.World.Clock.Advance(3f);
        f.Missions.StartMissionTimer(Build, 7f);
        f.World.Clock.Advance(10f);
        Assert.Single(f.World.Calls, "wait tip");
    }

    /// <summary>
    /// Only pairs that begin with 2 set the level. Of (2,2) and (2,3) the later gives 3, and with
    /// no such pair the level from before is kept.
    /// </summary>
    [Theory]
    [InlineData("no results keep the level", "", 0, 0)]
    [InlineData("one level result", "(2,1)", 0, 1)]
    [InlineData("the later level result wins", "(2,2),(2,3)", 1, 3)]
    [InlineData("results of other kinds are ignored", "(1,5)", 2, 2)]
    public void A_finished_mission_sets_the_building_level_from_its_results(string name, string results, int before, int after)
    {
        var row = TableFixture_Row(results);
        Assert.True(after == BuildingOwner.LevelFromResults(row, before), name);
    }

    /// <summary>
    /// The row goes through a loaded table and is read back by id, as the game's own rows are,
    /// instead of being handed over as built.
    /// </summary>
    private static Sys_SceneMissionEntity TableFixture_Row(string results) =>
        Data.TableFixture.Load<Sys_SceneMissionDBModel>(new Sys_SceneMissionEntity { Id = 1, MissionTypeName = "Building", ResultPairsText = results }).Get(1)!;

    /// <summary>
    /// Building 4 lists missions 3 and 4, so finishing 3 alone must not count as built.
    /// </summary>
    [Fact]
    public void A_building_is_built_when_the_last_mission_of_its_chain_is_finished()
    {
        using var f = new MissionFixture();
        f.World.Held[Wood] = 20;
        f.World.Held[Stone] = 3;
        Assert.False(f.Missions.IsBuildingBuilt(4));
        f.Missions.MissionCommit(Build, MissionType.Building, null, null);
        Assert.False(f.Missions.IsBuildingBuilt(4));
        // Nothing has been published, so the 12 logs of mission 3 are still in the bag but already
        // spoken for: 20 - 12 leaves 8, enough for the 2 that mission 4 needs.
        Assert.True(f.Missions.CanDeliverAll(Build2, MissionType.Building, out var all));
        Assert.Equal([(Wood, 2), (Stone, 3)], all!);
        f.Missions.MissionCommit(Build2, MissionType.Building, null, null);
        Assert.True(f.Missions.IsBuildingBuilt(4));
        // A building without a row is answered with false and not with an exception.
        Assert.False(f.Missions.IsBuildingBuilt(999));
    }
}
