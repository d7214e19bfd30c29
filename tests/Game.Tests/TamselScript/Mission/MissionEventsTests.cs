using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using static TamselScript.Data.TaskMgr;

namespace Game.Tests.TamselScript.Mission;

/// <summary>What the game's events count for the main line and commit among the scene missions, and what a confirmed finish starts.</summary>
public sealed class MissionEventsTests : IDisposable
{
    private const int Wood = 5, Chest = 1001, Dialogued = 20, Guided = 21, OpenChest = 22, PassDungeon = 23, TileHere = 24, TileElsewhere = 25, AfterDialogued = 26;
    // An id past the runtime's own texts of small numbers, as the game's later missions have.
    private const int LaterHandIn = 5020;

    private readonly FakeMissionStore _store = new();
    private readonly FakeMissionWorld _world = new();
    private readonly CommonEvent _bus = new();
    private readonly List<string> _events = new();
    private MissionService? _missions;

    public MissionEventsTests()
    {
        static Sys_SceneMissionEntity Scene(int id, SceneMissionFinishType kind, string targets, int map = 331) =>
            new() { Id = id, MissionTypeName = "MissionNPC", CompleteKind = (int)kind, TargetsText = targets, UseTaskRecord = true, MapId = map };
        static Sys_MainlineMissionEntity Step(int id, MissionTargetType kind, string key, int count) =>
            new() { Id = id, TargetType = (int)kind, TargetsText = $"({(int)kind},{key})", TargetCount = count, MapId = 331 };
        var dialogued = Scene(Dialogued, SceneMissionFinishType.ItemRes, "(5,1)");
        dialogued.DialogId = 7;
        dialogued.GuideEvent = "after_dialog";
        dialogued.UnlockFeature = 12;
        var guided = Scene(Guided, SceneMissionFinishType.ItemRes, "(5,1)");
        guided.GuideEvent = "at_once";
        var here = Scene(TileHere, SceneMissionFinishType.UnlockTile, "(0,0)");
        here.UnlockTileKey = "4_2";
        var elsewhere = Scene(TileElsewhere, SceneMissionFinishType.UnlockTile, "(0,0)", map: 332);
        elsewhere.UnlockTileKey = "4_2";
        TableFixture.Manager(
            (typeof(Sys_SceneMissionDBModel), [
                dialogued, guided, Scene(OpenChest, SceneMissionFinishType.SceneOpenBox, "(1001,0)"), Scene(PassDungeon, SceneMissionFinishType.Dungeon, "(1,101)"),
                here, elsewhere, Scene(AfterDialogued, SceneMissionFinishType.SceneMissionProgress, "(20,0)"), Scene(LaterHandIn, SceneMissionFinishType.ItemRes, "(5,1)"),
            ]),
            (typeof(Sys_MainlineMissionDBModel), [
                Step(8, MissionTargetType.CollectTreasureBox, "1001", 1),
                Step(9, MissionTargetType.PassThroughDungeon, "1_101", 1),
                Step(10, MissionTargetType.UpgradeTraining, "2", 5),
                Step(11, MissionTargetType.UnlockFogTile, "4_2", 1),
                Step(12, MissionTargetType.TeleportOneWay, "3", 1),
                Step(13, MissionTargetType.Build, "20", 1),
                Step(14, MissionTargetType.UpgradeTraining, "1", 5),
            ]),
            (typeof(Dungeon_Type1_EnterDBModel), [new Dungeon_Type1_EnterEntity { Id = 101 }, new Dungeon_Type1_EnterEntity { Id = 102 }]),
            (typeof(Dungeon_Type2_EnterDBModel), [new Dungeon_Type2_EnterEntity { Id = 101 }]));
        foreach (var key in new[] { CommonEventDefine.MissionProcessDeliverd, MissionEventDefine.CreateSceneDialog })
            _bus.AddListener(key, arg => _events.Add(arg is null ? key : $"{key} {arg}"));
    }

    /// <summary>The service started at a main-line step (the one before it finished).</summary>
    private MissionService Start(int step)
    {
        if (step > 8) _store.Main = new TaskData { Id = step - 1, Finish = 1, IsMainline = true };
        _missions = new MissionService(_store, _world, _bus) { TileMapMgrKey = static cell => $"{cell.X}_{cell.Y}" };
        _missions.Reset();
        _world.Clock.Advance(0.01f);
        Assert.Equal(step, _missions.CurrentMainlineId);
        return _missions;
    }

    private bool Finished(int id) => _missions!.IsFinished(id);

    public void Dispose()
    {
        _missions?.Dispose();
        DataTableManager.Instance = null;
    }

    [Fact]
    public void An_opened_box_counts_for_its_step_is_kept_for_a_later_start_and_commits_its_mission_a_frame_later()
    {
        var m = Start(8);
        _bus.Dispatch(CommonEventDefine.BoxOpenEventInConfigId, 1002);
        Assert.Equal((0, false), (m.CurrentMainline.Targets[0].Progress, Finished(OpenChest)));
        _world.Clock.Advance(0.01f);
        Assert.False(Finished(OpenChest));
        Assert.Empty(_store.OpenedBoxList);

        _bus.Dispatch(CommonEventDefine.BoxOpenEventInConfigId, Chest);
        Assert.Equal(MissionState.Delivered, m.CurrentMainline.State);
        Assert.Equal([Chest], _store.OpenedBoxList);
        Assert.False(Finished(OpenChest));
        _world.Clock.Advance(0.01f);
        Assert.True(Finished(OpenChest));
    }

    // A box opened in steady play, of a kind no open mission names (the hub's own boxes) or of one a scene mission
    // waits for: the missions' first look at it makes nothing, and only the named kind's commit is put off a frame.
    [Theory]
    [InlineData(1002, 0)]
    [InlineData(Chest, 1)]
    public void A_first_box_opened_makes_nothing_and_puts_off_only_a_named_kinds_commit(int box, int delayed)
    {
        var m = Start(13);
        _world.HeldDelays = new(4);

        var bytes = ThreadBytes.Of(() => _bus.DispatchValue(CommonEventDefine.BoxOpenEventInConfigId, box));

        Assert.Equal((0L, delayed), (bytes, _world.HeldDelays.Count));
        foreach (var commit in _world.HeldDelays) commit();
        Assert.Equal(box == Chest, Finished(OpenChest));
        Assert.Equal(13, m.CurrentMainlineId);
    }

    [Theory]
    // a box step that begins: the box opened before it or not
    [InlineData(true, 1, MissionState.Delivered)]
    [InlineData(false, 0, MissionState.Deliver)]
    public void A_box_step_counts_a_box_opened_before_it_began(bool opened, int progress, MissionState state)
    {
        if (opened) _store.OpenedBoxList.Add(Chest);
        var m = Start(8);
        Assert.Equal((progress, state), (m.CurrentMainline.Targets[0].Progress, m.CurrentMainline.State));
    }

    public static TheoryData<string, Func<DataTableManager, DataTableEntityBase>, bool> Dungeons => new()
    {
        // case, the dungeon passed, whether it counts (step 9 and mission 23 ask for the normal dungeon 101)
        { "the dungeon asked for", static t => t.Dungeon_Type1_Enter!.Get(101)!, true },
        { "another level of that mode", static t => t.Dungeon_Type1_Enter!.Get(102)!, false },
        { "the same id in another mode", static t => t.Dungeon_Type2_Enter!.Get(101)!, false },
    };

    [Theory]
    [MemberData(nameof(Dungeons))]
    public void A_passed_dungeon_counts_only_for_its_own_mode_and_level(string name, Func<DataTableManager, DataTableEntityBase> row, bool counts)
    {
        var m = Start(9);
        _bus.Dispatch(CommonEventDefine.DungeonPassThought, row(DataTableManager.Instance!));
        _world.Clock.Advance(0.01f);
        Assert.True(counts == (m.CurrentMainline.State == MissionState.Delivered), name);
        Assert.True(counts == Finished(PassDungeon), name);
        Assert.True(counts == _store.Dungeons.Contains("1_101"), name);
        Assert.True(_store.Dungeons.Count == (counts ? 1 : 0), name);
    }

    [Fact]
    public void A_training_step_counts_the_tracks_level_and_a_level_up_of_all_tracks_counts_the_one_that_rose()
    {
        // The fake camp: red at level 3, blue at 0. Step 10 asks for red ("2") at level 5.
        var m = Start(10);
        Assert.Equal(3, m.CurrentMainline.Targets[0].Progress);
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUp, "blue");
        Assert.Equal(3, m.CurrentMainline.Targets[0].Progress);
        // Upgrading all: only a track whose level changed counts.
        m.CurrentMainline.Targets[0].Progress = 0;
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["red"] = 3, ["blue"] = 0 });
        Assert.Equal(0, m.CurrentMainline.Targets[0].Progress);
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["red"] = 2, ["blue"] = 0 });
        Assert.Equal(3, m.CurrentMainline.Targets[0].Progress);
        m.CurrentMainline.Targets[0].Progress = 0;
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUp, "red");
        Assert.Equal(3, m.CurrentMainline.Targets[0].Progress);
    }

    [Fact]
    public void A_blue_training_step_counts_the_blue_tracks_level_and_never_the_red_ones()
    {
        // Step 14 asks for blue ("1") at level 5; the camp stands at blue 4, red 3.
        _world.Training["blue"] = 4;
        var m = Start(14);
        Assert.Equal(4, m.CurrentMainline.Targets[0].Progress);
        _world.Training["red"] = 6;
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUp, "red");
        Assert.Equal(4, m.CurrentMainline.Targets[0].Progress);

        // Upgrading all: a blue level that stayed counts nothing, one that rose counts the level it reached.
        m.CurrentMainline.Targets[0].Progress = 0;
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["red"] = 3, ["blue"] = 4 });
        Assert.Equal(0, m.CurrentMainline.Targets[0].Progress);
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUpAll, new Dictionary<string, int> { ["blue"] = 3 });
        Assert.Equal(4, m.CurrentMainline.Targets[0].Progress);

        _world.Training["blue"] = 5;
        _bus.Dispatch(CommonEventDefine.TrainingCampLvUp, "blue");
        Assert.Equal((5, MissionState.Delivered), (m.CurrentMainline.Targets[0].Progress, m.CurrentMainline.State));
    }

    [Fact]
    public void An_unlocked_tile_counts_for_its_step_and_commits_the_tile_mission_of_the_current_map_only()
    {
        var m = Start(11);
        _bus.Dispatch(CommonEventDefine.UnlockTile, (IReadOnlyList<Engine.Objects.Vector3Int>)[new Engine.Objects.Vector3Int(4, 1)]);
        _world.Clock.Advance(0.01f);
        Assert.Equal(0, m.CurrentMainline.Targets[0].Progress);
        Assert.False(Finished(TileHere));

        _bus.Dispatch(CommonEventDefine.UnlockTile, (IReadOnlyList<Engine.Objects.Vector3Int>)[new Engine.Objects.Vector3Int(4, 2)]);
        Assert.Equal(MissionState.Delivered, m.CurrentMainline.State);
        _world.Clock.Advance(0.01f);
        Assert.True(Finished(TileHere));
        Assert.False(Finished(TileElsewhere));
    }

    [Theory]
    // the gate kept as taken -> the progress of step 12, which asks for gate 3
    [InlineData("3", 1)]
    [InlineData("1_3", 1)]
    [InlineData("4", 0)]
    [InlineData("1_4", 0)]
    public void A_one_way_gate_step_counts_a_gate_taken_before_it_began(string used, int progress)
    {
        // A gate is kept by its id, or with its map's prefix.
        _store.OneWays.Add(used);
        var m = Start(12);
        Assert.Equal(progress, m.CurrentMainline.Targets[0].Progress);
    }

    [Fact]
    public void A_confirmed_finish_counts_for_its_build_step_opens_its_feature_and_starts_its_guide_after_its_dialog()
    {
        var m = Start(13);
        _world.Held[Wood] = 5;
        Assert.True(m.MissionCommit(Dialogued, MissionType.MissionNPC, null, null));
        // The dialog is playing when the finish is confirmed.
        _world.PlayingDialogId = 7;
        m.AfterMissionCommitHandle(Dialogued);
        Assert.Equal(MissionState.Delivered, m.CurrentMainline.State);
        Assert.Contains($"{MissionEventDefine.CreateSceneDialog} {Dialogued}", _events);
        Assert.Contains("feature 12", _world.Calls);
        _world.Clock.Advance(0.5f);
        Assert.DoesNotContain("guide after_dialog", _world.Calls);
        _world.PlayingDialogId = 0;
        _world.Clock.Advance(0.2f);
        Assert.Single(_world.Calls, "guide after_dialog");

        // Without a dialog the guide starts at once; no dialog and no feature.
        _events.Clear();
        Assert.True(m.MissionCommit(Guided, MissionType.MissionNPC, null, null));
        m.AfterMissionCommitHandle(Guided);
        Assert.Single(_world.Calls, "guide at_once");
        Assert.DoesNotContain(_events, e => e.StartsWith(MissionEventDefine.CreateSceneDialog, StringComparison.Ordinal));
        Assert.Single(_world.Calls, c => c.StartsWith("feature", StringComparison.Ordinal));
    }

    [Fact]
    public void The_follow_up_of_a_finish_is_committed_one_frame_later()
    {
        var m = Start(13);
        _world.Held[Wood] = 5;
        Assert.True(m.MissionCommit(Dialogued, MissionType.MissionNPC, null, null));
        var routine = m.CheckKillMissionsRoutine(Dialogued);
        Assert.True(routine.MoveNext());
        Assert.False(Finished(AfterDialogued));
        Assert.False(routine.MoveNext());
        Assert.True(Finished(AfterDialogued));
    }

    // As the scheduler runs a routine body: stepped to its end, then disposed.
    private static void RunOut(System.Collections.IEnumerator body)
    {
        while (body.MoveNext()) { }
        (body as IDisposable)?.Dispose();
    }

    // Finishes confirmed one after another (a kill mission's every few kills) and a plate asking what the player
    // can hand in while they stand on it: once warm, none makes anything; two follow-ups under way at once each commit.
    [Fact]
    public void Follow_ups_of_confirmed_finishes_and_a_plate_asking_what_it_takes_make_nothing_once_warm()
    {
        var m = Start(13);
        _world.Held[Wood] = 5;
        var both = (m.CheckKillMissionsRoutine(Guided), m.CheckKillMissionsRoutine(Dialogued));
        Assert.NotSame(both.Item1, both.Item2);
        Assert.True(m.MissionCommit(Dialogued, MissionType.MissionNPC, null, null));
        RunOut(both.Item1);
        Assert.False(Finished(AfterDialogued));
        RunOut(both.Item2);
        Assert.True(Finished(AfterDialogued));
        for (var i = 0; i < 3; i++) RunOut(m.CheckKillMissionsRoutine(Dialogued));
        Assert.True(m.HasDeliverable(Guided, MissionType.MissionNPC));
        var held = 0;
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                RunOut(m.CheckKillMissionsRoutine(Dialogued));
                if (m.HasDeliverable(Guided, MissionType.MissionNPC)) held++;
            }
        });
        Assert.Equal(20, held);
        Assert.Equal(0, bytes);
        _world.Held[Wood] = 0;
        Assert.False(m.HasDeliverable(Guided, MissionType.MissionNPC));
    }

    // A confirmed finish asks whether a build step names its id: the id's text is made with the missions, not at
    // each finish.
    [Fact]
    public void A_confirmed_finish_no_step_counts_makes_nothing()
    {
        var m = Start(8);
        // The code's own first run, on another mission.
        m.AfterMissionCommitHandle(PassDungeon);

        var bytes = ThreadBytes.Of(() => m.AfterMissionCommitHandle(LaterHandIn));

        Assert.Equal(0, bytes);
        Assert.Equal(8, m.CurrentMainlineId);
    }

    [Fact]
    public void Saves_go_to_the_server_part_deliveries_too_and_a_finish_is_handed_back_once()
    {
        var m = Start(13);
        _world.Held[Wood] = 5;
        var done = 0;
        Assert.True(m.MissionCommit(Guided, MissionType.MissionNPC, null, () => done++));
        Assert.Equal(1, done);
        var scene = _store.Scenes[Guided];
        Assert.False(scene.IsMainline);
        Assert.Equal([(MissionKind.SceneMission, Guided, 0, false), (MissionKind.SceneMission, Guided, 1, false)],
            _store.Saves.Where(s => s.Id == Guided).Select(s => (s.Kind, s.Id, s.Finish, s.Local)));
        // A save confirmed with nothing waiting to leave the bag takes nothing.
        _store.Publish(Guided);
        Assert.Equal(4, _world.Held[Wood]);
        _store.Publish(Guided);
        Assert.Equal(4, _world.Held[Wood]);
        m.AfterMissionCommitHandle(Dialogued);
        Assert.All(_store.Saves.Where(s => s.Kind == MissionKind.MainLine), s => Assert.False(s.Local));
    }

    [Fact]
    public void The_top_bar_reads_the_steps_count_and_a_finished_line_reads_minus_one()
    {
        var m = Start(10);
        Assert.Equal(5, m.MainlineProgress(out var progress));
        Assert.Equal(3, progress);
        m.CurrentMainline.State = MissionState.Finish;
        Assert.Equal(-1, m.MainlineProgress(out progress));
        Assert.Equal(0, progress);
    }

    [Theory]
    // the current map, whether the portal button shows -> the answer and the point the bar moves the camera to
    [InlineData(331, false, true, 7f, 7f, 0f)]
    [InlineData(331, true, true, 7f, 7f, 0f)]
    [InlineData(332, true, false, 0f, 0f, -1f)]
    [InlineData(332, false, true, 7f, 7f, 0f)]
    public void The_trace_point_looks_for_its_target_and_off_the_map_points_at_the_portal(int map, bool portal, bool found, float x, float y, float z)
    {
        var m = Start(8);
        _world.CurrentMapId = map;
        Assert.Equal(found, m.TryGetTracePosition(portal, out var at));
        Assert.Equal(new Vector3(x, y, z), at);
    }

    [Theory]
    // A build step with a fixed point on its own map (the hut's plot): the current map, whether its plate stands
    // here -> the answer and the point. On another map the same numbers land on some other building's plate.
    [InlineData(331, false, true, 0f, 2.6f, 0f)]
    [InlineData(331, true, true, 0f, 0.7f, 0f)]
    [InlineData(101, false, false, 0f, 0f, -1f)]
    public void A_fixed_trace_point_belongs_to_its_own_map(int map, bool plateHere, bool found, float x, float y, float z)
    {
        var m = Start(13);
        MissionModel.MainlineRow(13)!.TracePoint = new Vector2(0f, 2.6f);
        if (plateHere) _world.HandIns[Dialogued] = new Vector2(0f, 0.7f);
        _world.CurrentMapId = map;
        Assert.Equal(found, m.TryGetTracePosition(false, out var at));
        Assert.Equal(new Vector3(x, y, z), at);
    }
}
