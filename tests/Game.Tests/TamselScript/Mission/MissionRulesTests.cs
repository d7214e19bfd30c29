/*
 * Checks how missions count, finish and are claimed, and what survives a restart. Each test builds
 * its own MissionFixture, feeds the service by direct calls or bus events, and compares its state
 * with the saves and world calls recorded by the fixture. Main-line counts go up towards a target,
 * while a scene mission's Remaining goes down to zero. Work that the service puts off by a frame
 * shows only after World.Clock is advanced, which is why many steps end with a 0.01 second tick.
 */
using Main;
using TamselScript.Data;
using TamselScript.Mission;
using static Game.Tests.TamselScript.Mission.MissionFixture;
using static TamselScript.Data.TaskMgr;

namespace Game.Tests.TamselScript.Mission;

/// <summary>The rules a player's progress rests on: counting, completing and claiming once, the next step, a restart.</summary>
public class MissionRulesTests
{
    /// <summary>
    /// Counts exact log entries, so a step that is claimed twice gives 2.
    /// </summary>
    private static int Rewards(MissionFixture f, int id) => f.World.Calls.Count(c => c == "reward " + id);

    /// <summary>
    /// Plays the whole table through one service, so a count or claim left over from one step would
    /// show in the next. The closing Reset checks that a finished main line comes back full and
    /// pays nothing again.
    /// </summary>
    [Fact]
    public void The_main_line_walks_8_9_10_in_order_each_claimed_once_then_reports_it_is_full()
    {
        using var f = new MissionFixture();
        // Deaths are reported by entity uid, and the world turns the uid into a monster id;
        // without this entry uid 77 would map to 0 and count nothing.
        f.World.ConfigIds[77] = Slime;

        // 8: two slimes. A tap before the count is reached claims nothing and keeps the count.
        f.Missions.OnEntityDead(77);
        // One kill of two is in, so the step is still in Deliver, and completing it must change
        // neither the step nor its count.
        f.Missions.CompleteMainlineStep();
        Assert.Equal((8, MissionState.Deliver, 1), (f.Missions.CurrentMainlineId, f.Missions.CurrentMainline.State, f.Missions.CurrentMainline.Targets[0].Progress));
        Assert.Equal(0, Rewards(f, 8));
        f.Missions.OnEntityDead(77);
        Assert.Equal(MissionState.Delivered, f.Missions.CurrentMainline.State);
        f.Missions.CompleteMainlineStep();
        f.World.Clock.Advance(0.01f);

        // 9 starts from nothing: the kills of 8 do not count for it.
        Assert.Equal((9, MissionState.Deliver, 0, 1), (f.Missions.CurrentMainlineId, f.Missions.CurrentMainline.State,
            f.Missions.CurrentMainline.Targets[0].Progress, f.Missions.CurrentMainline.Targets[0].Count));
        // The return value is the target count of the current step and the out value is its
        // progress, here 0 of 1.
        Assert.Equal(1, f.Missions.MainlineProgress(out var progress));
        Assert.Equal(0, progress);
        // Nothing is counted for step 9 yet, so the step must stay where it is.
        f.Missions.CompleteMainlineStep();
        Assert.Equal(9, f.Missions.CurrentMainlineId);
        // 9: scene mission 1 handed in and confirmed.
        f.World.Held[Wood] = 3;
        // The hand-in finishes mission 1, but step 9 counts it only once Confirm has played the
        // store's answer.
        Assert.True(f.Missions.MissionCommit(Npc, MissionType.MissionNPC, null, null));
        f.Confirm(Npc);
        Assert.Equal(MissionState.Delivered, f.Missions.CurrentMainline.State);
        f.Missions.CompleteMainlineStep();
        f.World.Clock.Advance(0.01f);

        // 10: ten logs held.
        Assert.Equal((10, MissionState.Deliver), (f.Missions.CurrentMainlineId, f.Missions.CurrentMainline.State));
        f.World.Held[Wood] = 10;
        // The amount in the event equals what is held. Progress follows the held amount, so Held
        // has to be set before the event is sent.
        f.Bus.Dispatch(CommonEventDefine.GotItem, (Wood, 10));
        Assert.Equal(MissionState.Delivered, f.Missions.CurrentMainline.State);
        // Clearing here leaves only the events raised by the last claim, so the missing
        // MissionChanged below really speaks of the end of the line.
        f.Events.Clear();
        f.Missions.CompleteMainlineStep();
        f.World.Clock.Advance(0.01f);
        // A second claim, past the last step, must add no reward; the exact list below would show
        // a fourth entry.
        f.Missions.CompleteMainlineStep();

        Assert.Equal(["reward 8", "reward 9", "reward 10"], f.World.Calls.Where(c => c.StartsWith("reward", StringComparison.Ordinal)));
        Assert.Equal(11, f.Missions.CurrentMainlineId);
        Assert.Contains(CommonEventDefine.MissionFull, f.Events);
        Assert.DoesNotContain(CommonEventDefine.MissionChanged, f.Events);
        Assert.False(f.Missions.TryGetTracePosition(false, out _));
        // The saved record names the step past the last one, so the next start is full as well.
        Assert.Equal((11, 0), (f.Store.Main.Id, f.Store.Main.Finish));
        f.Events.Clear();
        f.Missions.Reset();
        f.World.Clock.Advance(0.01f);
        // The whole list is compared: a start on a full main line raises this one event and
        // nothing else that the fixture listens to.
        Assert.Equal([CommonEventDefine.MissionFull], f.Events);
        Assert.Equal(3, f.World.Calls.Count(c => c.StartsWith("reward", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Sends the events through WorldBus instead of calling the service, so the test also covers
    /// which world events the service listens to. One death has to serve two counters: main-line
    /// step 8 and scene mission Kill, both of which ask for two slimes.
    /// </summary>
    [Fact]
    public void A_death_on_the_world_bus_counts_once_for_the_kill_mission_and_the_main_line()
    {
        using var f = new MissionFixture();
        f.World.ConfigIds[77] = Slime;
        f.World.ConfigIds[78] = Slime;
        // Every monster's death raises the monster-die event as well: counting it too would count each slime twice.
        f.WorldBus.Dispatch(WorldEventDefine.MonsterDie, 77);
        // A death with no monster behind it (a gathering spot) counts nothing.
        f.WorldBus.Dispatch(WorldEventDefine.EntityDead, 99);
        Assert.Equal(0, f.Missions.CurrentMainline.Targets[0].Progress);

        f.WorldBus.Dispatch(WorldEventDefine.EntityDead, 77);
        Assert.Equal((MissionState.Deliver, 1), (f.Missions.CurrentMainline.State, f.Missions.CurrentMainline.Targets[0].Progress));
        // Kill began with (2001, 2), so one death leaves (2001, 1), while the main line counts the
        // same death upwards to 1.
        Assert.Equal([(Slime, 1)], f.Record(Kill).Remaining!);
        f.WorldBus.Dispatch(WorldEventDefine.EntityDead, 78);
        Assert.Equal(MissionState.Delivered, f.Missions.CurrentMainline.State);
        Assert.True(f.Missions.IsFinished(Kill));
    }

    [Fact]
    public void Each_kill_counts_one_for_a_mission_that_asks_for_three()
    {
        using var f = new MissionFixture();
        var left = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            f.Missions.OnMonsterKilled(Goblin, 1);
            // Item2 is the number still to kill. It is read after each kill, because a kill that
            // counted for more than one could still end at zero and look right.
            left.Add(f.Record(KillThree).Remaining![0].Item2);
        }
        Assert.Equal([2, 1, 0], left);
        Assert.True(f.Missions.IsFinished(KillThree));
    }

    /// <summary>
    /// Each case lists the held amounts in the order they are reported. In the first, 4 and then 6
    /// give progress 6, not 10; in the third, 12 completes the step and the later 3 cannot pull it
    /// back.
    /// </summary>
    public static TheoryData<string, int[], int, MissionState> CollectCases => new()
    {
        // case, held counts as items come in, progress, state (step 10 asks for 10 of item 5)
        { "the held count is the progress, not a sum", [4, 6], 6, MissionState.Deliver },
        { "exactly the count", [10], 10, MissionState.Delivered },
        { "more than the count is kept, and later items change nothing", [12, 3], 12, MissionState.Delivered },
        { "one short", [9], 9, MissionState.Deliver },
    };

    [Theory]
    [MemberData(nameof(CollectCases))]
    public void A_collect_step_counts_the_held_amount(string name, int[] held, int progress, MissionState state)
    {
        // Step 9 saved as finished makes the service open on step 10, the one that collects item
        // 5.
        using var f = new MissionFixture(s => s.Main = new TaskData { Id = 9, Finish = 1, IsMainline = true });
        Assert.Equal(10, f.Missions.CurrentMainlineId);
        foreach (var n in held)
        {
            f.World.Held[Wood] = n;
            f.Bus.Dispatch(CommonEventDefine.GotItem, (Wood, n));
        }
        // Another item counts nothing, nor a monster whose id reads like the item's.
        f.Bus.Dispatch(CommonEventDefine.GotItem, (Stone, 50));
        // The monster id is set to 5, the same number as the item, to show that the kind of target
        // is compared along with the number.
        f.World.ConfigIds[77] = Wood;
        f.Missions.OnEntityDead(77);
        var target = f.Missions.CurrentMainline.Targets[0];
        Assert.True((progress, state) == (target.Progress, f.Missions.CurrentMainline.State), name);
        // The saved pair is 0 followed by the count, so the store must hold the same number that
        // the service shows.
        Assert.Equal((0, progress), f.Store.Main.Progress[0]);
    }

    [Fact]
    public void A_collect_step_counts_what_is_already_held_when_it_begins()
    {
        // The fixture has already begun step 10 with an empty bag. The logs are added afterwards,
        // so a second Reset is needed to begin the step again with 7 held; no GotItem event is
        // sent.
        using var f = new MissionFixture(s => s.Main = new TaskData { Id = 9, Finish = 1, IsMainline = true });
        f.World.Held[Wood] = 7;
        f.Missions.Reset();
        f.World.Clock.Advance(0.01f);
        Assert.Equal((10, 7), (f.Missions.CurrentMainlineId, f.Missions.CurrentMainline.Targets[0].Progress));
    }

    /// <summary>
    /// Stops half way on three fronts: one slime of two for step 8, one of two for Kill, and 8 logs
    /// of 12 for Build. A second service on the same store must pick up all three.
    /// </summary>
    [Fact]
    public void Progress_and_part_deliveries_come_back_after_a_restart_and_finish_from_where_they_stood()
    {
        using var f = new MissionFixture();
        f.World.ConfigIds[77] = Slime;
        f.World.Held[Wood] = 8;
        f.Missions.OnEntityDead(77);
        Assert.False(f.Missions.MissionCommit(Build, MissionType.Building, [(Wood, 8)], null));
        // Publishing before the restart takes the 8 logs out of the bag, so the second service
        // starts with no delivery waiting for its save.
        f.Store.Publish(Build);
        Assert.Equal(0, f.World.Held[Wood]);

        // The next start reads the same store.
        var bus = new CommonEvent();
        // The second service has its own bus but shares the store, world and clock with the first,
        // which is still alive. The zero logs checked after the second publish therefore also show
        // that the two do not both charge for one delivery.
        var again = new MissionService(f.Store, f.World, bus);
        try
        {
            again.Reset();
            f.World.Clock.Advance(0.01f);
            Assert.Equal((8, MissionState.Deliver, 1), (again.CurrentMainlineId, again.CurrentMainline.State, again.CurrentMainline.Targets[0].Progress));
            var hut = (SceneMissionData)again.GetMission(Build, MissionType.Building)!;
            Assert.Equal([(Wood, 4)], hut.Remaining!);
            Assert.True(again.TryGetDeliverProgress(Build, MissionType.Building, out _, out var ratio));
            // 12 were needed and 4 remain, so 8 of 12 are in, about 0.667.
            Assert.Equal(8f / 12f, ratio, 3);
            var kill = (SceneMissionData)again.GetMission(Kill, MissionType.KillMonster)!;
            Assert.Equal([(Slime, 1)], kill.Remaining!);

            // Four more logs finish the hut; one more slime finishes both the kill mission and step 8.
            f.World.Held[Wood] = 4;
            // Null resources mean that the service takes what it needs from the bag, here the last
            // 4 logs.
            Assert.True(again.MissionCommit(Build, MissionType.Building, null, null));
            Assert.True(again.IsFinished(Build));
            f.Store.Publish(Build);
            Assert.Equal(0, f.World.Held[Wood]);
            again.OnEntityDead(77);
            Assert.True(again.IsFinished(Kill));
            Assert.Equal(MissionState.Delivered, again.CurrentMainline.State);
        }
        finally
        {
            again.Dispose();
        }
    }

    /// <summary>
    /// The cases cover finish types that are met in one commit. AfterNpc needs no earlier hand-in
    /// of mission 1 here, because a direct commit of it is accepted.
    /// </summary>
    [Theory]
    [InlineData("items handed in", Npc)]
    [InlineData("a tile opened", Tile)]
    [InlineData("a box opened", Box)]
    [InlineData("an item first got", FirstGet)]
    [InlineData("another mission finished", AfterNpc)]
    public void A_finished_scene_mission_takes_no_second_commit_and_saves_nothing_more(string name, int id)
    {
        using var f = new MissionFixture();
        f.World.Held[Wood] = 10;
        Assert.True(f.Missions.MissionCommit(id, MissionType.MissionType0, null, null), name);
        // Both counts are taken after the first commit, so anything the refused second one saves
        // or raises makes the comparison fail.
        var saves = f.Store.Saves.Count;
        var events = f.Events.Count;
        Assert.True(-1 == f.Missions.CommitMission(id, null), name);
        Assert.True(saves == f.Store.Saves.Count && events == f.Events.Count, name);
        Assert.Equal(MissionState.Finish, f.Record(id).State);
    }

    [Fact]
    public void A_hand_in_offers_only_what_is_still_needed()
    {
        using var f = new MissionFixture();
        // Mission 4 takes 2 wood and 3 stone; the wood is in.
        f.World.Held[Wood] = 2;
        // Answer 2 means a part was taken: 2 wood go in, and 0 wood and 3 stone remain.
        Assert.Equal(2, f.Missions.CommitMission(Build2, null));
        f.Store.Publish(Build2);
        f.World.Held[Wood] = 5;
        Assert.False(f.Missions.HasDeliverable(Build2, MissionType.Building));
        Assert.False(f.Missions.CanDeliverAll(Build2, MissionType.Building, out var offered));
        // With 5 wood held but none needed, the offer is an empty list and not null; then one
        // stone held gives exactly (6, 1).
        Assert.Empty(offered!);
        f.World.Held[Stone] = 1;
        Assert.True(f.Missions.HasDeliverable(Build2, MissionType.Building));
        Assert.False(f.Missions.CanDeliverAll(Build2, MissionType.Building, out offered));
        Assert.Equal([(Stone, 1)], offered!);
    }

    /// <summary>
    /// NoRecord is the row with keep set to false. It asks for 4 wood and 1 goes in, so 3 remain
    /// and the share is 1 / 4 = 0.25, worked out from the running state.
    /// </summary>
    [Fact]
    public void A_mission_that_keeps_no_record_shows_its_share_handed_in()
    {
        using var f = new MissionFixture();
        f.World.Held[Wood] = 1;
        Assert.Equal(2, f.Missions.CommitMission(NoRecord, null));
        Assert.True(f.Missions.TryGetDeliverProgress(NoRecord, MissionType.MissionNPC, out var remaining, out var ratio));
        Assert.Equal([(Wood, 3)], remaining!);
        Assert.Equal(0.25f, ratio, 3);
    }

    /// <summary>
    /// Finish 1 moves on to the next step and drops the old count, so 8 with count 2 becomes 9 with
    /// count 0. Finish 0 stays on the step, and a record without any progress counts as 0.
    /// </summary>
    public static TheoryData<string, TaskData, int, MissionState, int> SavedMainlines => new()
    {
        // case, saved record, current id, state, progress
        { "a record without a count", new TaskData { Id = 8, Finish = 0, IsMainline = true }, 8, MissionState.Deliver, 0 },
        { "a finished step's count is not carried on", new TaskData { Id = 8, Finish = 1, Progress = [(0, 2)], IsMainline = true }, 9, MissionState.Deliver, 0 },
        { "one kill of two", new TaskData { Id = 8, Finish = 0, Progress = [(0, 1)], IsMainline = true }, 8, MissionState.Deliver, 1 },
    };

    [Theory]
    [MemberData(nameof(SavedMainlines))]
    public void A_saved_main_line_comes_back_with_its_own_count(string name, TaskData saved, int current, MissionState state, int progress)
    {
        using var f = new MissionFixture(s => s.Main = saved);
        var main = f.Missions.CurrentMainline;
        Assert.True((current, state, progress) == (main.Id, main.State, main.Targets[0].Progress), name);
        // A target list that grew on loading could still show the right first count, so its length
        // is checked as well.
        Assert.Single(main.Targets);
    }

    [Fact]
    public void Starting_again_reads_the_main_line_from_the_store_not_from_the_last_session()
    {
        using var f = new MissionFixture();
        Assert.Equal(0, f.Missions.CurrentMainline.Targets[0].Progress);
        // A second login in the same run brings the server's record, which counted a kill meanwhile.
        f.Store.Main = new TaskData { Id = 8, Finish = 0, Progress = [(0, 1)], IsMainline = true };
        f.Missions.Reset();
        f.World.Clock.Advance(0.01f);
        Assert.Equal((8, 1), (f.Missions.CurrentMainlineId, Assert.Single(f.Missions.CurrentMainline.Targets).Progress));
    }

    /// <summary>
    /// The pick-up is handled on the next clock tick, so the state is read both before and after
    /// it. The last case starts with the mission finished and expects no new save.
    /// </summary>
    [Theory]
    [InlineData("its item, the mission open", Wood, false, true)]
    [InlineData("another item", 7, false, false)]
    [InlineData("its item, the mission already finished", Wood, true, true)]
    public void A_pick_up_finishes_the_first_get_mission_of_its_item_a_frame_later_and_only_once(string name, int item, bool finishedBefore, bool finished)
    {
        using var f = new MissionFixture();
        // Another row of the item's key, of another finish type, finished: it must not stand for the first-get row.
        f.World.Held[Wood] = 10;
        // Mission 1 is also keyed by item 5. Finishing it first would expose a lookup that finds a
        // mission by item alone and takes the first match.
        Assert.True(f.Missions.MissionCommit(Npc, MissionType.MissionType0, null, null), name);
        if (finishedBefore) Assert.True(f.Missions.MissionCommit(FirstGet, MissionType.MissionType0, null, null), name);
        var saves = f.Store.Saves.Count(s => s.Id == FirstGet);

        f.Bus.Dispatch(CommonEventDefine.GotItem, (item, 1));
        // The event alone changes nothing: before the tick the mission is as it was.
        Assert.True(finishedBefore == f.Missions.IsFinished(FirstGet), name);
        f.World.Clock.Advance(0.01f);

        Assert.True(finished == f.Missions.IsFinished(FirstGet), name);
        // Read as (finished != finishedBefore) == (more saves than before). The first case must
        // add a save for this mission; the other two, where the state does not change, must add
        // none.
        Assert.True(finished != finishedBefore == (f.Store.Saves.Count(s => s.Id == FirstGet) > saves), name);
        // The same item again: nothing more is saved.
        saves = f.Store.Saves.Count(s => s.Id == FirstGet);
        f.Bus.Dispatch(CommonEventDefine.GotItem, (item, 1));
        f.World.Clock.Advance(0.01f);
        Assert.True(saves == f.Store.Saves.Count(s => s.Id == FirstGet), name);
    }

    /// <summary>
    /// Both events come before a single tick, so a service that remembered only the latest pick-up
    /// would finish one mission and lose the other.
    /// </summary>
    [Fact]
    public void Two_items_picked_up_in_one_frame_each_finish_their_own_first_get_mission()
    {
        using var f = new MissionFixture();
        f.Bus.Dispatch(CommonEventDefine.GotItem, (Wood, 1));
        f.Bus.Dispatch(CommonEventDefine.GotItem, (Stone, 1));
        f.World.Clock.Advance(0.01f);
        Assert.Equal((true, true), (f.Missions.IsFinished(FirstGet), f.Missions.IsFinished(FirstGetStone)));
    }

    /// <summary>
    /// The number must equal the whole key as written: neither the prefix 200 nor the longer 20010
    /// matches "2001", and a leading zero prevents a match. An empty key does not match 0, and the
    /// kind must agree too.
    /// </summary>
    [Theory]
    [InlineData(MissionTargetType.Monster, "2001", 2001, true)]
    [InlineData(MissionTargetType.Monster, "2001", 200, false)]
    [InlineData(MissionTargetType.Monster, "2001", 20010, false)]
    [InlineData(MissionTargetType.Collect, "2001", 2001, false)]
    [InlineData(MissionTargetType.Monster, "02001", 2001, false)]
    [InlineData(MissionTargetType.Monster, "-7", -7, true)]
    [InlineData(MissionTargetType.Monster, "", 0, false)]
    public void A_numbered_target_is_matched_as_its_text_would_be(MissionTargetType kind, string key, int id, bool matches)
    {
        using var f = new MissionFixture();
        var target = f.Missions.CurrentMainline.Targets[0];
        // The live target of step 8 is rewritten in place, so no table row is needed for each key.
        target.Kind = (int)MissionTargetType.Monster;
        target.Key = key;

        Assert.Equal(matches, f.Missions.Model.CanProgressMainline(kind, id));
        // The overloads that take a number and a text must agree, with the number written in
        // invariant culture so that "-7" reads the same on any machine.
        Assert.Equal(f.Missions.Model.CanProgressMainline(kind, id.ToString(System.Globalization.CultureInfo.InvariantCulture)), matches);
    }
}
