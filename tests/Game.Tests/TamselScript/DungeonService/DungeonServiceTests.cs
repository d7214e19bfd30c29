/*
 * Exercises the dungeon service's run life cycle (enter, land, finish, leave) and what hangs on
 * it: enter cost, drops, saved progress, feature unlocks and the drop mode. Each test builds its
 * own DungeonRig, acts through the service or by dispatching game events, and reads the result
 * from the rig's recorded world log, bag, forms and progress. DropHelper.Mode is static and
 * therefore shared beyond one rig. A second class checks how the config providers answer for known
 * rows, missing rows and other dungeon types.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.DungeonService;

public class DungeonServiceTests
{
    /// <summary>
    /// Dungeon drop mode holds only between landing and the end of the run: "enter" alone is still
    /// Normal, "enter land" is Dungeon. A finished run stays current until it is left, but no
    /// longer counts as InRun. "leave finish" shows that both calls are harmless without a run, and
    /// a landing after the finish must not switch the drop mode back.
    /// </summary>
    [Theory]
    [InlineData("", false, false, DropMode.Normal)]
    [InlineData("enter", true, true, DropMode.Normal)]
    [InlineData("enter land", true, true, DropMode.Dungeon)]
    [InlineData("enter land finish", true, false, DropMode.Normal)]
    [InlineData("enter land finish leave", false, false, DropMode.Normal)]
    [InlineData("enter land leave", false, false, DropMode.Normal)]
    [InlineData("leave finish", false, false, DropMode.Normal)]
    [InlineData("enter land finish land", true, false, DropMode.Normal)]
    public void Enter_leave_and_finish_move_the_run_through_its_states(string steps, bool current, bool inRun, DropMode mode)
    {
        using var rig = new DungeonRig();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                // The entry is asserted here, so a refused level fails at its own step and not
                // later as a wrong state.
                case "enter": Assert.True(rig.Service.EnterDungeon(DungeonType.Normal, rig.Row(DungeonRig.Level1), "", null)); break;
                case "land": rig.WorldSide.Land(); break;
                case "finish": rig.Service.FinishCurrentRun(); break;
                case "leave": rig.Service.LeaveCurrentRun(); break;
            }
        }
        Assert.Equal(current, rig.Service.CurrentRun is not null);
        Assert.Equal(inRun, rig.Service.InRun);
        Assert.Equal(mode, DropHelper.Mode);
    }

    /// <summary>
    /// The bag holds five of item 7. Level1 costs two and leaves three; NoLayout is refused
    /// although the cost could be paid, and a price of nine exceeds the five held. Both refusals
    /// must leave all five and log no teleport.
    /// </summary>
    [Theory]
    [InlineData(DungeonRig.Level1, 7, 2, true, 3)]
    [InlineData(DungeonRig.NoLayout, 7, 2, false, 5)]
    [InlineData(DungeonRig.Level1, 7, 9, false, 5)]
    public void The_enter_cost_is_spent_only_once_the_run_was_entered(int level, int item, int count, bool entered, int left)
    {
        using var rig = new DungeonRig();
        Assert.Equal(entered, rig.Service.EnterDungeonPaying(DungeonType.Normal, rig.Row(level), (item, count)));
        Assert.Equal(left, rig.Bag.Bag[7]);
        Assert.Equal(entered, rig.Service.CurrentRun is not null);
        Assert.Equal(entered, rig.Service.InRun);
        Assert.Equal(entered ? ["to 901"] : [], rig.WorldSide.Log);
    }

    [Fact]
    public void A_level_on_the_current_map_teleports_inside_it()
    {
        using var rig = new DungeonRig();
        // Only the current map differs from the paid entry above: the same level then logs "in
        // 901" where it otherwise logs "to 901".
        rig.WorldSide.CurrentMapId = DungeonRig.Map;
        rig.Service.EnterDungeon(DungeonType.Normal, rig.Row(DungeonRig.Level1), "", null);
        Assert.Equal(["in 901"], rig.WorldSide.Log);
    }

    [Fact]
    public void Two_finish_causes_in_one_frame_finish_the_run_once()
    {
        using var rig = new DungeonRig();
        rig.EnterAndLand();
        // Two events and one direct call ask for the finish three times. The reward of 30 of item
        // 5, the exit screen and the progress step must each come once, so a finished run has to
        // ignore further requests.
        rig.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
        rig.Events.DispatchNoParam(GameEventId.DungeonTurnFinish);
        rig.Service.FinishCurrentRun();
        Assert.Equal(30, rig.Bag.Bag.GetValueOrDefault(5));
        Assert.Equal(1, rig.Bag.Grants);
        Assert.Single(rig.Forms.Opened, o => o.StartsWith("exit"));
        Assert.Equal(1, rig.Progress.GetProgress(DungeonMgr.Type1NewestKey));
        Assert.Equal(DropMode.Normal, DropHelper.Mode);
    }

    [Fact]
    public void A_passed_run_pauses_the_ai_for_its_result_and_leaving_it_lets_the_map_play_on()
    {
        using var rig = new DungeonRig();
        rig.EnterAndLand();
        rig.Service.FinishCurrentRun();
        Assert.Equal("pause True", rig.WorldSide.Log[^1]);
        rig.Events.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        // The order matters: the AI is released before the team goes back, so the map it returns
        // to is not left paused.
        Assert.Equal(["pause True", "pause False", "back"], rig.WorldSide.Log.TakeLast(3));
    }

    [Fact]
    public void A_run_entered_twice_without_leaving_hears_a_cleared_floor_once()
    {
        using var rig = new DungeonRig();
        rig.Service.EnterDungeon(DungeonType.Normal, rig.Row(DungeonRig.Level1), "", null);
        // The second entry must not leave the first one's listener registered as well, or a single
        // kill report would raise the turn finish twice.
        rig.Service.EnterDungeon(DungeonType.Normal, rig.Row(DungeonRig.Level1), "", null);
        var turns = 0;
        rig.Events.AddListener(GameEventId.DungeonTurnFinish, _ => turns++);
        rig.Events.DispatchNoParam(GameEventId.DungeonEnemyKilled);
        Assert.Equal(1, turns);
    }

    [Fact]
    public void Leaving_unfinished_drops_the_loot_and_returns_to_where_the_team_stood()
    {
        using var rig = new DungeonRig();
        rig.EnterAndLand();
        // Drops gained during a run gather in Collected, apart from Bag. Here four of item 9 wait
        // there, and leaving unfinished must empty Collected without moving them into Bag.
        rig.Bag.RollAndGrantDrops([new DropItemStruct(1, 1, 9, 4, 100)]);
        Assert.Equal(4, rig.Bag.Collected[9]);
        // Goes through the exit callback held by the rig's forms, so the way from the screen to
        // the service is covered too.
        rig.Forms.Exit!();
        Assert.Null(rig.Service.CurrentRun);
        Assert.Empty(rig.Bag.Collected);
        Assert.False(rig.Bag.Bag.ContainsKey(9));
        Assert.Equal("back", rig.WorldSide.Log[^1]);
        Assert.Equal(DungeonRig.HomeMap, rig.WorldSide.CurrentMapId);
        Assert.Contains("states closed", rig.Forms.Opened);
        Assert.Equal(0, rig.Progress.GetProgress(DungeonMgr.Type1NewestKey));
    }

    /// <summary>
    /// The key packs the week above the low 16 bits and the floor into them: week 1, floor 5 gives
    /// 65536 + 5 = 65541. Floor 70000 is above 65535 and would spill into the week's bits, so
    /// nothing is stored and the progress reads 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, (1 << 16) | 5)]
    [InlineData(1, 70000, 0)]
    public void A_tower_floor_that_does_not_fit_the_key_is_not_saved(int week, int floor, int stored)
    {
        using var rig = new DungeonRig();
        // The factory delegate answers a DungeonNormalFactory for whatever type is asked, which is
        // enough to get a tower run. The rig's collaborators are passed in, so the saved value can
        // be read from rig.Progress.
        var service = new global::TamselScript.DungeonService.DungeonService(rig.WorldSide, rig.Bag, rig.Forms, rig.Events, rig.Progress, null,
            new Random(1), _ => new DungeonNormalFactory());
        var run = service.GetOrCreateRun(DungeonType.Type4_Tower)!;
        // RecordProgress takes the tower key from UserData, with X as the week and Y as the floor.
        run.UserData = new Vector2(week, floor);
        service.RecordProgress(run);
        Assert.Equal(stored, rig.Progress.GetProgress(DungeonMgr.Type4NewestKey));
    }

    [Fact]
    public void Passing_a_normal_level_unlocks_the_normal_dungeon_and_a_tower_floor_unlocks_nothing()
    {
        using var rig = new DungeonRig();
        var raised = new List<FeatureSwitch>();
        rig.Service.RaiseFeatureUnlocked = raised.Add;
        rig.EnterAndLand();
        rig.Service.FinishCurrentRun();
        // A second finish of the same run must not raise the unlock again.
        rig.Service.FinishCurrentRun();
        Assert.Equal([FeatureSwitch.EnableDungeonType1], raised);

        // Cleared and not replaced, because both services hold a delegate bound to this very list.
        raised.Clear();
        var service = new global::TamselScript.DungeonService.DungeonService(rig.WorldSide, rig.Bag, rig.Forms, rig.Events, rig.Progress, null,
            new Random(1), _ => new DungeonNormalFactory()) { RaiseFeatureUnlocked = raised.Add };
        var run = service.GetOrCreateRun(DungeonType.Type4_Tower)!;
        run.UserData = new Vector2(1, 5);
        service.RecordProgress(run);
        Assert.Empty(raised);
    }

    [Fact]
    public void Only_built_types_are_entered()
    {
        using var rig = new DungeonRig();
        // This rig is built without a boss fight world. DungeonType3BossFactoryTest passes one and
        // enters the same Type_Boss.
        Assert.False(rig.Service.EnterDungeon(DungeonType.Type_Boss, rig.Row(DungeonRig.Level1), "", null));
        Assert.False(rig.Service.EnterDungeon((DungeonType)9, rig.Row(DungeonRig.Level1), "", null));
        Assert.False(rig.Service.InRun);
        // For a type that cannot be entered the passed level is -1, which stays distinct from a
        // progress of 0.
        Assert.Equal(-1, rig.Service.GetPassedLevel(DungeonType.Type_Boss));
    }
}

public class DungeonConfigProviderTests
{
    [Fact]
    public void Providers_answer_new_views_over_the_rows_and_refuse_other_types()
    {
        // Built for the effect of its constructor alone; the test reads nothing from the variable.
        using var rig = new DungeonRig();
        var provider = DungeonConfigProviderFactory.Create(DungeonType.Normal);
        var a = provider.GetConfig(DungeonRig.Level1)!;
        // Each call wraps the row in a new view, so callers must compare ids or values and not
        // references.
        Assert.NotSame(a, provider.GetConfig(DungeonRig.Level1));
        Assert.Equal((1, "(7,2)"), (a.Level, a.EnterCostText));
        Assert.Equal(DungeonRig.NoLayout, provider.GetConfigByKeys(2, 0)!.Id);
        Assert.Null(provider.GetConfig(99));
        Assert.Equal(2, provider.GetConfigs(DungeonType.Normal)!.Count);
        // Having nothing to offer takes three forms: an empty list for Type5_Roguelike, null for
        // Type_Boss, and an exception when a provider for Type_Res is created. A caller has to
        // tell them apart.
        Assert.Empty(provider.GetConfigs(DungeonType.Type5_Roguelike)!);
        Assert.Null(provider.GetConfigs(DungeonType.Type_Boss));
        var e = Assert.Throws<ArgumentException>(() => DungeonConfigProviderFactory.Create(DungeonType.Type_Res));
        Assert.Equal("Unsupported dungeon type: Type_Res", e.Message);
    }
}
